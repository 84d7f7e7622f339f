using Zelquist.Core.engine.game;
using Zelquist.engine.screen;
using Zelquist.Platform.Behaviours;

namespace Zelquist.history;

/// <summary>
/// Plays a kept game back on the real board, one move after another once the last one's cascade has ended,
/// with pause, single steps and three speeds; it ends on the kept final board.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    /// <summary>Seconds between the end of one move and the next, at normal speed.</summary>
    public const float GapSeconds = 0.8f;

    public static readonly float[] Speeds = [1f, 2f, 4f];

    public GameRecord record = null!;
    public GameController controller = null!;

    /// <summary>The next kept entry to play.</summary>
    public int next { get; private set; }

    public bool paused { get; private set; }
    public int speedIndex { get; private set; }
    public float speed => Speeds[speedIndex];

    /// <summary>Every kept move has been played and the board shows the kept final board.</summary>
    public bool finished { get; private set; }

    /// <summary>At the end: the moves alone made the kept final board (no correction was needed).</summary>
    public bool endedOnRecordedBoard { get; private set; }

    /// <summary>Moves played so far, for the bar.</summary>
    public int movesShown => record.moves.Take(next).Count(m => !m.isBoard);

    /// <summary>Called after anything the bar shows has changed.</summary>
    public Action? changed;

    private float wait = GapSeconds;

    // A move's cascade is still on the board.
    private bool busy => controller.game.currentState is GameState.Moving or GameState.Creating;

    protected override void Update(float dt)
    {
        if (finished || busy) return;
        if (next >= record.moves.Count)
        {
            Finish();
            return;
        }
        if (paused) return;
        wait -= dt * speed;
        if (wait > 0) return;
        PlayNext();
    }

    /// <summary>Pauses and plays exactly one more move (when the last one has ended).</summary>
    public void Step()
    {
        if (!paused)
        {
            paused = true;
            changed?.Invoke();
        }
        if (!finished && !busy && next < record.moves.Count) PlayNext();
    }

    public void TogglePause()
    {
        paused = !paused;
        wait = Math.Min(wait, GapSeconds / 2);
        changed?.Invoke();
    }

    public void NextSpeed()
    {
        speedIndex = (speedIndex + 1) % Speeds.Length;
        changed?.Invoke();
    }

    private void PlayNext()
    {
        if (next > 0) controller.ShowReplayEliminations();
        var move = record.moves[next++];
        if (!controller.PlayReplayMove(move))
            AppLog.Line($"replay: move {next} ({move.seat} at {move.row},{move.column}) was not accepted");
        wait = GapSeconds;
        changed?.Invoke();
    }

    private void Finish()
    {
        controller.ShowReplayEliminations();
        endedOnRecordedBoard = MoveLog.SameBoard(controller.game.Map, record.finalBoard);
        if (!endedOnRecordedBoard)
        {
            AppLog.Line("replay: the moves kept did not make the kept final board; showing the kept board");
            controller.PlayReplayMove(new MoveRecord(0, 0, 0, record.finalBoard));
        }
        finished = true;
        changed?.Invoke();
    }
}
