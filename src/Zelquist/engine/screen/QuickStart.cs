/*
 * Wraps another AppSetup, passing registration, boot and shutdown on to it, and changes which
 * screen comes first and which game waits there. FromArgs turns the switches into a QuickStart
 * that holds a game factory, and Boot later runs that factory and hands the game over. A null
 * result with a null error means that no quick start was asked for, while a null result with an
 * error means a bad value.
 */
using Zelquist.Core.engine.game;
using Zelquist.Platform.Runtime;

namespace Zelquist.engine.screen;

/// <summary>
/// Starts the app straight on the game screen with a local game, skipping the menu: "--play N" (2 to 8 seats,
/// "--board 10x16" for the large board) or "--vs easy|medium|hard".
/// </summary>
public sealed class QuickStart(AppSetup app, Func<Game> game, bool autoplay = false) : AppSetup
{
    public override string firstScreen => "Game";

    public override void RegisterScreens(ScreenRegistry screens)
    {
        app.RegisterScreens(screens);
        if (!autoplay) return;
        screens.Register("Game", screen =>
        {
            GameScreenLayout.Build(screen);
            new Platform.Views.View("AutoPlayer", screen.root).AddComponent<AutoPlayer>();
        });
    }

    public override void Boot(App a)
    {
        app.Boot(a);
        // The factory runs here, after the wrapped setup's boot, because building the seats reads
        // colours and ball sprites from GameManager.instance.
        QuickGames.HandOver(game());
    }

    public override void Shutdown(App a) => app.Shutdown(a);

    /// <summary>The quick start the switches ask for, or null; <paramref name="error"/> explains bad values.</summary>
    public static QuickStart? FromArgs(IReadOnlyList<string> args, AppSetup app, out string? error)
    {
        error = null;
        string? Value(string name)
        {
            // Stopping one short of the end keeps args[i + 1] in range, so a switch given last
            // without a value counts as absent. The first match wins.
            for (var i = 0; i + 1 < args.Count; i++)
                if (args[i] == name) return args[i + 1];
            return null;
        }
        var size = Value("--board") == "10x16" ? mapSizeEnum.size_10X16 : mapSizeEnum.size_6X9;
        var autoplay = args.Contains("--autoplay");
        var crowded = args.Contains("--crowded");
        // Checked before "--vs", so "--play" wins when both are given.
        if (Value("--play") is { } seatsText)
        {
            if (!int.TryParse(seatsText, out var seats) || seats < 2 || seats > 8)
            {
                error = $"--play: '{seatsText}' is not a number of seats from 2 to 8";
                return null;
            }
            return new QuickStart(app, () =>
            {
                var g = QuickGames.PassAndPlay(seats, size);
                return crowded ? QuickGames.Crowded(g, 5) : g;
            }, autoplay);
        }
        if (Value("--vs") is { } level)
        {
            // Levels are matched case-sensitively; 0 marks an unknown word and becomes the error
            // below.
            var difficulty = level switch { "easy" => 1, "medium" => 2, "hard" => 3, _ => 0 };
            if (difficulty == 0)
            {
                error = $"--vs: '{level}' is not easy, medium or hard";
                return null;
            }
            return new QuickStart(app, () => QuickGames.VersusComputer(difficulty), autoplay);
        }
        return null;
    }

    public const string Usage =
        "game switches:\n" +
        "  --play N             a pass-and-play game of N seats (2 to 8)\n" +
        "  --board 10x16        with --play: the large board\n" +
        "  --vs LEVEL           a game against the computer: easy, medium or hard\n" +
        "  --autoplay           the local seats play random moves by themselves\n" +
        "  --crowded            with --play: start on a board one orb short of bursting everywhere\n";
}
