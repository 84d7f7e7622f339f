using Zelquist.Core.engine.game;
using Zelquist.Platform.Behaviours;

namespace Zelquist.engine.screen;

/// <summary>
/// Plays the local human seats by itself (for demonstrations, screenshots and frame timing): a random legal
/// cell, through the same tap filter as a finger, a moment after each such turn begins.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public float delaySeconds = 0.4f;
    private double readySince = -1;

    protected override void Update(float dt)
    {
        var c = GameController.instance;
        if (c == null || c.game.currentState != GameState.Ready || !c.IsLocalHumanTurn())
        {
            readySince = -1;
            return;
        }
        var now = runtime.time.time;
        if (readySince < 0) readySince = now;
        if (now - readySince < delaySeconds) return;
        readySince = -1;
        var g = c.game;
        var legal = new List<int>();
        for (var i = 0; i < g.Map.Count; i++)
            if (g.Map[i][Board.Owner] == 0 || g.Map[i][Board.Owner] == g.currentTurn) legal.Add(i);
        if (legal.Count == 0) return;
        var pick = legal[runtime.random.Range(0, legal.Count)];
        c.OnCellTapped(pick % g.Rows, pick / g.Rows);
    }
}
