namespace Zelquist.Core.engine.rules;

/// <summary>The pace and the limits of play that the game screen and the server's rooms keep alike.</summary>
public static class PlayRules
{
    /// <summary>Seconds from one wave of a cascade to the next: the time an orb flies to its neighbour.</summary>
    public const double WaveSeconds = 0.25;

    /// <summary>Seconds from a move's last wave to the turn change.</summary>
    public const double SettleSeconds = 0.3;

    /// <summary>Seconds of an online turn; the seat's clock fills as seconds left / this.</summary>
    public const int TurnSeconds = 15;

    /// <summary>Lives of an online seat at the start; a turn that runs out takes one.</summary>
    public const int Lives = 5;

    /// <summary>
    /// Waves one move may play; a cascade still going after them is cut. A legal cascade ends on its own:
    /// in the first round the board holds fewer orbs than it takes to keep bursting, and once every seat has
    /// moved a cascade that keeps going spreads until the mover owns every cell and wins. On the 10 x 16 board
    /// with 2 to 8 seats, 2.4 million moves of random and cascade-seeking play never went past 314 waves
    /// (187 with 8 seats), so 1,000 leaves three times that. Only a crafted board, or an online room where a
    /// seat left before its first move so that nobody can win, cascades for ever: the screen stops animating
    /// after this many waves and the server, after the same number, counts the move as the mover's win
    /// (about four minutes of waves at the rooms' pace). The benchmarks' "cascades" mode measures it again.
    /// </summary>
    public const int WaveLimit = 1_000;
}
