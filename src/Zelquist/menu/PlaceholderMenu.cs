using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.menu;

/// <summary>
/// A stand-in "Menu" screen until the real menu lands: it starts a two-seat pass-and-play game or a game against
/// the computer, the way the local setups do (the game goes through the settings' game properties).
/// </summary>
public static class PlaceholderMenu
{
    public const int VsComputerDifficulty = 2;

    public static void Build(Screen screen)
    {
        var root = screen.root;
        var background = new View("Background", root) { size = PanelStyle.FullScreen };
        background.AddComponent(new Image { color = Color.FromHex("#141826"), raycastTarget = false });

        PanelKit.Label(root, "Title", "Zelquist", 150, new Vector2(0, 520), new Vector2(1000, 200), PanelStyle.Accent, bold: true);
        PanelKit.Label(root, "Subtitle", "Choose a game", PanelStyle.HeadingSize, new Vector2(0, 330), new Vector2(1000, 100),
            PanelStyle.TextSecondary);
        PanelKit.PrimaryButton(root, "PassAndPlay", "Pass and play (2)", new Vector2(0, 80), 760, () => StartPassAndPlay(screen.app));
        PanelKit.SecondaryButton(root, "VsComputer", "Play the computer", new Vector2(0, -130), 760, () => StartVsComputer(screen.app));
    }

    /// <summary>A two-seat pass-and-play game on the small board.</summary>
    public static void StartPassAndPlay(App app) => StartLocal(app, QuickGames.PassAndPlay(2));

    /// <summary>The player (seat 1) against the computer (seat 2) at medium.</summary>
    public static void StartVsComputer(App app) => StartLocal(app, QuickGames.VersusComputer(VsComputerDifficulty));

    private static void StartLocal(App app, Game game)
    {
        QuickGames.HandOver(game);
        app.LoadScreen(ScreenNames.Game);
    }
}
