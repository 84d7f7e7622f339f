using Microsoft.Data.Sqlite;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

/// <summary>A database held locked by someone else: pings and moves go on, each connection's messages keep their order.</summary>
public class StalledStoreTests
{
    /// <summary>Holds an exclusive lock on the server's SQLite file until disposed.</summary>
    private sealed class DatabaseLock : IAsyncDisposable
    {
        private readonly SqliteConnection connection;

        private DatabaseLock(SqliteConnection connection) => this.connection = connection;

        public static async Task<DatabaseLock> TakeAsync(string path)
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "BEGIN EXCLUSIVE";
            await command.ExecuteNonQueryAsync();
            return new DatabaseLock(connection);
        }

        public async ValueTask DisposeAsync()
        {
            await using (var command = connection.CreateCommand())
            {
                command.CommandText = "ROLLBACK";
                await command.ExecuteNonQueryAsync();
            }
            await connection.DisposeAsync();
        }
    }

    [Fact]
    public async Task While_a_did_waits_for_a_locked_store_pings_are_answered_the_game_goes_on_and_the_next_message_waits_its_turn()
    {
        await using var live = await LiveServer.StartAsync();
        var path = Path.Combine(live.Folder, "zelquist.db");
        await using var first = await live.ClientAsync();
        await first.ProfileAsync();
        await using var second = await live.ClientAsync();
        await second.ProfileAsync();
        await second.SendAsync(second.DidMessage(isPrivate: true));
        var room = await second.StateAsync();
        await using var third = await live.ClientAsync();
        await third.ProfileAsync();
        await third.SendAsync(third.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        await second.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await second.SendAsync(new ToServer.StartGame(room.key));
        var start = await second.StateAsync(g => g.currentState == GameState.Ready);

        await using var newcomer = await live.ClientAsync();
        await using (await DatabaseLock.TakeAsync(path))
        {
            // A new identity needs the store to keep its token: this "did" waits behind the lock, and the
            // second "did" sent after it must not overtake it.
            await newcomer.SendAsync(newcomer.DidMessage(isPrivate: true));
            await newcomer.SendAsync(newcomer.DidMessage());
            await newcomer.SendAsync(new ToServer.Ping(77));
            await newcomer.ExpectAsync<ToClient.Pong>(p => p.id == 77, within: TimeSpan.FromSeconds(10));
            Assert.DoesNotContain(newcomer.Received, m => m is ToClient.State);

            // Players already seated play on.
            await second.SendAsync(new ToServer.Play(0, 0, start.key, Bots.MySeat(start, second.Identity)));
            Assert.Equal(0, (await third.ExpectAsync<ToClient.Play>(within: TimeSpan.FromSeconds(10))).Row);
            await first.SendAsync(new ToServer.Ping(78));
            await first.ExpectAsync<ToClient.Pong>(p => p.id == 78, within: TimeSpan.FromSeconds(10));
        }

        var lobby = await newcomer.StateAsync(within: TimeSpan.FromSeconds(40));
        Assert.Equal((GameState.Creating, true), (lobby.currentState, lobby.isPrivate));
        // The public search came second, so it is the one refused.
        await newcomer.ExpectAsync<ToClient.SendCantStartNewGameToSocket>();
        Assert.True(live.Server.Node.RoomOf(newcomer.Identity)!.IsPrivate);
    }
}
