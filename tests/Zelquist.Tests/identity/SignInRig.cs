using System.Text.Json;
using Zelquist.identity;
using Zelquist.menu;
using Zelquist.Platform.Services;
using Zelquist.settings;
using Zelquist.StandInProvider;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.identity;

/// <summary>
/// Both stand-in providers on loopback (social and Apple) with their users, shared by the tests of a class; each
/// test starts the real app in the headless host against them with a browser that follows the login itself.
/// </summary>
public sealed class SignInRig : IAsyncLifetime
{
    /// <summary>
    /// Upper limit for Until and Sent. Both return as soon as their condition holds, so the length
    /// costs time only when a test is failing.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static readonly StandInUser Ada = new("10234567890123", "Ada", "Lovelace", "ada@example.org");
    /// <summary>
    /// The one social user without an e-mail address, for logins where that value is missing.
    /// </summary>
    public static readonly StandInUser Alan = new("10234567890456", "Alan", "Turing", null);
    public static readonly StandInUser NotAnImage = new("10234567890789", "Nora", "Page", "nora@example.org", PictureBehaviour.NotAnImage);
    public static readonly StandInUser TooLarge = new("10234567890790", "Tom", "Large", "tom@example.org", PictureBehaviour.TooLarge);
    /// <summary>
    /// The four seconds are below the ten-second picture timeout Start uses by default, so a test
    /// meant to reach the timeout passes a shorter pictureTimeout.
    /// </summary>
    public static readonly StandInUser TooSlow = new("10234567890791", "Sam", "Slow", "sam@example.org", PictureBehaviour.TooSlow,
        TimeSpan.FromSeconds(4));
    public static readonly StandInUser Grace = new("001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", "Grace", "Hopper", "grace@example.org");

    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the first test of the class.
    /// </summary>
    public StandInProvider.StandInProvider social { get; private set; } = null!;
    public StandInProvider.StandInProvider apple { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        social = await StandInProvider.StandInProvider.StartAsync(new StandInOptions { Flavour = ProviderFlavour.Social });
        apple = await StandInProvider.StandInProvider.StartAsync(new StandInOptions { Flavour = ProviderFlavour.Apple });
        // Each provider knows only its own users: Grace exists at the Apple one and the other five
        // at the social one.
        foreach (var u in new[] { Ada, Alan, NotAnImage, TooLarge, TooSlow }) social.AddUser(u);
        apple.AddUser(Grace);
    }

    public async Task DisposeAsync()
    {
        await social.DisposeAsync();
        await apple.DisposeAsync();
    }

    public SignInSettings Settings(string? socialAuthority = null) => new()
    {
        social = new ProviderSettings
        {
            authority = socialAuthority ?? social.Issuer.AbsoluteUri, clientId = social.ClientId, graphBase = social.GraphBase.AbsoluteUri,
        },
        apple = new ProviderSettings { authority = apple.Issuer.AbsoluteUri, clientId = apple.ClientId },
        allowHttpOnLoopback = true,
    };

    /// <summary>The app on the menu, signed in with nobody yet, its sign-in against the stand-ins.</summary>
    public SignInApp Start(MemoryKeyValueStore? store = null, string? folder = null, SignInSettings? settings = null,
        TimeProvider? clock = null, TimeSpan? pictureTimeout = null)
    {
        // Created outside the lambda so that the app and SignInApp.browser share one instance.
        var browser = new FollowingOpener();
        var setup = new SignInSetup
        {
            settings = settings ?? Settings(), browser = _ => browser, clock = clock ?? TimeProvider.System,
            pictureTimeout = pictureTimeout ?? TimeSpan.FromSeconds(10),
        };
        // A null folder keeps the host's own paths, while the sign-in setup is put in either way.
        var m = new MenuHost(store ?? MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu,
            adjust: o => (folder == null ? o : o with { paths = new FixedAppPaths(folder) }) with { signIn = setup });
        return new SignInApp(m, browser);
    }
}

/// <summary>The app of one test, with its following browser and, when connected, the socket server's frames.</summary>
public sealed class SignInApp : IDisposable
{
    public SignInApp(MenuHost m, FollowingOpener browser)
    {
        this.m = m;
        this.browser = browser;
        m.host.Frames(2);
    }

    public MenuHost m { get; }
    public FollowingOpener browser { get; }
    /// <summary>
    /// Stays null until Connect is called, and Sent dereferences it, so a test that reads frames
    /// must connect first.
    /// </summary>
    public LoopbackSocketServer? server { get; private set; }

    public SignInApp Connect()
    {
        server = new LoopbackSocketServer();
        server.ConnectApp(m.host);
        return this;
    }

    public T Read<T>(Func<T> read) => m.host.Read(read);

    /// <summary>
    /// Steps frames until the condition holds; on a timeout the test fails with the recent log
    /// lines, which show how far the login got.
    /// </summary>
    public void Until(Func<bool> done, string what)
    {
        if (m.host.RunUntil(done, SignInRig.Patience)) return;
        Assert.Fail("timed out waiting until " + what + "; log:\n" + Log());
    }

    /// <summary>The app's last log lines, for a failure's message.</summary>
    public string Log() => m.host.Read(() => string.Join("\n", AppLog.recent.TakeLast(30)));

    /// <summary>Waits until no login and no picture is under way any more.</summary>
    public void Settled() => Until(() => !FacebookManager.instance!.loginPending && !AppleLoginHandler.instabce!.loginPending
                                         && FacebookManager.instance.downloadsUnderWay == 0, "sign-in settled");

    /// <summary>
    /// Waits for a texture named under "pictures/" as well as the login flag, so a login that ends
    /// without such a picture times out here.
    /// </summary>
    public void SignInSocial()
    {
        m.Do(x => x.OnFbButtonClick());
        Until(() => GameManager.FBLoggedIn == 1 && GameManager.myTexture?.name.StartsWith("pictures/", StringComparison.Ordinal) == true,
            "signed in with a picture");
        // The login flag and picture can be in place while a pending flag or download count is
        // still set, so this waits for those too.
        Settled();
    }

    /// <summary>The "profile" messages sent so far, as their payloads.</summary>
    public List<JsonElement> Sent(string procedure, int atLeast = 1)
    {
        var deadline = DateTime.UtcNow + SignInRig.Patience;
        while (true)
        {
            // Reads from frame 0 on each round, so the list is rebuilt rather than added to. Clone
            // detaches each payload from its JsonDocument.
            var found = server!.Frames(m.host, 0)
                .Select(f => JsonDocument.Parse(f).RootElement)
                .Where(e => e.GetProperty("Procedure").GetString() == procedure)
                .Select(e => e.GetProperty("Data").Clone())
                .ToList();
            // On a timeout it returns what was found, possibly fewer than atLeast, so the caller
            // has to check the count.
            if (found.Count >= atLeast || DateTime.UtcNow > deadline) return found;
            // Stepping the app lets it send; the short sleep gives the socket's own work time to
            // run.
            m.host.Frames();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        server?.Dispose();
        m.Dispose();
    }
}
