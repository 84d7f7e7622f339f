using Zelquist.art;
using Zelquist.engine.screen;
using Zelquist.menu;
using Zelquist.platform;
using Zelquist.platform.gallery;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist;

/// <summary>The table of contents: read the switches, pick what runs, hand it to the window.</summary>
public static class Program
{
    public const string GalleryUsage =
        "gallery switches:\n" +
        "  --gallery            every picture of the art set, page by page, and a sample panel\n" +
        "  --page N             the gallery page shown first (default 1; the arrows and Left/Right turn pages)\n";

    public const string StartUsage =
        "start switches (screenshots and checks; without them the game starts on the logo):\n" +
        "  --screen NAME        open straight into a screen: Loader (default) or Menu\n" +
        "  --panel NAME         open a menu panel once the menu starts: local, computer, resume, name, countries,\n" +
        "                       rules, rate, feedback, whatsnew, settings, exit, update, wipeout,\n" +
        "                       online, private\n";

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--art-sheet") return ArtSheet.Run(args[1..]);
        var options = DesktopOptions.Parse(args);
        if (options.Has("--help") || options.Has("-h"))
        {
            Console.Write("usage: Zelquist [--gallery [--page N]] [start switches] [game switches] [window switches]\n" + GalleryUsage + StartUsage +
                          QuickStart.Usage + Zelquist.online.OnlineSwitches.Usage + DesktopOptions.Usage);
            return 0;
        }
        if (options.Has("--gallery"))
        {
            var page = Value(options.rest, "--page") ?? "1";
            if (!int.TryParse(page, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var first) || first < 1)
            {
                Console.Error.WriteLine($"--page: '{page}' is not a page number (1, 2, ...)");
                return 2;
            }
            return DesktopHost.Run(new GallerySetup(first), options, ArtLoader.For(options));
        }

        var online = Zelquist.online.OnlineSwitches.Parse(options.rest, out var onlineError);
        if (onlineError != null)
        {
            Console.Error.WriteLine(onlineError);
            return 2;
        }
        var screen = Value(options.rest, "--screen") ?? (online.start != null ? ScreenNames.Menu : ScreenNames.Loader);
        var panel = Value(options.rest, "--panel") ?? "";
        var error = StartError(screen, panel);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var game = new ZelquistApp(new ZelquistOptions
        {
            paths = new FixedAppPaths(options.profileFolder),
            firstScreen = screen,
            menuPanel = panel,
            remoteConfigFile = DefaultRemoteConfig.ShippedPath,
            online = true,
            server = online.server,
            embeddedServerFolder = Zelquist.online.EmbeddedServer.DefaultFolder,
            onlineStart = online.start,
            autoplay = options.rest.Contains("--autoplay"),
            exitOnGameOver = online.start != null && (options.rest.Contains("--exit-on-gameover") || Value(options.rest, "--gameover-screenshot") != null),
            gameOverScreenshot = online.start != null ? Value(options.rest, "--gameover-screenshot") : null,
            capture = Zelquist.platform.render.ScreenCapture.Request,
            say = Value(options.rest, "--say"),
            reportViews = options.rest.Contains("--report-views") || Value(options.rest, "--shot-when") != null,
            shotWhen = Value(options.rest, "--shot-when"),
            shotPath = Value(options.rest, "--shot"),
        });
        var quick = QuickStart.FromArgs(options.rest, game, out error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (quick != null)
        {
            quick.capture = Zelquist.platform.render.ScreenCapture.Request;
            Zelquist.platform.render.ScreenCapture.saved += Console.WriteLine;
        }
        return DesktopHost.Run(quick ?? (AppSetup)game, options, ArtLoader.For(options));
    }

    /// <summary>Why the start switches cannot be used, or null.</summary>
    public static string? StartError(string screen, string panel)
    {
        if (screen != ScreenNames.Loader && screen != ScreenNames.Menu) return $"--screen: '{screen}' is not Loader or Menu";
        if (panel.Length > 0 && !MenuPanels.names.Contains(panel, StringComparer.OrdinalIgnoreCase))
            return $"--panel: '{panel}' is not a menu panel";
        return null;
    }

    private static string? Value(IReadOnlyList<string> rest, string flag)
    {
        for (var i = 0; i + 1 < rest.Count; i++)
            if (rest[i] == flag) return rest[i + 1];
        return null;
    }
}
