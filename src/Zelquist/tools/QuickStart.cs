/*
 * Wraps another app setup so that a local game built from command-line switches is handed over
 * right after boot. FromArgs reads the switches and returns a setup holding a game factory, which
 * runs only in Boot, once the wrapped app has booted. RegisterScreens lets the wrapped app
 * register first, then registers "Game" again when autoplay or the game-over exit needs extra
 * components on that screen. Shutdown goes straight to the wrapped app.
 */
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.Platform.Runtime;

namespace Zelquist.tools;

/// <summary>
/// Starts the app straight on the game screen with a local game, skipping the menu: "--play N" (2 to 8 seats,
/// "--board 10x16" for the large board) or "--vs easy|medium|hard".
/// </summary>
public sealed class QuickStart(AppSetup app, Func<Game> game, bool autoplay = false) : AppSetup
{
    public override string firstScreen => "Game";

    /// <summary>With --exit-on-gameover: quit and print the ranking once the game-over panel is open.</summary>
    public bool exitOnGameOver { get; init; }

    /// <summary>With --gameover-screenshot: the PNG taken of the open game-over panel before quitting.</summary>
    public string? gameOverScreenshot { get; init; }

    /// <summary>Takes a PNG of the window at the end of the frame (the window's renderer supplies it).</summary>
    public Action<string>? capture { get; set; }

    public override void RegisterScreens(ScreenRegistry screens)
    {
        app.RegisterScreens(screens);
        // With neither option the wrapped app's own "Game" registration stays as it is.
        if (!autoplay && !exitOnGameOver) return;
        screens.Register("Game", screen =>
        {
            GameScreenLayout.Build(screen);
            if (autoplay) new Platform.Views.View("AutoPlayer", screen.root).AddComponent<AutoPlayer>();
            if (!exitOnGameOver) return;
            var reporter = new Platform.Views.View("GameOverReporter", screen.root).AddComponent<GameOverReporter>();
            reporter.screenshotPath = gameOverScreenshot;
            // Read when this builder runs, not when the screen is registered, so capture has to be
            // set before the game screen is built.
            reporter.capture = capture;
        });
    }

    public override void Boot(App a)
    {
        app.Boot(a);
        QuickGames.HandOver(game());
    }

    public override void Shutdown(App a) => app.Shutdown(a);

    /// <summary>The quick start the switches ask for, or null; <paramref name="error"/> explains bad values.</summary>
    public static QuickStart? FromArgs(IReadOnlyList<string> args, AppSetup app, out string? error)
    {
        // A null result has two meanings: with error still null no quick start was asked for, with
        // a text in error a value was bad.
        error = null;
        string? Value(string name)
        {
            // The bound stops one short of the end, so a name in last place has no value and reads
            // as absent. The first match wins.
            for (var i = 0; i + 1 < args.Count; i++)
                if (args[i] == name) return args[i + 1];
            return null;
        }
        // Only the exact text "10x16" selects the large board; every other value, or no switch,
        // gives the small one.
        var size = Value("--board") == "10x16" ? mapSizeEnum.size_10X16 : mapSizeEnum.size_6X9;
        var autoplay = args.Contains("--autoplay");
        var crowded = args.Contains("--crowded");
        var shot = Value("--gameover-screenshot");
        // A screenshot path switches the exit on by itself, since the reporter that receives the
        // path is only added when exitOnGameOver is set.
        var exitOnGameOver = args.Contains("--exit-on-gameover") || shot != null;
        var names = Value("--names")?.Split(',');
        // Tested before "--vs", so "--play" wins when both are given.
        if (Value("--play") is { } seatsText)
        {
            if (!int.TryParse(seatsText, out var seats) || seats < 2 || seats > 8)
            {
                error = $"--play: '{seatsText}' is not a number of seats from 2 to 8";
                return null;
            }
            return new QuickStart(app, () =>
            {
                var g = QuickGames.PassAndPlay(seats, size, names);
                return crowded ? QuickGames.Crowded(g, 5) : g;
            }, autoplay) { exitOnGameOver = exitOnGameOver, gameOverScreenshot = shot };
        }
        if (Value("--vs") is { } level)
        {
            // 0 stands for an unknown level and leads to the error below; the match is
            // case-sensitive.
            var difficulty = level switch { "easy" => 1, "medium" => 2, "hard" => 3, _ => 0 };
            if (difficulty == 0)
            {
                error = $"--vs: '{level}' is not easy, medium or hard";
                return null;
            }
            var computerFirst = args.Contains("--computer-first");
            return new QuickStart(app, () =>
            {
                var g = QuickGames.VersusComputer(difficulty);
                // The turn is set on the local g before Crowded receives it, so both switches can
                // be combined.
                if (computerFirst) g.currentTurn = QuickGames.ComputerSeat;
                return crowded ? QuickGames.Crowded(g, 5) : g;
            }, autoplay) { exitOnGameOver = exitOnGameOver, gameOverScreenshot = shot };
        }
        return null;
    }

    /// <summary>
    /// Kept in step with FromArgs by hand: a switch added or changed there needs its line here.
    /// </summary>
    public const string Usage =
        "game switches:\n" +
        "  --play N             a pass-and-play game of N seats (2 to 8)\n" +
        "  --board 10x16        with --play: the large board\n" +
        "  --names A,B,...      with --play: the seats' names (the others keep \"Player N\")\n" +
        "  --vs LEVEL           a game against the computer: easy, medium or hard\n" +
        "  --autoplay           the local seats play random moves by themselves\n" +
        "  --computer-first     with --vs: the computer makes the first move\n" +
        "  --crowded            start on a board one orb short of bursting everywhere\n" +
        "  --exit-on-gameover   quit once the game-over panel is open, printing the ranking\n" +
        "  --gameover-screenshot PATH  with it: save a PNG of the open game-over panel first\n";
}
