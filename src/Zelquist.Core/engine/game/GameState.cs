namespace Zelquist.Core.engine.game;

/// <summary>Where a game stands; the value names are also its text form in the game-state JSON.</summary>
public enum GameState
{
    Ready = 0,
    Moving = 1,
    Moved = 2,
    Creating = 3,
    Created = 4,
    Gameover = 5,
    Wait = 6,
}

/// <summary>The two boards: 6 columns by 9 rows, and 10 columns by 16 rows.</summary>
public enum mapSizeEnum
{
    size_6X9 = 0,
    size_10X16 = 1,
}
