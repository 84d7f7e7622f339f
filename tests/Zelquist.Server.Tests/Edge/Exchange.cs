/*
 * Plays one private game from sign-in to its first move, waiting for the server's answer between
 * dependent steps, so a test can show that two connections are fully usable.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Edge;

/// <summary>Two clients sign in, meet in a private room, start it, and pass a chat line and a move between them.</summary>
public static class Exchange
{
    public static async Task PlayAsync(TestClient creator, TestClient joiner)
    {
        await creator.ProfileAsync();
        await joiner.ProfileAsync();
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true));
        var room = await creator.StateAsync();
        await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
        // StartGame must not go out before the joiner has its seat.
        await joiner.StateAsync(g => Bots.SeatsTaken(g) == 2);
        await creator.SendAsync(new ToServer.StartGame(room.key));
        var started = await joiner.StateAsync(g => g.currentState == GameState.Ready);
        await joiner.SendAsync(new ToServer.Chat(room.key, 2, "hello"));
        Assert.Equal(new ToClient.Chat("hello", 2), await creator.ExpectAsync<ToClient.Chat>());
        // The client whose seat has the turn makes the move, whichever it is, and the other must
        // receive it with that same player number.
        var mover = Bots.MySeat(started, creator.Identity) == started.currentTurn ? creator : joiner;
        var watcher = ReferenceEquals(mover, creator) ? joiner : creator;
        await mover.SendAsync(new ToServer.Play(0, 0, room.key, started.currentTurn));
        Assert.Equal(started.currentTurn, (await watcher.ExpectAsync<ToClient.Play>()).player);
    }
}
