/*
 * Runs the app against a real game server and checks that pushed messages reach its toast. The
 * test waits for the app's push token, reads the player's identity, and sends a push to that
 * identity through the server's own Pushes service. It then stops the server, starts another on
 * the same port, waits for the app to reconnect, and sends a second push the same way.
 */
using Zelquist.online;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>The app's push channel on the real server: its token, a message shown on the menu, and a server restart.</summary>
public class PushChannelTests
{
    [Fact]
    public async Task The_app_receives_its_token_and_a_buddy_request_on_the_menu_even_after_the_server_restarts()
    {
        var first = await LiveGameServer.StartAsync();
        var port = first.port;
        using var app = new OnlineApp(first.Config(), "Alice");
        app.Connected();
        app.Until(() => GameManager.FCMToken.Length > 0, "the push token");
        var token = app.m.host.Read(() => GameManager.FCMToken);
        var identity = app.m.host.Read(MultiplayerHandler.CurrentIdentity);

        await first.server.Pushes.SendAsync(identity, "bob-id", new Dictionary<string, string> { ["Type"] = "buddyRequestReceived", ["BuddyName"] = "Bob" });
        app.Until(() => Toast.instance!.messageText.text.StartsWith("New Buddy Request From Bob", StringComparison.Ordinal), "the buddy request toast");
        Assert.Contains("Received a new message from: bob-id", app.m.host.Read(() => AppLog.recent));

        await first.DisposeAsync();
        // The app's configuration was built from the first server, so only a server on the same
        // port can be found by the running app.
        await using var second = await LiveGameServer.StartAsync(port: port);
        app.Connected();
        // Each channel the server accepts hands the app a token, which it logs.
        int Tokens() => app.m.host.Read(() => AppLog.recent.Count(l => l == "push token received"));
        // The new channel may already have opened before this count is taken, and then the count
        // would not grow. The loop below therefore also ends once the server reports an open
        // channel.
        var opened = Tokens();
        var deadline = DateTime.UtcNow + OnlineApp.Patience;
        while (Tokens() == opened && second.server.Pushes.OpenChannels == 0 && DateTime.UtcNow < deadline)
        {
            app.m.host.Frames();
            await Task.Delay(20);
        }
        await second.server.Pushes.SendAsync(identity, "carol-id", new Dictionary<string, string> { ["Type"] = "buddyRequestACK", ["Action"] = "accept", ["BuddyName"] = "Carol" });
        app.Until(() => Toast.instance!.messageText.text == "Carol Accepetd Your Buddy Request", "the answer's toast on the new server");
        Assert.NotEqual("", token);
    }
}
