using Zelquist.identity;
using Zelquist.online;
using Zelquist.settings;
using Zelquist.Tests.online.live;

namespace Zelquist.Tests.identity;

/// <summary>
/// The app signs in against the stand-in provider and proves it to the real game server, which trusts the app's
/// providers the way the server inside the app does.
/// </summary>
public class SignedInOnlineTests : IClassFixture<SignInRig>
{
    private readonly SignInRig rig;

    public SignedInOnlineTests(SignInRig rig)
    {
        this.rig = rig;
    }

    /// <summary>
    /// The login at the provider succeeds in both cases; only the server's answer differs, so the
    /// false case shows that a valid login alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_social_login_is_accepted_only_by_a_server_that_trusts_the_apps_provider(bool trusted)
    {
        var settings = rig.Settings();
        await using var server = await LiveGameServer.StartAsync(adjust: o => trusted ? EmbeddedServerProviders.Apply(o, settings) : o);
        using var app = new OnlineApp(server.Config(), "Guest Player", adjust: o => o with
        {
            signIn = new SignInSetup { settings = settings, browser = _ => new FollowingOpener() },
        });
        app.Connected();

        // Set before the button is pressed, because the following browser completes the login
        // without a further step from the test.
        rig.social.NextLoginUser = SignInRig.Ada;
        // The guest connection may already have brought a profile. Clearing the flag makes the
        // later checks speak only of the social identity.
        app.m.host.Run(() => GameManager.GetUserDataRecievd = false);
        app.m.Do(x => x.OnFbButtonClick());
        app.Until(() => GameManager.FBLoggedIn == 1 && GameManager.myUserAuthID == SignInRig.Ada.Subject, "signed in");
        if (trusted)
        {
            // The server answered the profile of the social identity: it took the ID token and bound this install.
            app.Until(() => GameManager.GetUserDataRecievd && SocketHandler.socketState == SocketState.Connected, "the server's profile");
            Assert.Equal(SignInRig.Ada.Subject, app.m.host.Read(() => GameManager.myUserAuthID));
        }
        else
        {
            // The refusal is looked for in the app's log, so changing that message's wording
            // breaks this wait.
            app.Until(() => AppLog.recent.Any(l => l.Contains("does not accept this identity", StringComparison.Ordinal)),
                "the server's refusal");
            // Still false since the reset above: no profile arrived for the refused identity.
            Assert.False(app.m.host.Read(() => GameManager.GetUserDataRecievd));
        }
    }

    [Fact]
    public void The_server_inside_the_app_trusts_the_apps_providers_unless_it_names_its_own()
    {
        var settings = rig.Settings();
        var plain = new Zelquist.Server.Hosting.GameServerOptions();
        var applied = EmbeddedServerProviders.Apply(plain, settings);
        Assert.Equal(settings.social.authority, applied.Identity.Providers.FBLogin.Authority);
        Assert.Equal(settings.apple.clientId, applied.Identity.Providers.AppleLogin.Audiences);
        Assert.True(applied.Identity.AllowHttpOnLoopback);
        Assert.Equal(rig.social.GraphBase.Host + ":" + rig.social.GraphBase.Port, applied.PictureHost);

        // Names only the social provider, yet Apply must hand back the very same object: the app's
        // Apple provider is not mixed into a server's own choice.
        var own = plain with
        {
            Identity = new Zelquist.Server.Identity.IdentityOptions
            {
                Providers = new Zelquist.Server.Identity.ProvidersOptions
                {
                    FBLogin = new Zelquist.Server.Identity.ProviderOptions { Authority = "https://login.example.org/", Audiences = "x" },
                },
            },
        };
        Assert.Same(own, EmbeddedServerProviders.Apply(own, settings));
        // With nothing configured in the app there is nothing to copy, so the options come back as
        // the same instance.
        Assert.Same(plain, EmbeddedServerProviders.Apply(plain, SignInSettings.NotConfigured));
    }
}
