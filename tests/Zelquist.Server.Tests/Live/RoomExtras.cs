using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;

namespace Zelquist.Server.Tests.Live;

/// <summary>Private rooms opened, filled and started by scripted players, for the rematch and watcher tests.</summary>
public static class RoomExtras
{
    /// <summary>The first client creates a private room, the others join it by key, the creator starts it; the started state.</summary>
    public static async Task<Game> StartPrivateAsync(IReadOnlyList<TestClient> players, bool allowPreview = false)
    {
        var creator = players[0];
        await creator.SendAsync(creator.DidMessage(isPrivate: true, isCreator: true) with { AllowPreview = allowPreview });
        var room = await creator.StateAsync();
        foreach (var joiner in players.Skip(1))
        {
            await joiner.SendAsync(joiner.DidMessage(isPrivate: true, isCreator: false, room: room.key));
            await joiner.StateAsync(g => g.key == room.key);
        }
        await creator.SendAsync(new ToServer.StartGame(room.key));
        return await creator.StateAsync(g => g.key == room.key && g.currentState == GameState.Ready);
    }

    /// <summary>Every player plays random moves until the room's Gameover; the final state.</summary>
    public static async Task<Game> PlayOutAsync(IReadOnlyList<TestClient> players, int seed, Game? creatorsStart = null)
    {
        var games = await Task.WhenAll(players.Select((p, i) => Bots.PlayToEndAsync(p, seed + i, i == 0 ? creatorsStart : null)));
        Assert.All(games, g => Assert.Equal((games[0].key, GameState.Gameover), (g.key, g.currentState)));
        return games[0];
    }
}
