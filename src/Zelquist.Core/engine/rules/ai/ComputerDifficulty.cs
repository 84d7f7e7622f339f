namespace Zelquist.Core.engine.rules.ai;

/// <summary>The values of <c>Game.difficultyForVsComputer</c> and what the game screen shows for them.</summary>
public static class ComputerDifficulty
{
    public const int Easy = 1;
    public const int Medium = 2;
    public const int Hard = 3;

    /// <summary>The difficulty label of the game screen; empty for a value that names no difficulty.</summary>
    public static string Label(int difficulty) => difficulty switch
    {
        Easy => "Difficulty level - Easy",
        Medium => "Difficulty level - Medium",
        Hard => "Difficulty level - Hard",
        _ => "",
    };

    /// <summary>Easy answers at once, so only the searching difficulties show the thinking indicator.</summary>
    public static bool ShowsThinkingIndicator(int difficulty) => difficulty != Easy;
}
