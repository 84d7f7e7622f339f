namespace Zelquist.Core.engine.rules.ai;

/// <summary>
/// The pauses of the computer's turn on the game screen. The screen's turn waits for the end of the
/// frame, saves the game, waits <see cref="SecondsBeforeSearch"/>, asks
/// <see cref="ComputerOpponent.PlayCompMove(in Zelquist.Core.engine.game.Game)"/>, hides the thinking indicator,
/// waits <see cref="SecondsBeforePlay"/> and plays the move like a tap (or returns to the menu when the
/// move says so).
/// </summary>
public static class ComputerTurn
{
    public const float SecondsBeforeSearch = 0.5f;
    public const float SecondsBeforePlay = 0.6f;
}
