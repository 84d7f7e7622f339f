using System.Numerics;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.gamescreen;

/// <summary>
/// Builds every panel of the game screen under its content root, above the board, in design units of the
/// 2160-high canvas, and attaches the <see cref="GameControllerUIHandler"/> that opens and closes them. Each
/// panel group has its own file: notices, the side menu, the game-over panel and the online panels, the rematch.
/// </summary>
public static partial class GamePanelsLayout
{
    /// <summary>Panels draw above the board, the seats and the flying emoji.</summary>
    public const int PanelsSortingOrder = 50;

    /// <summary>Builds the panels as the last child of <paramref name="contentRoot"/> and returns their handler.</summary>
    public static GameControllerUIHandler Build(View contentRoot)
    {
        var root = new View("GameControllerUIHandler", contentRoot)
        {
            size = contentRoot.size,
            sortingOrder = PanelsSortingOrder,
        };
        var ui = new GameControllerUIHandler();
        root.AddComponent(new PauseWhenMinimised());
        var art = new PanelArt(contentRoot.app ?? App.Current);

        BuildRoomBadge(root, ui);
        BuildChatButton(root, ui, art);
        BuildSideMenu(root, ui, art, contentRoot.size);
        BuildChatPanel(root, ui, art);
        BuildEmojiPanel(root, ui, art);
        BuildBuddiesPanel(root, ui, art);
        BuildLeaveGame(root, ui, art);
        BuildYouLost(root, ui, art);
        BuildGameStarting(root, ui, art);
        BuildAIThinking(root, ui, art);
        BuildGamePaused(root, ui, art);
        BuildNoActiveGame(root, ui, art);
        BuildReconnecting(root, ui, art);
        BuildGameOver(root, ui, art);
        BuildRematch(ui);

        // Attached last: its Awake sees every reference in place.
        root.AddComponent(ui);
        return ui;
    }

    private static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>The pictures the panels use, by resource path; missing ones leave a plain tinted shape.</summary>
internal sealed class PanelArt(App app)
{
    public Sprite? Get(string path) => app.resources.LoadSprite(path);

    public Sprite? Icon(string name) => Get("icons/" + name);
}
