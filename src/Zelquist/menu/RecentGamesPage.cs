using System.Globalization;
using Zelquist.history;

namespace Zelquist.menu;

/// <summary>What each row of the recent-games list says about its game.</summary>
public static class RecentGamesPage
{
    public const int RowsPerPage = 10;

    /// <summary>"6 x 9, 3 players: Ana won" and the like; the seats in seat order, the winner when one was ranked.</summary>
    public static string What(GameRecord game)
    {
        var board = game.largeBoard ? "10 x 16" : "6 x 9";
        var names = string.Join(", ", game.seats.OrderBy(s => s.seat).Select(s => s.name));
        var winner = game.winner is { } w ? " - " + w.name + " won" : "";
        return board + (game.online ? " online" : "") + ": " + names + winner;
    }

    /// <summary>When it ended (local time) and how many moves it had.</summary>
    public static string When(GameRecord game, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(game.finishedAt, zone);
        return local.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture) + " - "
            + game.moveCount.ToString(CultureInfo.InvariantCulture) + (game.moveCount == 1 ? " move" : " moves");
    }

    /// <summary>How many pages <paramref name="count"/> games fill (at least one, for the empty list).</summary>
    public static int Pages(int count) => Math.Max(1, (count + RowsPerPage - 1) / RowsPerPage);
}
