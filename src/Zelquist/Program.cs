using Zelquist.menu;
using Zelquist.platform;
using Zelquist.settings;

namespace Zelquist;

/// <summary>The table of contents: read the switches, build the game, hand it to the window.</summary>
public static class Program
{
    public const string Usage =
        "usage: Zelquist [game switches] [window switches]\n" +
        "game switches:\n" +
        "  --screen NAME        open straight into a screen: Loader (default) or Menu\n" +
        "  --panel NAME         open a menu panel after the menu starts: local, computer, resume, name, rules, rate,\n" +
        "                       feedback, whatsnew, settings, exit, update, wipeout\n" +
        "  --art-sheet PATH [SCALE]  write every generated picture to one PNG and exit\n";

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--art-sheet")
            return art.ArtSheet.Run(args[1], args.Length >= 3 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f);
        var options = DesktopOptions.Parse(args);
        if (options.Has("--help") || options.Has("-h"))
        {
            Console.Write(Usage + DesktopOptions.Usage);
            return 0;
        }
        var screen = Value(options.rest, "--screen") ?? ScreenNames.Loader;
        if (screen != ScreenNames.Loader && screen != ScreenNames.Menu)
        {
            Console.Error.Write($"--screen: '{screen}' is not Loader or Menu\n" + Usage);
            return 2;
        }
        var panel = Value(options.rest, "--panel") ?? "";
        if (panel.Length > 0 && !MenuPanels.names.Contains(panel, StringComparer.OrdinalIgnoreCase))
        {
            Console.Error.Write($"--panel: '{panel}' is not a menu panel\n" + Usage);
            return 2;
        }
        var game = new ZelquistApp(new ZelquistOptions
        {
            paths = new DefaultAppPaths(options.profile),
            firstScreen = screen,
            menuPanel = panel,
            remoteConfigFile = DefaultRemoteConfig.ShippedPath,
        });
        return DesktopHost.Run(game, options, GameArt.For(options.windowHeight));
    }

    private static string? Value(IReadOnlyList<string> rest, string flag)
    {
        var i = rest.ToList().IndexOf(flag);
        return i >= 0 && i + 1 < rest.Count ? rest[i + 1] : null;
    }
}
