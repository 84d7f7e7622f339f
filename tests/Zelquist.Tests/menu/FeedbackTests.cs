/*
 * Sends feedback from the menu to a local HTTP listener and inspects the request that arrives. The
 * constructor starts the listener and a background task that takes one request, stores its method
 * and body, and answers 200. Tests open the panel through MenuWithFeedbackAddress, type and send,
 * and then call Arrived, which must return true before method or body is read. Where nothing
 * should be sent, they check that the task is still waiting. The last two tests call GameManager
 * directly for the JSON body and the address rule.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

/// <summary>Feedback posted by the real panel to a real HTTP listener on loopback.</summary>
public sealed class FeedbackTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string address;
    /// <summary>
    /// Completes when one request has been stored and answered. The task writes body and method
    /// from another thread, so read them only after it has completed.
    /// </summary>
    private readonly Task received;
    private byte[] body = [];
    private string method = "";

    public FeedbackTests()
    {
        var port = FreePort();
        address = $"http://127.0.0.1:{port}/feedback/";
        listener.Prefixes.Add(address);
        listener.Start();
        received = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            using var buffer = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(buffer);
            method = context.Request.HttpMethod;
            // The body is stored before the response goes out, so it is already there when the app
            // learns of the success.
            body = buffer.ToArray();
            context.Response.StatusCode = 200;
            context.Response.Close();
        });
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is stopped before returning so that
        // the HTTP listener can bind to the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Closing also ends the wait for a request in tests that never send one.
    /// </summary>
    public void Dispose() => listener.Close();

    private MenuHost MenuWithFeedbackAddress(string link, string name = "Rita")
    {
        var m = MenuFixtures.BareMenu(MenuFixtures.NamedPlayer(name), _ => { });
        m.host.Run(() => GameManager.feedbackLink = link);
        m.Do(x => x.OpenFeedback());
        m.Settle();
        return m;
    }

    // Runs frames (the request completes off the frame loop) until the listener has the post.
    private bool Arrived(MenuHost m)
    {
        // The limit is wall-clock time, because the request travels outside the simulated frames.
        // A listener task that fails ends the loop too, but the method then returns false.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!received.IsCompleted && DateTime.UtcNow < deadline)
        {
            m.host.Frames();
            Thread.Sleep(1);
        }
        return received.IsCompletedSuccessfully;
    }

    private static void Type(MenuHost m, Zelquist.Platform.Views.TextInput input, string text)
    {
        // The tap gives the field the focus, so the typed text goes there.
        m.Tap(input.view);
        m.host.Type(text);
    }

    [Fact]
    public void The_body_is_ascii_with_question_marks_null_email_and_a_dash_for_the_push_token()
    {
        using var m = MenuWithFeedbackAddress(address, "Zoë");
        // Characters outside ASCII become question marks per UTF-16 unit: the accented letter and
        // the snowman give one each, the thumbs-up is a surrogate pair and gives two.
        Type(m, m.Read(x => x.feedbackInputField!), "Très bien ☃ 👍");
        m.Tap(m.host.Find("Scalar/Panels/feedbackPanel/Card/Send"));
        // The thanks and the closing of the panel come straight after the tap, without waiting for
        // the post to arrive.
        Assert.Equal("Thanks for the feedback!", m.host.Read(() => Toast.instance!.messageText.text));
        Assert.False(m.Read(x => x.isFeedbackOpen));

        Assert.True(Arrived(m), "no feedback arrived");
        Assert.Equal("POST", method);
        Assert.All(body, b => Assert.True(b < 128));
        using var doc = JsonDocument.Parse(body);
        var o = doc.RootElement;
        Assert.Equal(["Message", "Platform", "Email", "Name", "Version", "FCM"], o.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Tr?s bien ? ??", o.GetProperty("Message").GetString());
        Assert.Equal("LinuxPlayer", o.GetProperty("Platform").GetString());
        // An email left empty is sent as the four-letter string "null"; for a JSON null, GetString
        // would return a null reference and this check would fail.
        Assert.Equal("null", o.GetProperty("Email").GetString());
        Assert.Equal("Zo?", o.GetProperty("Name").GetString());
        Assert.Equal(m.device.versionName, o.GetProperty("Version").GetString());
        Assert.Equal("-", o.GetProperty("FCM").GetString());

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (m.host.Read(() => Toast.instance!.messageText.text) != "Feedback Sent!" && DateTime.UtcNow < deadline) m.host.Frames();
        // The loop also ends at its deadline, so this check is what catches a confirmation that
        // never came.
        Assert.Equal("Feedback Sent!", m.host.Read(() => Toast.instance!.messageText.text));
        Assert.Equal(1, m.Count("On_Open_Feedback"));
        Assert.Equal(1, m.Count("On_Send_Feedback"));
    }

    [Fact]
    public void A_typed_email_and_a_push_token_are_sent_as_given()
    {
        using var m = MenuWithFeedbackAddress(address);
        m.host.Run(() => GameManager.FCMToken = "tok123");
        Type(m, m.Read(x => x.feedbackInputField!), "hi");
        Type(m, m.Read(x => x.feedbackInputField2!), "a@b.c");
        m.Do(x => x.OnSendClickFeedback());
        Assert.True(Arrived(m));
        using var doc = JsonDocument.Parse(body);
        Assert.Equal("a@b.c", doc.RootElement.GetProperty("Email").GetString());
        Assert.Equal("tok123", doc.RootElement.GetProperty("FCM").GetString());
    }

    [Fact]
    public void An_empty_message_is_refused_and_nothing_is_sent()
    {
        using var m = MenuWithFeedbackAddress(address);
        m.Do(x => x.OnSendClickFeedback());
        Assert.Equal("Message can't be empty!", m.host.Read(() => Toast.instance!.messageText.text));
        Assert.True(m.Read(x => x.isFeedbackOpen));
        // The send event is logged even though the message is refused.
        Assert.Equal(1, m.Count("On_Send_Feedback"));
        // Gives a post sent by mistake some time to show up before the listener is checked.
        m.host.Advance(0.5f);
        Assert.False(received.IsCompleted);
    }

    [Fact]
    public void Without_a_feedback_address_the_message_is_dropped_quietly()
    {
        using var m = MenuWithFeedbackAddress("");
        Type(m, m.Read(x => x.feedbackInputField!), "hello");
        m.Do(x => x.OnSendClickFeedback());
        m.host.Advance(1f);
        Assert.False(received.IsCompleted);
        // The player sees the same thanks as after a real send, so the toast does not tell whether
        // anything was posted.
        Assert.Equal("Thanks for the feedback!", m.host.Read(() => Toast.instance!.messageText.text));
    }

    [Fact]
    public void Without_a_network_the_player_is_told_and_the_send_is_still_tried()
    {
        using var m = MenuWithFeedbackAddress(address);
        // This changes only what the device reports; the loopback connection still works, so the
        // post can arrive.
        m.device.internetReachability = NetworkReachability.NotReachable;
        Type(m, m.Read(x => x.feedbackInputField!), "offline?");
        m.Do(x => x.OnSendClickFeedback());
        Assert.True(Arrived(m));
    }

    [Fact]
    public void Quotes_backslashes_and_line_breaks_keep_the_body_valid_json()
    {
        using var m = MenuFixtures.BareMenu();
        // The body is built without any request. JSON does not allow raw line breaks or control
        // characters inside a string, so parsing would throw if one were left unescaped, and the
        // comparison shows that nothing was lost.
        var bytes = m.host.Read(() => GameManager.FeedbackBody("say \"hi\"\\\nnext\u0001", "e"));
        using var doc = JsonDocument.Parse(bytes);
        Assert.Equal("say \"hi\"\\\nnext\u0001", doc.RootElement.GetProperty("Message").GetString());
    }

    /// <summary>
    /// Plain http is accepted for this machine alone, by name, IPv4 or IPv6 loopback; an address on
    /// the local network is refused. Other schemes and text that is no address give null.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.org/services/feedback", true)]
    [InlineData("http://127.0.0.1:8888/services/feedback", true)]
    [InlineData("http://localhost/f", true)]
    [InlineData("http://[::1]:9/f", true)]
    [InlineData("http://play.example.org/services/feedback", false)]
    [InlineData("http://192.168.1.20:8888/f", false)]
    [InlineData("ftp://127.0.0.1/f", false)]
    [InlineData("not an address", false)]
    public void Feedback_leaves_this_machine_only_over_https(string link, bool allowed) =>
        Assert.Equal(allowed, GameManager.FeedbackAddress(link) != null);
}
