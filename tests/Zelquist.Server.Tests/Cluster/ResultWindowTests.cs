using Microsoft.Extensions.DependencyInjection;
using Orleans;
using Orleans.Storage;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Cluster;
using Zelquist.Server.Rooms;
using Zelquist.Server.Storage;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

public class ResultWindowTests
{
    [RedisFact]
    public Task A_result_its_process_never_handed_on_stays_with_the_room_and_is_stored_where_the_room_wakes_next() =>
        HandedOnAfterItsProcessStopsAsync(glance: true);

    [RedisFact]
    public Task A_result_its_process_never_handed_on_is_stored_by_the_rooms_reminder_with_no_player_coming_back() =>
        HandedOnAfterItsProcessStopsAsync(glance: false);

    /// <param name="glance">Whether something wakes the room (a glance, as a returning player's "did" makes) or nothing does.</param>
    private static async Task HandedOnAfterItsProcessStopsAsync(bool glance)
    {
        // A short reminder, so a room nobody wakes hands its result on within seconds.
        await using var silos = await TwoSilos.StartAsync(RedisFactAttribute.Address,
            o => o with { Cluster = o.Cluster with { ResultReminderSeconds = glance ? 600 : 2 } });
        await using var creator = await silos.A.ClientAsync();
        await using var joiner = await silos.B.ClientAsync();
        await creator.ProfileAsync();
        await joiner.ProfileAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var lobby = await creator.StateAsync(g => g.currentState == GameState.Creating);
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: lobby.key));
        await creator.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await creator.SendAsync(new ToServer.StartGame(lobby.key));
        var first = await creator.StateAsync(g => g.currentState == GameState.Ready);

        // The hosting process's outbox cannot write from here on: the game's end is written to the room's state
        // but never reaches an outbox there, as when the process dies between the two.
        var hosting = silos.Hosting() ?? throw new InvalidOperationException("no silo runs the room");
        var other = hosting == silos.A ? silos.B : silos.A;
        var players = new[] { creator.Identity, joiner.Identity };
        var grains = other.Server.Services.GetRequiredService<IGrainFactory>();
        var storage = other.Server.Services.GetRequiredKeyedService<IGrainStorage>(ClusterHosting.Storage);
        var roomId = grains.GetGrain<IRoomGrain>(lobby.key).GetGrainId();
        var blocker = Path.Combine(hosting.Folder, ResultOutbox.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        int winner;
        try
        {
            var games = await Task.WhenAll(Bots.PlayToEndAsync(creator, 1, first), Bots.PlayToEndAsync(joiner, 2));
            Assert.All(games, g => Assert.Equal(GameState.Gameover, g.currentState));
            winner = games[0].players[1].rank == 1 ? 0 : 1;

            var written = await ReadAsync(storage, roomId);
            Assert.Equal(RoomPhase.Over, written.Room?.Phase);
            Assert.Equal(players.Order(), written.Result?.Seats.Select(s => s.PlayerId).Order());
            foreach (var server in new[] { silos.A, silos.B })
                foreach (var id in players) Assert.Equal((0, 0), await CountsAsync(server.Server.Store, id));
            // It stops with its outbox still blocked, so the result can only be handed on elsewhere.
            await silos.StopAsync(hosting);
        }
        finally
        {
            if (Directory.Exists(blocker)) Directory.Delete(blocker);
        }

        // Whatever wakes the room next hands the result on there: a glance, or else the room's reminder.
        if (glance) Assert.NotNull(await grains.GetGrain<IRoomGrain>(lobby.key).Glance());
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((await ReadAsync(storage, roomId)).Result is not null)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the result still waits in the room's state");
            await Task.Delay(250);
        }
        Assert.True(await other.Server.WaitResultsStoredAsync(TimeSpan.FromSeconds(20)));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(i == winner ? (1, 0) : (0, 1), await CountsAsync(other.Server.Store, players[i]));
        }
    }

    private static async Task<(int Wins, int Losses)> CountsAsync(IGameStore store, string identity)
    {
        var stored = await store.GetProfileAsync(identity);
        return (stored?.Wins ?? 0, stored?.Losses ?? 0);
    }

    private static async Task<RoomRecord> ReadAsync(IGrainStorage storage, Orleans.Runtime.GrainId room)
    {
        var state = new GrainState<RoomRecord>();
        await storage.ReadStateAsync("room", room, state);
        return state.State ?? new RoomRecord();
    }
}
