/*
 * Checks how a quick pass-and-play game names its seats, from a comma-separated list or none.
 */
using Zelquist.tools;

namespace Zelquist.Tests.tools;

public class QuickGamesTests
{
    [Theory]
    [InlineData(3, null, "Player 1|Player 2|Player 3")]
    [InlineData(3, "WOLFGANG MARWOOD,Bo", "WOLFGANG MARWOOD|Bo|Player 3")]
    [InlineData(2, ",Bo,Extra", "Player 1|Bo")]
    public void Pass_and_play_seats_take_the_names_given_and_keep_player_n_for_the_rest(int seats, string? names, string expected)
    {
        using var game = new TestGame();
        game.host.Frames();
        // ",Bo,Extra" splits into an empty name, Bo and Extra: the empty one keeps Player 1, and
        // Extra has no seat.
        var g = game.Read(() => QuickGames.PassAndPlay(seats, names: names?.Split(',')));
        Assert.Equal(expected, string.Join("|", Enumerable.Range(1, seats).Select(n => g.players[n].name)));
    }
}
