/*
 * Follows one message from the feedback panel to the server's store: the app connects, the address
 * it was given is checked, the text is typed and sent, and the record is read back from the store
 * in this process.
 */
using Zelquist.Core.online.services;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>Feedback from the real panel reaching the real server at the address its configuration gives.</summary>
public class FeedbackToServerTests
{
    [Fact]
    public async Task The_feedback_panel_posts_to_the_servers_own_endpoint()
    {
        await using var server = await LiveGameServer.StartAsync();
        using var app = new OnlineApp(server.Config(), "Rita");
        app.Connected();
        Assert.Equal($"http://127.0.0.1:{server.port}{ServicePaths.Feedback}", app.m.host.Read(() => GameManager.feedbackLink));

        app.m.Do(x => x.OpenFeedback());
        app.m.Settle();
        app.m.Tap(app.m.Read(x => x.feedbackInputField!).view);
        app.m.host.Type("the orbs are lovely");
        app.Tap("Scalar/Panels/feedbackPanel/Card/Send");
        app.Until(() => Toast.instance!.messageText.text == "Feedback Sent!", "the feedback is acknowledged");

        // The earliest possible date and a limit of 10 would let a duplicate through, so
        // Assert.Single also proves that one tap stored one record.
        var stored = await server.server.Store.ListFeedbackAsync(DateTimeOffset.MinValue, 10);
        var body = FeedbackBody.Read(Assert.Single(stored).Body);
        Assert.Equal("the orbs are lovely", body!.Message);
        Assert.Equal("Rita", body.Name);
    }
}
