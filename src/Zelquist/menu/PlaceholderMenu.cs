using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.gamescreen;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>
/// A stand-in "Menu" screen until the real menu lands: it starts a two-seat pass-and-play game or a game against
/// the computer, the way the local setups do (the game goes through <see cref="GameManager.gameProperties"/>).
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
    public static void StartPassAndPlay(App app)
    {
        StartLocal(app, Game.NewLocal(mapSizeEnum.size_6X9, [PlayerData.Local(1, "Player 1"), PlayerData.Local(2, "Player 2")]));
    }

    /// <summary>The player against the computer (seat 2) on the small board.</summary>
    public static void StartVsComputer(App app)
    {
        var you = GameManager.playerName.Length > 0 ? GameManager.playerName : "You";
        StartLocal(app, Game.NewLocal(mapSizeEnum.size_6X9,
            [PlayerData.Local(1, you), PlayerData.Local(2, "Computer", isComputer: true)], VsComputerDifficulty));
    }

    private static void StartLocal(App app, Game game)
    {
        GameManager.isOnline = false;
        GameManager.gameProperties = game;
        if (app.screens.Contains(ScreenNames.Game)) app.LoadScreen(ScreenNames.Game);
        else GameManager.ShowToast("The game screen is not ready yet");
    }
}
