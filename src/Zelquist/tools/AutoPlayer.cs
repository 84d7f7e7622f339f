using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.Platform.Behaviours;

namespace Zelquist.tools;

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
        // Online, where every move waits for the server's cascade, the player bursts a full cell when it can,
        // so an unattended game ends in a few dozen moves instead of a few hundred.
        if (g.IsOnline)
        {
            var bursting = legal.Where(i => g.Map[i][Board.Owner] == g.currentTurn && g.Map[i][Board.Count] == g.Map[i][Board.Capacity]).ToList();
            if (bursting.Count > 0) legal = bursting;
        }
        var pick = legal[runtime.random.Range(0, legal.Count)];
        c.OnCellTapped(pick % g.Rows, pick / g.Rows);
    }
}
