using System.Text;
using System.Text.Json;
using Zelquist.identity;
using Zelquist.menu;
using Zelquist.settings;
using Zelquist.StandInProvider;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.identity;

/// <summary>Whole sign-ins in the headless app against the stand-in providers over real HTTP on loopback.</summary>
public class SignInFlowTests : IClassFixture<SignInRig>
{
    private readonly SignInRig rig;

    public SignInFlowTests(SignInRig rig)
    {
        this.rig = rig;
    }

    /// <summary>
    /// Reads the "sub" claim out of an ID token, the middle of its three dot-separated parts. The
    /// signature is not looked at, as the tests only ask whose token was sent.
    /// </summary>
    private static string Subject(string idToken)
    {
        var payload = idToken.Split('.')[1].Replace('-', '+').Replace('_', '/');
        // Tokens drop the base64 padding, which FromBase64String insists on. A payload of 10
        // characters gets (4 - 2) % 4 = 2 signs; one of 12 gets none, because the outer remainder
        // turns 4 into 0.
        payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
        return JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(payload))).RootElement.GetProperty("sub").GetString()!;
    }

    [Fact]
    public void A_social_login_brings_the_id_the_name_the_email_and_the_picture_and_proves_it_to_the_server()
    {
        using var app = rig.Start().Connect();
        rig.social.NextLoginUser = SignInRig.Ada;
        app.SignInSocial();
        // The name comes from the graph after the login itself, so waiting for it covers both
        // steps.
        app.Until(() => GameManager.playerName == "Ada Lovelace", "the name from the graph");

        Assert.Equal(SignInRig.Ada.Subject, app.Read(() => GameManager.myUserAuthID));
        Assert.Equal(SignInRig.Ada.Subject, app.Read(() => GameManager.myFbId));
        Assert.Equal("ada@example.org", app.Read(() => GameManager.myEmail));
        Assert.Equal(rig.social.GraphBase.AbsoluteUri.TrimEnd('/') + "/" + SignInRig.Ada.Subject + GraphApi.PicturePath,
            app.Read(() => GameManager.myFbPicLink));
        var picture = app.Read(() => GameManager.myTexture)!;
        // Same compares references: the menu, the popup and the lobby must share the one
        // downloaded sprite, not hold look-alikes.
        Assert.Same(picture, app.Read(() => GameManager.FBTexture));
        Assert.Same(picture, app.m.Read(x => x.playerProfileImage!.sprite));
        Assert.Same(picture, app.m.Read(x => x.playerProfileImageOnPopup!.sprite));
        Assert.Same(picture, app.m.Read(x => x.MyImageOnSerching!.sprite));
        Assert.Equal((240, 240), (picture.width, picture.height));
        Assert.Equal("Hi, Ada Lovelace", app.m.Read(x => x.playerProfileName!.text));
        Assert.Equal("Logout", app.m.Read(x => x.FBButtonText!.text));
        Assert.Equal(1, app.m.Count("Fresh_FB_Login"));
        Assert.Equal(1, app.browser.opened);

        // Profile messages sent without a token are left out here. The NotEmpty check below is
        // needed because All passes on an empty list.
        var proved = app.Sent("profile").Where(p => p.TryGetProperty("IdToken", out _)).ToList();
        Assert.NotEmpty(proved);
        Assert.All(proved, p =>
        {
            Assert.Equal("FBLogin", p.GetProperty("LoginType").GetString());
            Assert.Equal(SignInRig.Ada.Subject, p.GetProperty("UserAuthID").GetString());
            Assert.Equal(SignInRig.Ada.Subject, Subject(p.GetProperty("IdToken").GetString()!));
        });

        // Logging out keeps the name; the next login is fresh again.
        app.m.Do(x => x.OnFbButtonClick());
        // Read with no wait in between: a press while logged in logs out within the click itself.
        Assert.Equal(0, app.Read(() => GameManager.FBLoggedIn));
        Assert.Equal("Ada Lovelace", app.Read(() => GameManager.playerName));
        Assert.Equal(app.m.device.deviceUniqueIdentifier, app.Read(() => GameManager.myUserAuthID));
        Assert.Equal("avatars/0", app.Read(() => GameManager.myTexture!.name));
        Assert.Null(app.Read(() => GameManager.FBTexture));
        Assert.Equal("", app.Read(() => GameManager.myEmail));
        rig.social.NextLoginUser = SignInRig.Alan;
        app.SignInSocial();
        app.Until(() => GameManager.playerName == "Alan Turing", "the second user's name");
        // Ada's address must not come back with the second user's login.
        Assert.Equal("", app.Read(() => GameManager.myEmail));
        Assert.Equal(2, app.m.Count("Fresh_FB_Login"));
    }

    /// <summary>
    /// Counts fresh logins in the analytics file, so those of earlier starts in the same folder
    /// count too. The flush comes first because events may not have reached the file yet. Each
    /// matching line counts once, and a missing file gives 0.
    /// </summary>
    private static int FreshLogins(SignInApp app, string folder)
    {
        app.m.host.Run(() => Zelquist.online.FireBaseManager.analytics!.Flush(TimeSpan.FromSeconds(5)));
        var file = Path.Combine(folder, Zelquist.online.FireBaseManager.AnalyticsFileName);
        return File.Exists(file) ? File.ReadLines(file).Count(l => l.Contains("\"Fresh_FB_Login\"", StringComparison.Ordinal)) : 0;
    }

    [Fact]
    public void An_apple_sign_in_stores_the_md5_identity_and_the_name_the_provider_gives()
    {
        using var app = rig.Start().Connect();
        // The provider names a user only in the first sign-in: a user of this test alone.
        var grace = SignInRig.Grace with { Subject = "001234." + Guid.NewGuid().ToString("N") + ".1234" };
        // The provider has to know the new user before the next login can name it. The "N" format
        // gives 32 hex digits without dashes, so the subject keeps the dotted form of an Apple
        // user id.
        rig.apple.AddUser(grace);
        rig.apple.NextLoginUser = grace;
        app.m.Do(x => x.OnClickApple());
        app.Until(() => GameManager.AppleLoggedIn == 1, "signed in with Apple");
        app.Settled();

        Assert.Equal(grace.Subject, app.Read(() => GameManager.myAppleUserID));
        // Two ids are kept: the provider's raw subject, and its MD5 as the player's identity.
        Assert.Equal(AppleLoginHandler.CreateMD5(grace.Subject), app.Read(() => GameManager.myUserAuthID));
        Assert.Equal("Grace Hopper", app.Read(() => GameManager.playerName));
        Assert.Equal("grace@example.org", app.Read(() => GameManager.myEmail));
        Assert.Equal("Logout", app.m.Read(x => x.AppleButtonText!.text));
        Assert.Equal(0, app.m.Count("Fresh_FB_Login"));

        var proved = app.Sent("profile").Last(p => p.TryGetProperty("IdToken", out _));
        Assert.Equal("AppleLogin", proved.GetProperty("LoginType").GetString());
        Assert.Equal(AppleLoginHandler.CreateMD5(grace.Subject), proved.GetProperty("UserAuthID").GetString());
        // The token carries the raw subject while UserAuthID carries the hash, so the two agree
        // only once the subject is hashed.
        Assert.Equal(grace.Subject, Subject(proved.GetProperty("IdToken").GetString()!));

        // Signing out keeps the Apple user id and the name; the identity is the device's again.
        app.m.Do(x => x.OnClickApple());
        Assert.Equal(0, app.Read(() => GameManager.AppleLoggedIn));
        Assert.Equal(app.m.device.deviceUniqueIdentifier, app.Read(() => GameManager.myUserAuthID));
        Assert.Equal("", app.Read(() => GameManager.myEmail));
        Assert.Equal(grace.Subject, app.Read(() => GameManager.myAppleUserID));
        Assert.Equal("Grace Hopper", app.Read(() => GameManager.playerName));
    }

    public static TheoryData<string> Failures => new() { "cancel", "provider down", "expired token", "apple cancel" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_login_that_fails_leaves_a_guest_with_name_and_avatar_kept(string failure)
    {
        // Name and avatar differ from the defaults on purpose: a failed login that reset the
        // avatar would show avatars/0 instead of avatars/3.
        var store = MenuFixtures.NamedPlayer("Rita");
        store.SetInt(PrefKeys.myAvatar, 3);
        // With the provider down, the social login is sent to a loopback port where no answer is
        // expected; the other cases use the rig's working address.
        var settings = failure == "provider down" ? rig.Settings(socialAuthority: "http://127.0.0.1:9/") : rig.Settings();
        // An app clock two hours ahead finds every fresh ID token expired.
        var clock = failure == "expired token" ? new ShiftedClock(TimeSpan.FromHours(2)) : null;
        using var app = rig.Start(store, settings: settings, clock: clock).Connect();
        // The cancel cases tell the provider to turn the next login away. The other two name a
        // valid user, so that only the dead address or the shifted clock can make them fail.
        if (failure == "cancel") rig.social.CancelNextLogin();
        else if (failure == "apple cancel") rig.apple.CancelNextLogin();
        else rig.social.NextLoginUser = SignInRig.Ada;

        if (failure == "apple cancel") app.m.Do(x => x.OnClickApple());
        else app.m.Do(x => x.OnFbButtonClick());
        // A failed login ends in the state it began in, so there is no change for Until to wait
        // on.
        app.Settled();

        Assert.Equal(0, app.Read(() => GameManager.FBLoggedIn));
        Assert.Equal(0, app.Read(() => GameManager.AppleLoggedIn));
        Assert.Equal(app.m.device.deviceUniqueIdentifier, app.Read(() => GameManager.myUserAuthID));
        Assert.Equal("Rita", app.Read(() => GameManager.playerName));
        Assert.Equal("avatars/3", app.Read(() => GameManager.myTexture!.name));
        Assert.Equal("Continue with FB", app.m.Read(x => x.FBButtonText!.text));
        Assert.Equal("Sign in with Apple", app.m.Read(x => x.AppleButtonText!.text));
        Assert.Equal(0, app.m.Count("Fresh_FB_Login"));
        // Asks for a profile message after the failure, so that the last one sent shows the login
        // type in force now.
        app.m.Do(x => x.SetupPlayerNameOnProfile());
        var profiles = app.Sent("profile");
        Assert.Equal("DeviceLogin", profiles.Last().GetProperty("LoginType").GetString());
        Assert.DoesNotContain(profiles, p => p.TryGetProperty("IdToken", out _));
        // Passes when there is no vault file or when the file holds no refresh token; the file is
        // read only if it exists.
        Assert.False(File.Exists(Path.Combine(app.m.dataFolder, TokenVault.FileName))
                     && File.ReadAllText(Path.Combine(app.m.dataFolder, TokenVault.FileName)).Contains("refreshToken"));
    }

    [Fact]
    public void A_stored_login_is_renewed_silently_at_start_and_a_revoked_one_logs_out()
    {
        // All three starts share this store and the folder below, so to the app they are one
        // player's device started again. Each using block ends before the next start opens the
        // same folder.
        var store = MenuFixtures.NamedPlayer("Rita");
        var folder = Directory.CreateTempSubdirectory("zelquist-signin-").FullName;
        try
        {
            using (var first = rig.Start(store, folder))
            {
                rig.social.NextLoginUser = SignInRig.Ada;
                first.SignInSocial();
                first.Until(() => GameManager.playerName == "Ada Lovelace", "the name");
            }
            var vault = Path.Combine(folder, TokenVault.FileName);
            // On Unix the file must be readable and writable by its owner alone. GetUnixFileMode
            // is not supported on Windows, hence the guard.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(vault));

            using (var second = rig.Start(store, folder).Connect())
            {
                // No button is pressed in this start: the renewal has to come from the start
                // itself, and the picture is the sign that it reached the graph.
                second.Until(() => GameManager.FBTexture != null, "the picture after the silent renewal");
                second.Settled();
                // No browser and no opened address is what makes the renewal silent.
                Assert.Equal(0, second.browser.opened);
                Assert.Empty(second.m.device.openedUrls);
                Assert.Equal(1, second.Read(() => GameManager.FBLoggedIn));
                Assert.Equal(SignInRig.Ada.Subject, second.Read(() => GameManager.myUserAuthID));
                // The first start's login was fresh; the renewal is not.
                Assert.Equal(1, FreshLogins(second, folder));
                var proved = second.Sent("profile").Last(p => p.TryGetProperty("IdToken", out _));
                Assert.Equal(SignInRig.Ada.Subject, Subject(proved.GetProperty("IdToken").GetString()!));
            }

            // Revoked while no app is running, so the third start learns of it only when it tries
            // to renew.
            rig.social.RevokeRefreshTokens(SignInRig.Ada.Subject);
            using (var third = rig.Start(store, folder))
            {
                // The login is stored as valid, so the flag has to fall during this start;
                // settling then lets the logout finish.
                third.Until(() => GameManager.FBLoggedIn == 0, "logged out after the failed renewal");
                third.Settled();
                Assert.Equal(0, third.browser.opened);
                Assert.Empty(third.m.device.openedUrls);
                Assert.Equal(third.m.device.deviceUniqueIdentifier, third.Read(() => GameManager.myUserAuthID));
                Assert.Equal("", third.Read(() => GameManager.myFbId));
                Assert.Equal("Ada Lovelace", third.Read(() => GameManager.playerName));
                Assert.Equal("Continue with FB", third.m.Read(x => x.FBButtonText!.text));
                // The refused token must be gone from the vault, though the file itself remains.
                Assert.DoesNotContain("refreshToken", File.ReadAllText(vault));
            }
        }
        finally
        {
            // In the finally block, so the folder with its tokens goes even when an assertion
            // fails; by then the apps using it have been disposed.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// A press on the signed-in provider's own button is a logout, and on the other one a switch,
    /// so no row ends with both flags at 1.
    /// </summary>
    public static TheoryData<string, string, int, int> CrossLogout => new()
    {
        // signed in with, button, then FBLoggedIn, AppleLoggedIn
        { "social", "social", 0, 0 },
        { "social", "apple", 0, 1 },
        { "apple", "apple", 0, 0 },
        { "apple", "social", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(CrossLogout))]
    public void Signing_in_with_one_provider_logs_out_of_the_other(string signedIn, string button, int fb, int apple)
    {
        using var app = rig.Start();
        // Both providers get a user up front, because the rows differ in which of them is asked.
        rig.social.NextLoginUser = SignInRig.Ada;
        rig.apple.NextLoginUser = SignInRig.Grace;
        if (signedIn == "social") app.SignInSocial();
        else
        {
            app.m.Do(x => x.OnClickApple());
            app.Until(() => GameManager.AppleLoggedIn == 1, "signed in with Apple");
        }
        app.Settled();

        if (button == "social") app.m.Do(x => x.OnFbButtonClick());
        else app.m.Do(x => x.OnClickApple());
        app.Settled();

        // Both flags are taken in one Read, so they belong to the same moment; the app's log goes
        // into the message to explain a mismatch.
        var state = app.Read(() => (GameManager.FBLoggedIn, GameManager.AppleLoggedIn));
        Assert.True(state == (fb, apple), $"signed in {state}, expected {(fb, apple)}; log:\n" + app.Log());
        // The flags decide the identity: row "social", "apple" ends with 0 and 1, so Grace's MD5
        // is expected, and a row ending 0 and 0 expects the device id.
        var expected = fb == 1 ? SignInRig.Ada.Subject
            : apple == 1 ? AppleLoginHandler.CreateMD5(SignInRig.Grace.Subject)
            : app.m.device.deviceUniqueIdentifier;
        Assert.Equal(expected, app.Read(() => GameManager.myUserAuthID));
        // The profile's buttons follow once the login's profile request is answered, a frame or more later.
        string fbText = fb == 1 ? "Logout" : "Continue with FB", appleText = apple == 1 ? "Logout" : "Sign in with Apple";
        app.Until(() => MainMenu.instance!.FBButtonText!.text == fbText && MainMenu.instance.AppleButtonText!.text == appleText,
            $"the buttons read \"{fbText}\" and \"{appleText}\"");
    }

    [Fact]
    public void A_wipe_out_after_a_social_login_sends_the_social_identity_then_the_player_is_a_guest()
    {
        using var app = rig.Start().Connect();
        rig.social.NextLoginUser = SignInRig.Ada;
        app.SignInSocial();
        app.m.Do(x => x.OpenWipeOutPanel());
        app.m.Settle();
        app.m.Do(x => x.WipeOutClicked());

        // The message has to be made while the social identity still holds. If the logout came
        // first, it would carry the device id and not name Ada's data.
        var wipe = Assert.Single(app.Sent("wipeout"));
        Assert.Contains(SignInRig.Ada.Subject, wipe.GetRawText());
        Assert.Equal(0, app.Read(() => GameManager.FBLoggedIn));
        Assert.Equal(app.m.device.deviceUniqueIdentifier, app.Read(() => GameManager.myUserAuthID));
        Assert.Equal("Data wiped out. You can login back.", app.Read(() => Toast.instance!.messageText.text));
        // The button is disabled after a wipe, so a second press cannot send another one.
        Assert.False(app.m.Read(x => x.WipeOutData!.interactable));
    }

    /// <summary>
    /// Moves only the time of day: a token issued at 12:00 is judged at 14:00. Timers and elapsed
    /// time still come from the base class, so waits and timeouts run at their normal pace.
    /// </summary>
    private sealed class ShiftedClock(TimeSpan shift) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + shift;
    }
}
