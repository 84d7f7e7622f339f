/*
 * Checks how a social or Apple identity is proven: a signed provider token binds an install's own
 * token to the identity, and later connections from that install need only their own. SignInAsync
 * carries most tests: it connects, sends a profile and returns either the answer or null for a
 * closed connection, which AssertRefused then examines. Tests share the server and both providers,
 * so each one makes new ids and tokens to keep its bindings apart. Where an outcome must leave a
 * trace or none, the server's Store is read directly.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Identity;
using Zelquist.Server.Tests.StandIn;
using Zelquist.StandInProvider;

namespace Zelquist.Server.Tests.Live;

/// <summary>
/// A real server whose providers are two stand-in OpenID Connect providers (the social network's and Apple's
/// flavour) on loopback, their keys fetched over HTTP like a real provider's.
/// </summary>
public sealed class SocialServerFixture : IAsyncLifetime
{
    public StandInProvider.StandInProvider Social { get; private set; } = null!;
    public StandInProvider.StandInProvider Apple { get; private set; } = null!;
    public LiveServer Live { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // The providers start before the server, because their issuer addresses and client ids go
        // into its options.
        Social = await StandInProvider.StandInProvider.StartAsync(new StandInOptions { Flavour = ProviderFlavour.Social });
        Apple = await StandInProvider.StandInProvider.StartAsync(new StandInOptions { Flavour = ProviderFlavour.Apple });
        // The provider's client id stands second in a comma-separated list, so tokens are accepted
        // only if the whole list is read and the space is trimmed.
        ProviderOptions Of(StandInProvider.StandInProvider provider) =>
            new() { Authority = provider.Issuer.AbsoluteUri, Audiences = "other-client, " + provider.ClientId };
        Live = await LiveServer.StartAsync(o => o with
        {
            PictureHost = Social.GraphBase.Authority,
            Identity = new IdentityOptions
            {
                AllowHttpOnLoopback = true,
                Providers = new ProvidersOptions { FBLogin = Of(Social), AppleLogin = Of(Apple) },
            },
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as it depends on the providers for their keys.
        await Live.DisposeAsync();
        await Social.DisposeAsync();
        await Apple.DisposeAsync();
    }
}

public class SocialIdentityTests(SocialServerFixture fixture) : IClassFixture<SocialServerFixture>
{
    private LiveServer Live => fixture.Live;
    private StandInProvider.StandInProvider Social => fixture.Social;
    private StandInProvider.StandInProvider Apple => fixture.Apple;

    /// <summary>
    /// The defaults make a token the server accepts, so a test changes just the one thing it is
    /// about. A negative lifetime gives an expired token, and claims can replace a standard one
    /// such as "iss".
    /// </summary>
    private static string Mint(StandInProvider.StandInProvider provider, string subject, string? audience = null, TimeSpan? lifetime = null,
        IReadOnlyDictionary<string, string>? claims = null) =>
        provider.MintIdToken(subject, audience ?? provider.ClientId, lifetime ?? TimeSpan.FromMinutes(20), claims);

    /// <summary>A social network's id: 14 decimal digits.</summary>
    private static string NewSocialId() => "1" + string.Concat(Guid.NewGuid().ToByteArray().Take(13).Select(b => (b % 10).ToString()));

    /// <summary>
    /// The device name comes from the first eight characters of the token, so the same install
    /// keeps the same name; a token shorter than that would throw here.
    /// </summary>
    private static ToServer.Profile Profile(string identity, string token, string loginType = LoginTypes.FBLogin, string idToken = "") =>
        new("device-of-" + token[..8], "-", "Social", identity, loginType, "", token, idToken);

    /// <summary>Connects as the install with this token and sends its profile; the profile answer, or null when the server closed as unproven.</summary>
    private async Task<(TestClient Client, ToClient.Profile? Answer)> SignInAsync(string identity, string token, string idToken = "",
        string loginType = LoginTypes.FBLogin)
    {
        // The client is returned on refusal too, because the caller needs its close status and has
        // to dispose it.
        var client = await Live.ClientAsync(identity, token);
        await client.SendAsync(Profile(identity, token, loginType, idToken));
        try
        {
            // Only the exception for a closed connection becomes null; others, such as a timeout,
            // still fail the test.
            return (client, await client.ExpectAsync<ToClient.Profile>());
        }
        catch (InvalidOperationException)
        {
            // The server closed the connection instead of answering.
            return (client, null);
        }
    }

    private static void AssertRefused(TestClient client) =>
        Assert.True(Protocol.IsIdentityNotProven((int?)client.CloseStatus, client.CloseStatusDescription),
            $"closed with {client.CloseStatus} {client.CloseStatusDescription}");

    [Fact]
    public async Task A_valid_token_binds_the_install_later_connections_need_none_and_a_second_install_gets_in_with_its_own()
    {
        var id = NewSocialId();
        // This token stands for one install. It is the value that gets bound, while the provider's
        // token is only shown to prove the identity.
        var laptop = TestClient.NewToken();
        var (first, answer) = await SignInAsync(id, laptop, Mint(Social, id));
        Assert.NotNull(answer);
        await first.DisposeAsync();

        // The bound install comes back with no provider token, by "profile" and by "did" alike.
        var (again, back) = await SignInAsync(id, laptop);
        Assert.NotNull(back);
        await again.DisposeAsync();
        // Here "did" is the first message, so the binding has to be recognised without a profile
        // before it.
        await using (var rejoin = await Live.ClientAsync(id, laptop))
        {
            await rejoin.SendAsync(rejoin.DidMessage(isPrivate: true));
            var room = await rejoin.StateAsync();
            Assert.Equal(GameState.Creating, room.currentState);
            // Leaves the room so that the identity has no game when the next installs connect.
            await rejoin.SendAsync(new ToServer.Leave(room.key, id));
        }

        // A second computer: unbound, it is refused; with its own sign-in it gets in, and the first still does.
        var desktop = TestClient.NewToken();
        // The identity is known and has a bound install, but this token is not the bound one and
        // comes without a proof.
        var (stranger, none) = await SignInAsync(id, desktop);
        Assert.Null(none);
        AssertRefused(stranger);
        await stranger.DisposeAsync();
        var (second, answered) = await SignInAsync(id, desktop, Mint(Social, id));
        Assert.NotNull(answered);
        await second.DisposeAsync();
        // A second binding must be added beside the first and not replace it.
        var (firstAgain, stillIn) = await SignInAsync(id, laptop);
        Assert.NotNull(stillIn);
        await firstAgain.DisposeAsync();

        var stored = await Live.Server.Store.GetIdentityAsync(id);
        Assert.True(stored!.IsSocial);
        // One binding for the laptop and one for the desktop: the refused attempt added none, and
        // coming back added no duplicate.
        Assert.Equal(2, stored.Bindings.Count);
    }

    [Fact]
    public async Task A_real_sign_in_at_the_provider_proves_the_identity_and_its_picture_shows_on_the_seat()
    {
        var user = new StandInUser(NewSocialId(), "Ada", "Lovelace", "ada@example.test");
        // The token comes from a sign-in at the provider here, where other tests mint one
        // directly.
        var login = await StandInClient.SignInAsync(Social, user);
        var token = TestClient.NewToken();
        var (client, answer) = await SignInAsync(user.Subject, token, login.IdentityToken);
        await using (client)
        {
            Assert.NotNull(answer);
            // The picture address the app builds from the graph, on the stand-in's host and port over plain http.
            var picture = $"{Social.GraphBase}/{user.Subject}/picture?width=240&height=240&type=square&redirect=true";
            // The fixture sets the server's PictureHost to this same host and port; the seat must
            // then show the link unchanged.
            await client.SendAsync(client.DidMessage(isPrivate: true) with { IsFB = true, ProfileLink = picture });
            var room = await client.StateAsync();
            var seat = room.players[Bots.MySeat(room, user.Subject)];
            // The flag is sent as true and shows on the seat as the number 1.
            Assert.Equal((1, picture), (seat.IsFB, seat.ProfileLink));
            await client.SendAsync(new ToServer.Leave(room.key, user.Subject));
        }

        // Apple: the app's identity is the digest of the subject the provider signed.
        var jun = new StandInUser("001234." + Guid.NewGuid().ToString("N") + ".1234", "Jun", "Takeda", "jun@example.test");
        var apple = await StandInClient.SignInAsync(Apple, jun, "openid email name offline_access");
        // The install token from the first half is used again, so one install can be bound to a
        // social and an Apple identity.
        var (signedIn, profile) = await SignInAsync(SubjectRule.AppleIdentity(jun.Subject), token, apple.IdentityToken, LoginTypes.AppleLogin);
        await using (signedIn) Assert.NotNull(profile);
    }

    /// <summary>
    /// The first value picks the token to build, the second only completes the failure message. A
    /// new row needs its own arm in the switch of the test, or it falls through to the garbage
    /// token.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "forged", "signed with a key the provider never published" },
        { "expired", "expired five minutes ago" },
        { "audience", "issued to another client" },
        { "subject", "for another user" },
        { "issuer", "naming the other provider as its issuer" },
        { "garbage", "not a token at all" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_bad_provider_token_without_a_bound_install_is_refused_as_unproven(string kind, string what)
    {
        var id = NewSocialId();
        // Each arm spoils one thing and leaves the rest valid, so a refusal points to that one
        // check. For "subject" the token is good but belongs to another new id.
        var idToken = kind switch
        {
            "forged" => Social.MintForgedIdToken(id, Social.ClientId, TimeSpan.FromMinutes(20)),
            "expired" => Mint(Social, id, lifetime: TimeSpan.FromMinutes(-5)),
            "audience" => Mint(Social, id, audience: "someone-elses-app"),
            "subject" => Mint(Social, NewSocialId()),
            "issuer" => Mint(Social, id, claims: new Dictionary<string, string> { ["iss"] = Apple.Issuer.AbsoluteUri }),
            _ => "eyJhbGciOiJub25lIn0.e30.",
        };
        var (client, answer) = await SignInAsync(id, TestClient.NewToken(), idToken);
        await using (client)
        {
            Assert.True(answer is null, $"a token {what} was taken");
            AssertRefused(client);
        }
        // A refused sign-in must leave nothing behind, or the id would already exist when its
        // owner first comes.
        Assert.Null(await Live.Server.Store.GetIdentityAsync(id));
    }

    [Fact]
    public async Task An_apple_identity_is_the_md5_of_the_tokens_subject()
    {
        var subject = "001234." + Guid.NewGuid().ToString("N") + ".1234";
        var token = TestClient.NewToken();
        // A subject itself is no Apple identity, only its digest is.
        var plain = "001234" + Guid.NewGuid().ToString("N");
        // The token is properly signed and its subject equals the claimed identity, which would be
        // enough for a social id but is refused for an Apple one.
        var (raw, refused) = await SignInAsync(plain, token, Mint(Apple, plain), LoginTypes.AppleLogin);
        Assert.Null(refused);
        AssertRefused(raw);
        await raw.DisposeAsync();

        var id = SubjectRule.AppleIdentity(subject);
        var (client, answer) = await SignInAsync(id, token, Mint(Apple, subject), LoginTypes.AppleLogin);
        await using (client) Assert.NotNull(answer);
        // No provider token this time: the binding made just before is enough for Apple sign-ins
        // as well.
        var (later, back) = await SignInAsync(id, token, loginType: LoginTypes.AppleLogin);
        await using (later) Assert.NotNull(back);
    }

    [Fact]
    public async Task A_wiped_social_identity_comes_back_at_once_with_a_fresh_token_and_nothing_of_its_data()
    {
        var id = NewSocialId();
        var token = TestClient.NewToken();
        var (client, answer) = await SignInAsync(id, token, Mint(Social, id));
        Assert.NotNull(answer);
        // Writes a win straight to the store, so there is something to wipe without playing a
        // game. The id in the room key and the loser's name keeps them unique.
        await Live.Server.Store.RecordResultAsync("social-" + id, [new(id, true), new("loser-" + id, false)], DateTimeOffset.UtcNow);
        await using (client)
        {
            // Reading the win back first proves that the data was there, so the zeros at the end
            // come from the wipe.
            await client.SendAsync(Profile(id, token));
            Assert.Equal(1, (await client.ExpectAsync<ToClient.Profile>()).Wins);
            await client.SendAsync(new ToServer.Wipeout(id));
            // The test waits for no answer to the wipe. The leaderboard request sent after it
            // serves as a marker: once its answer is in, the wipe before it has been handled.
            await client.SendAsync(new ToServer.Leaderboard(id));
            await client.ExpectAsync<ToClient.Leaderboard>();
        }

        // The wiped install's binding went with the data: only a provider's fresh proof opens the id now.
        var (unbound, none) = await SignInAsync(id, token);
        Assert.Null(none);
        AssertRefused(unbound);
        await unbound.DisposeAsync();
        // Both tokens are new: the install's own, and the provider's proof that binds it.
        var (fresh, profile) = await SignInAsync(id, TestClient.NewToken(), Mint(Social, id));
        await using (fresh)
        {
            // The recorded win would show here as 1 if the wipe had left it.
            Assert.Equal((0, 0, 0), (profile!.Wins, profile.Losses, profile.Buddies.Count));
        }
    }

    [Fact]
    public async Task A_device_squatter_on_a_social_id_loses_it_once_the_owner_proves()
    {
        var id = NewSocialId();
        var squatterToken = TestClient.NewToken();
        // A device sign-in is let in on this id because nobody has proven it yet, and that binds
        // the squatter's token.
        await using (var squatter = await Live.ClientAsync(id, squatterToken))
        {
            Assert.NotNull(await squatter.ProfileAsync());
        }

        // The provider's proof outranks the device binding, so the owner gets in although the id
        // is already taken.
        var (owner, answer) = await SignInAsync(id, TestClient.NewToken(), Mint(Social, id));
        await using (owner) Assert.NotNull(answer);

        // The old token is tried by "profile" and then by "did", each on its own connection
        // because a refusal closes it.
        await using var back = await Live.ClientAsync(id, squatterToken);
        await back.SendAsync(back.ProfileMessage());
        await back.WaitClosedAsync();
        AssertRefused(back);
        await using var rejoin = await Live.ClientAsync(id, squatterToken);
        await rejoin.SendAsync(rejoin.DidMessage());
        await rejoin.WaitClosedAsync();
        AssertRefused(rejoin);
    }

    [Fact]
    public async Task A_social_sign_in_without_a_token_does_not_take_an_unseen_id_or_a_device_one()
    {
        var id = NewSocialId();
        // A social login type with an empty provider token and no binding: refused, and the id is
        // not stored.
        var (client, answer) = await SignInAsync(id, TestClient.NewToken());
        Assert.Null(answer);
        AssertRefused(client);
        await client.DisposeAsync();
        Assert.Null(await Live.Server.Store.GetIdentityAsync(id));

        var deviceToken = TestClient.NewToken();
        // Now the id exists as a device identity, bound to this very install token.
        await using (var guest = await Live.ClientAsync(id, deviceToken)) await guest.ProfileAsync();
        // The same install token comes back under the social login type. The device binding does
        // not stand in for the provider's proof, so it is refused.
        var (claimed, refused) = await SignInAsync(id, deviceToken);
        Assert.Null(refused);
        AssertRefused(claimed);
        await claimed.DisposeAsync();
    }
}
