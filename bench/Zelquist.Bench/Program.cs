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
            Environment.Exit(window.WindowCost.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10));
        if (args is ["bare-window", ..])
            Environment.Exit(window.BareWindow.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
