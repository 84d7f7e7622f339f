using Zelquist.Platform.Runtime;

namespace Zelquist.history;

/// <summary>The app's recent-games file and the game that ended last in this run (what the game-over panel replays).</summary>
public static class RecentGames
{
    private static readonly AppSlot<GameHistoryFile?> fileSlot = new((GameHistoryFile?)null);
    private static readonly AppSlot<GameRecord?> lastSlot = new((GameRecord?)null);

    /// <summary>The profile's file; null until <see cref="Configure"/> (boards built without the app keep nothing).</summary>
    public static GameHistoryFile? file => fileSlot.Value;

    /// <summary>The game kept last in this run.</summary>
    public static GameRecord? lastFinished => lastSlot.Value;

    public static void Configure(App app, string folder) =>
        fileSlot.Set(app, new GameHistoryFile(folder, AppLog.Line));

    /// <summary>Keeps a finished game in the file and as the last one of this run.</summary>
    public static void Keep(GameRecord game)
    {
        lastSlot.Value = game;
        file?.Add(game);
    }

    /// <summary>The kept games, newest first.</summary>
    public static List<GameRecord> NewestFirst()
    {
        var games = file?.Load() ?? new List<GameRecord>();
        games.Reverse();
        return games;
    }
}
