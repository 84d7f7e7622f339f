/*
 * Turns the command line into one run and returns the process exit code. Main tries the modes in
 * order, each ending the launch if it applies: the art sheet, help, the desktop-entry switches,
 * the gallery, then passing a link to a window already open. What is left is the game: the online,
 * sign-in and start switches are checked before ZelquistApp is built from them, and DesktopHost
 * runs either that app or the quick start wrapped around it. A switch value refused here prints
 * its reason to standard error and returns 2.
 */
using Zelquist.art;
using Zelquist.tools;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.Desktop;
using Zelquist.Desktop.Entry;
using Zelquist.Desktop.Links;
using Zelquist.Desktop.Gallery;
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
        // Tested on the raw arguments, before DesktopOptions parses them, and only as the first
        // one. A lone "--art-sheet" has nothing to pass on, so it falls through to the normal
        // parsing.
        if (args.Length >= 2 && args[0] == "--art-sheet") return ArtSheet.Run(args[1..]);
        var options = DesktopOptions.Parse(args);
        if (options.Has("--help") || options.Has("-h"))
        {
            Console.Write("usage: Zelquist [--gallery [--page N]] [start switches] [game switches] [window switches] [ADDRESS]\n" + GalleryUsage + StartUsage +
                          QuickStart.Usage + OnlineSwitches.Usage + Zelquist.identity.SignInSwitches.Usage + DesktopOptions.Usage +
                          DesktopEntrySwitches.Usage);
            return 0;
        }
        // Null means the launch goes on; a number is the exit code. Skipped when the switches did
        // not parse.
        if (options.error == null && DesktopEntrySwitches.Run(options) is { } registered) return registered;
        if (options.Has("--gallery"))
        {
            var page = Value(options.rest, "--page") ?? "1";
            // NumberStyles.None takes digits only, so "+2", "-1" and " 2" fail to parse; "0"
            // parses and is stopped by the lower bound.
            if (!int.TryParse(page, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var first) || first < 1)
            {
                Console.Error.WriteLine($"--page: '{page}' is not a page number (1, 2, ...)");
                return 2;
            }
            return DesktopHost.Run(new GallerySetup(first), options, ArtLoader.For(options));
        }

        // Stays null after a parse error, so this launch neither hands its link over nor, in Boot,
        // listens for links from others.
        var linkSocket = options.error == null ? LinkSocketPath.For(options.profileFolder) : null;
        if (options.link is { } link && linkSocket != null && HandOff(linkSocket, link, options.profile)) return 0;

        var online = OnlineSwitches.Parse(options.rest, out var onlineError);
        if (onlineError != null)
        {
            Console.Error.WriteLine(onlineError);
            return 2;
        }
        var signIn = Zelquist.identity.SignInSwitches.Parse(options.rest, out var signInError);
        if (signInError != null)
        {
            Console.Error.WriteLine(signInError);
            return 2;
        }
        // An explicit --screen wins. Without one, an online start opens on Menu and skips the
        // logo, and anything else opens on Loader.
        var screen = Value(options.rest, "--screen") ?? (online.start != null ? ScreenNames.Menu : ScreenNames.Loader);
        var panel = Value(options.rest, "--panel") ?? "";
        var error = StartError(screen, panel);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // Some switches imply others: --gameover-screenshot also sets exitOnGameOver, and
        // --shot-when also sets reportViews. The two game-over options stay off unless an online
        // flow was requested.
        var game = new ZelquistApp(new ZelquistOptions
        {
            paths = new FixedAppPaths(options.profileFolder),
            firstScreen = screen,
            menuPanel = panel,
            remoteConfigFile = DefaultRemoteConfig.ShippedPath,
            online = true,
            server = online.server,
            embeddedServerFolder = EmbeddedServer.DefaultFolder,
            onlineStart = online.start,
            autoplay = options.rest.Contains("--autoplay"),
            exitOnGameOver = online.start != null && (options.rest.Contains("--exit-on-gameover") || Value(options.rest, "--gameover-screenshot") != null),
            gameOverScreenshot = online.start != null ? Value(options.rest, "--gameover-screenshot") : null,
            capture = Zelquist.Desktop.Render.ScreenCapture.Request,
            say = Value(options.rest, "--say"),
            startLink = options.link,
            linkSocket = linkSocket,
            signIn = signIn,
            reportViews = options.rest.Contains("--report-views") || Value(options.rest, "--shot-when") != null,
            shotWhen = Value(options.rest, "--shot-when"),
            shotPath = Value(options.rest, "--shot"),
        });
        // Null without an error means no quick start was asked for, and the plain game runs.
        var quick = QuickStart.FromArgs(options.rest, game, out error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (quick != null)
        {
            quick.capture = Zelquist.Desktop.Render.ScreenCapture.Request;
            Zelquist.Desktop.Render.ScreenCapture.saved += Console.WriteLine;
        }
        // The cast gives both sides of ?? the common type AppSetup.
        return DesktopHost.Run(quick ?? (AppSetup)game, options, ArtLoader.For(options));
    }

    /// <summary>
    /// Gives the link to the window already open on the profile, if one listens; false when none does (or it failed),
    /// and this launch starts the app, whose profile lock still keeps it off an open profile.
    /// </summary>
    private static bool HandOff(string socket, string link, string profile)
    {
        var outcome = LinkHandOff.Send(socket, link, out var problem);
        if (outcome == LinkHandOff.Outcome.Delivered)
        {
            Console.WriteLine($"the link went to the window already open on the profile '{profile}'");
            return true;
        }
        // Only a failed attempt is reported; any other undelivered outcome returns false silently,
        // and the launch continues with the link in startLink.
        if (outcome == LinkHandOff.Outcome.Failed) Console.Error.WriteLine("links: " + problem);
        return false;
    }

    /// <summary>Why the start switches cannot be used, or null.</summary>
    public static string? StartError(string screen, string panel)
    {
        // Case matters here, unlike for panels: "menu" is refused, and so is "Game".
        if (screen != ScreenNames.Loader && screen != ScreenNames.Menu) return $"--screen: '{screen}' is not Loader or Menu";
        if (panel.Length > 0 && !MenuPanels.names.Contains(panel, StringComparer.OrdinalIgnoreCase))
            return $"--panel: '{panel}' is not a menu panel";
        return null;
    }

    private static string? Value(IReadOnlyList<string> rest, string flag)
    {
        // The bound leaves out a flag in last place, which has no value: "--page" alone gives
        // null. The first match wins, so "--page 3 --page 5" gives "3".
        for (var i = 0; i + 1 < rest.Count; i++)
            if (rest[i] == flag) return rest[i + 1];
        return null;
    }
}
