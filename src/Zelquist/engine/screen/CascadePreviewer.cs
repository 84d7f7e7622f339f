using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Platform.Behaviours;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>
/// Shows what the move under the mouse would do: the rules core plays it on a copy of the board
/// (<see cref="CascadePreview"/>) and <see cref="PreviewOverlay"/> marks its bursts and captures. Only over a
/// cell the player at the board may play now, only while the setting is on, and online only in a room that allows it.
/// </summary>
public sealed class CascadePreviewer : Behaviour
{
    public GameController? controller;

    private readonly PreviewOverlay overlay = new();
    private Coord? hovered;
    private (Coord? cell, GameState state, int turn, bool allowed, List<List<int>>? map) shownFor;

    /// <summary>The preview on the board; null when nothing is shown.</summary>
    public MovePreview? shown { get; private set; }

    public void Hover(int row, int column)
    {
        hovered = new Coord(row, column);
        Refresh();
    }

    public void Leave(int row, int column)
    {
        if (hovered == new Coord(row, column)) hovered = null;
        Refresh();
    }

    // The board changes under a resting mouse (a move ends, the turn passes, a panel opens): look again each frame.
    protected override void Update(float dt) => Refresh();

    protected override void OnDestroy() => overlay.Clear();

    private void Refresh()
    {
        if (controller == null) return;
        var game = controller.game;
        var now = (hovered, game.currentState, game.currentTurn, Allowed(controller), game.Map);
        if (now == shownFor) return;
        shownFor = now;
        shown = now.Item4 && hovered is { } cell ? CascadePreview.Of(game, cell.Row, cell.Column) : null;
        if (shown == null) overlay.Clear();
        else overlay.Show(shown, controller);
    }

    /// <summary>The setting is on, the game is local or its room allows preview, and the seat to move is a person at this board.</summary>
    private static bool Allowed(GameController c) =>
        GameManager.cascadePreview && (!c.game.IsOnline || Zelquist.online.OnlineRoom.PreviewAllowed(c.game.key))
        && !c.panels.blocksBoard && c.IsLocalHumanTurn();
}
