using System.Globalization;
using BenchmarkDotNet.Running;

namespace Zelquist.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["cascades", ..])
        {
            LongestCascade.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60);
            return;
        }
        if (args is ["window", ..])
        {
            var app = Array.IndexOf(args, "--app") is var at and > 0 && at + 1 < args.Length ? args[at + 1] : null;
            var seconds = args.Length > 1 && args[1] != "--app" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
            Environment.Exit(window.WindowCost.Run(seconds, app));
        }
        if (args is ["bare-window", ..])
            Environment.Exit(window.BareWindow.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
