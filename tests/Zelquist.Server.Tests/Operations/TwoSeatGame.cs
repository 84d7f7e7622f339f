/*
 * Brings two new clients into one private room and starts its game, so that tests begin from a
 * game in progress. StartAsync does the setup in the order the server needs, and PlayToEndAsync
 * then lets a bot play each seat to the end. Both bots add to one move counter, which tests
 * compare with the server's metrics.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Operations;

/// <summary>Two clients in a private room of their own, its game started.</summary>
public sealed class TwoSeatGame : IAsyncDisposable
{
    private TwoSeatGame(TestClient creator, TestClient joiner, Game start)
    {
        Creator = creator;
        Joiner = joiner;
        Start = start;
    }

    public TestClient Creator { get; }
    public TestClient Joiner { get; }
    public Game Start { get; }
    public int MovesSent => movesSent;
    /// <summary>
    /// A field and not an auto-property, because Interlocked.Increment needs a reference to it;
    /// both bots run at the same time.
    /// </summary>
    private int movesSent;

    public static async Task<TwoSeatGame> StartAsync(Uri connect)
    {
        var creator = await TestClient.ConnectAsync(connect, TestClient.NewIdentity(), TestClient.NewToken());
        var joiner = await TestClient.ConnectAsync(connect, TestClient.NewIdentity(), TestClient.NewToken());
        await creator.ProfileAsync();
        await joiner.ProfileAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        // The joiner can only ask for this room by its key, which the creator learns from this
        // first state.
        var room = await creator.StateAsync(g => g.currentState == GameState.Creating);
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        // The start is sent only once the creator has seen both seats taken, so the game can't
        // begin without the joiner.
        await creator.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await creator.SendAsync(new ToServer.StartGame(room.key));
        var start = await creator.StateAsync(g => g.currentState == GameState.Ready);
        return new TwoSeatGame(creator, joiner, start);
    }

    /// <summary>Both seats play random legal moves until Gameover; the creator's final state.</summary>
    public async Task<Game> PlayToEndAsync()
    {
        Task Count(Game _, int __) { Interlocked.Increment(ref movesSent); return Task.CompletedTask; }
        // The creator's Ready state was already read in StartAsync, so it is handed to its bot. No
        // state has been read for the joiner, whose bot gets null.
        var games = await Task.WhenAll(Bots.PlayToEndAsync(Creator, 1, Start, Count), Bots.PlayToEndAsync(Joiner, 2, null, Count));
        return games[0];
    }

    /// <summary>The identity ranked first in a Gameover state.</summary>
    public static string Winner(Game over) => over.players[1].rank == 1 ? over.players[1].uid : over.players[2].uid;

    public async ValueTask DisposeAsync()
    {
        await Creator.DisposeAsync();
        await Joiner.DisposeAsync();
    }
}
