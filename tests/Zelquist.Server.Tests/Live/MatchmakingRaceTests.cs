/*
 * Lets 24 signed-in clients ask for a public game at the same moment and checks that matchmaking
 * packs them into full rooms. A race between joins would show up as a short room or an extra one.
 */
using Zelquist.Core.engine.game;

namespace Zelquist.Server.Tests.Live;

public class MatchmakingRaceTests
{
    [Fact]
    public async Task Many_players_asking_at_once_fill_rooms_of_four_without_stray_rooms()
    {
        await using var live = await LiveServer.StartAsync();
        var clients = await Task.WhenAll(Enumerable.Range(0, 24).Select(async _ =>
        {
            var c = await live.ClientAsync();
            await c.ProfileAsync();
            return c;
        }));
        try
        {
            await Task.WhenAll(clients.Select(c => c.SendAsync(c.DidMessage())));
            var starts = await Task.WhenAll(clients.Select(c => c.StateAsync(g => g.currentState == GameState.Ready)));
            Assert.Equal(6, starts.Select(g => g.key).Distinct().Count());
            Assert.All(starts, g => Assert.Equal(4, g.totalPlayer));
            // 24 players at four a room make six; a seventh would be a stray lobby that no Ready
            // state reveals.
            Assert.Equal(6, live.Server.Node.RoomCount);
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}
