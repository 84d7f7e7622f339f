using System.Diagnostics;
using System.Net.WebSockets;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Cluster;

/// <summary>What the app does after a lost connection, for the tests that take a server process away.</summary>
internal static class ComingBack
{
    /// <summary>
    /// Connect, profile, "did" from the game screen, until "resume" and the room's state; with
    /// <paramref name="keptEnd"/> the kept end of the game (its "Gameover" state) is an answer too. Tries again
    /// every 0.5 s until <paramref name="within"/> (50 s when not given) has passed.
    /// </summary>
    public static async Task<(TestClient, Game)> ComeBackAsync(TestClient old, Uri to, string key, bool keptEnd = false, TimeSpan? within = null)
    {
        var limit = within ?? TimeSpan.FromSeconds(50);
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            TestClient? client = null;
            try
            {
                client = await TestClient.ConnectAsync(to, old.Identity, old.Token);
                await client.SendAsync(client.ProfileMessage());
                await client.ExpectAsync<ToClient.Profile>(within: TimeSpan.FromSeconds(5));
                await client.SendAsync(client.RejoinMessage());
                var answer = await client.ExpectAsync<ToClient.Message>(m => m is ToClient.Resume or ToClient.NoPrevGameActive or ToClient.ServerMismatch
                    || keptEnd && m is ToClient.State s && IsEndOf(s, key), TimeSpan.FromSeconds(5));
                if (answer is ToClient.State ended) return (client, GameStateJson.GetGame(ended.GameJson));
                Assert.True(answer is ToClient.Resume, $"{old.Identity} got {answer.GetType().Name} instead of resume for room {key}");
                await client.SendAsync(client.StartMessage(resume: true));
                return (client, await client.StateAsync(g => g.key == key, TimeSpan.FromSeconds(10)));
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException or WebSocketException && deadline.Elapsed < limit)
            {
                if (client is not null) await client.DisposeAsync();
                await Task.Delay(500);
            }
        }
    }

    private static bool IsEndOf(ToClient.State state, string key)
    {
        var game = GameStateJson.GetGame(state.GameJson);
        return game.key == key && game.currentState == GameState.Gameover;
    }
}
