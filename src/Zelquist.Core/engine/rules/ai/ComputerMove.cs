namespace Zelquist.Core.engine.rules.ai;

/// <summary>
/// The cell the computer plays. When <see cref="GoToMainMenu"/> is set the computer had no cell to play:
/// the game screen returns to the menu instead of playing (row and column are then 0, 0).
/// </summary>
public readonly record struct ComputerMove(int Row, int Column, bool GoToMainMenu = false);
