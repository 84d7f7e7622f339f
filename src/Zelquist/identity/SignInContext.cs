using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.Desktop;

namespace Zelquist.identity;

/// <summary>How the host wants sign-in done: the settings, the browser and the clock (tests inject theirs).</summary>
public sealed record SignInSetup
{
    private readonly SignInSettings given = SignInSettings.NotConfigured;
    private readonly Task<SignInSettings>? pending;

    /// <summary>The settings; when they are still being read (<see cref="reading"/>), waits for them.</summary>
    public SignInSettings settings
    {
        get => pending?.GetAwaiter().GetResult() ?? given;
        init => given = value;
    }

    /// <summary>Settings read on a worker thread, so start-up does not wait for the file and its reader's compiling.</summary>
    public Task<SignInSettings>? reading
    {
        init => pending = value;
    }

    /// <summary>Makes the browser of a login; by default the system browser through the device.</summary>
    public Func<App, IAuthorizationOpener>? browser { get; init; }

    public TimeProvider clock { get; init; } = TimeProvider.System;

    /// <summary>How long a picture may take to arrive before it is dropped.</summary>
    public TimeSpan pictureTimeout { get; init; } = PictureDownload.Timeout;
}

/// <summary>
/// What both sign-in managers of one app share: the settings, the two providers' logins, the token vault, the
/// HTTP clients for the graph and the pictures, and the ID token that the next profile message carries.
/// </summary>
public sealed class SignInContext
{
    public const string SocialScope = "openid public_profile email offline_access";
    public const string AppleScope = "openid name email";

    private static readonly AppSlot<SignInContext?> slot = new((SignInContext?)null);
    private int pictureNumber;

    private SignInContext(App app, SignInSetup setup, string dataFolder)
    {
        this.app = app;
        settings = setup.settings;
        var opener = setup.browser?.Invoke(app) ?? new SystemBrowserOpener(app);
        social = new ProviderLogin(settings.social, settings, opener, setup.clock, SocialScope);
        apple = new ProviderLogin(settings.apple, settings, opener, setup.clock, AppleScope);
        vault = new TokenVault(dataFolder);
        clock = setup.clock;
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        graph = new GraphApi(http, settings);
        pictures = new PictureDownload(PictureDownload.NewClient(), settings, setup.pictureTimeout);
    }

    /// <summary>Chooses how sign-in is done for <paramref name="app"/>; the host calls it before the managers start.</summary>
    public static void Configure(App app, SignInSetup setup, string dataFolder) =>
        slot.Set(app, new SignInContext(app, setup, dataFolder));

    /// <summary>This app's context; one that signs nobody in until the host configures it.</summary>
    public static SignInContext current
    {
        get
        {
            var app = App.Current;
            if (slot.In(app) is { } made) return made;
            var fallback = new SignInContext(app, new SignInSetup(), Path.Combine(Path.GetTempPath(), "zelquist-unset"));
            slot.Set(app, fallback);
            return fallback;
        }
    }

    public App app { get; }
    public SignInSettings settings { get; }
    public ProviderLogin social { get; }
    public ProviderLogin apple { get; }
    public TokenVault vault { get; }
    public GraphApi graph { get; }
    public PictureDownload pictures { get; }
    public TimeProvider clock { get; }

    /// <summary>The ID token of this run's latest login or renewal, for the provider it came from.</summary>
    public (string provider, string token, DateTimeOffset expires)? proof { get; set; }

    /// <summary>The ID token the profile message carries now: the signed-in provider's, while it is valid.</summary>
    public string ProofFor(string provider) =>
        proof is { } p && p.provider == provider && p.expires > clock.GetUtcNow() ? p.token : "";

    /// <summary>A sprite the renderer can draw (the headless host keeps a named handle without pixels).</summary>
    public Sprite MakeSprite(DownloadedPicture picture)
    {
        var name = "pictures/" + (++pictureNumber).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return app.resources is IRuntimePictures runtime
            ? runtime.AddPicture(name, picture.width, picture.height, picture.rgba)
            : new Sprite(name, picture.width, picture.height);
    }
}
