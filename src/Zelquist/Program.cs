using System.Reflection;

namespace Zelquist;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--art-sheet")
            return art.ArtSheet.Run(args[1], args.Length >= 3 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f);
        var assembly = typeof(Program).Assembly;
        var version = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var code = assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "VersionCode")?.Value ?? "0";
        Console.WriteLine($"Zelquist {version} (build {code})");
        Console.WriteLine("The game window is not built yet; this build carries the rules, the saved-game format and the wire protocol.");
        return 0;
    }
}
