/*
 * Fixes the rules for identities, pictures, provider authorities and names as tables of input and
 * expected result, then moves on to token hashes and the verifier built on them. The rule tests
 * call static methods and share no state. Only the last test needs a store: there the first token
 * shown for an identity is recorded, and later ones are compared with it.
 */
using Zelquist.Server.Identity;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Tests.Identity;

public class IdentityRulesTests
{
    /// <summary>
    /// Ten characters pass and nine fail. The rows with a space, a semicolon and an umlaut are each
    /// 12 long, so it is the character that fails them, and letters means ASCII letters.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", true)]
    [InlineData("A1-b2_C3-d4", true)]
    [InlineData("short", false)]
    [InlineData("abcdefghi", false)]
    [InlineData("has space 12", false)]
    [InlineData("semi;colon12", false)]
    [InlineData("ünicode-1234", false)]
    [InlineData("", false)]
    public void Identities_are_10_to_128_letters_digits_dashes_and_underscores(string identity, bool valid)
    {
        Assert.Equal(valid, IdentityRules.IsValidIdentity(identity));
    }

    [Fact]
    public void Identities_longer_than_128_are_refused()
    {
        Assert.True(IdentityRules.IsValidIdentity(new string('a', 128)));
        Assert.False(IdentityRules.IsValidIdentity(new string('a', 129)));
    }

    /// <summary>
    /// Whatever is refused becomes avatar "0" with the flag at 0 instead of an error. The host must
    /// match as a whole: graph.facebook.com followed by a further domain is refused.
    /// </summary>
    [Theory]
    [InlineData(false, "7", 0, "7")]
    [InlineData(false, "https://evil.example/x.png", 0, "0")]
    [InlineData(false, "-3", 0, "0")]
    [InlineData(true, "https://graph.facebook.com/123/picture?width=240", 1, "https://graph.facebook.com/123/picture?width=240")]
    [InlineData(true, "http://graph.facebook.com/123/picture", 0, "0")]
    [InlineData(true, "https://graph.facebook.com.evil.example/p", 0, "0")]
    [InlineData(true, "javascript:alert(1)", 0, "0")]
    public void A_picture_is_an_avatar_index_or_an_https_address_on_the_picture_host(bool isFB, string link, int expectedFB, string expected)
    {
        Assert.Equal((expectedFB, expected), IdentityRules.CleanPicture(isFB, link, "graph.facebook.com"));
    }

    /// <summary>
    /// The port is part of the match: a host set without one refuses 8443, and 7802 does not pass
    /// for 7801. The switch permits http for loopback hosts only, so pictures.example over http
    /// fails even with it on.
    /// </summary>
    [Theory]
    [InlineData("https://graph.facebook.com/1/picture", "graph.facebook.com", false, 1)]
    [InlineData("https://graph.facebook.com:8443/1/picture", "graph.facebook.com", false, 0)]
    [InlineData("http://127.0.0.1:7801/graph/1/picture", "127.0.0.1:7801", true, 1)]
    [InlineData("http://127.0.0.1:7801/graph/1/picture", "127.0.0.1:7801", false, 0)]
    [InlineData("http://127.0.0.1:7802/graph/1/picture", "127.0.0.1:7801", true, 0)]
    [InlineData("http://[::1]:7801/p", "[::1]:7801", true, 1)]
    [InlineData("http://localhost:7801/p", "localhost:7801", true, 1)]
    [InlineData("http://pictures.example:7801/p", "pictures.example:7801", true, 0)]
    [InlineData("https://pictures.example:7801/p", "pictures.example:7801", false, 1)]
    public void A_picture_host_may_name_a_port_and_plain_http_is_only_for_loopback_when_allowed(string link, string host, bool allowHttp, int isFB)
    {
        Assert.Equal(isFB, IdentityRules.CleanPicture(true, link, host, allowHttp).IsFB);
    }

    [Theory]
    [InlineData("https://www.facebook.com", false, true)]
    [InlineData("https://appleid.apple.com", true, true)]
    [InlineData("http://127.0.0.1:7801/", true, true)]
    [InlineData("http://localhost:7801", true, true)]
    [InlineData("http://[::1]:7801", true, true)]
    [InlineData("http://127.0.0.1:7801/", false, false)]
    [InlineData("http://127.0.0.2:7801/", true, false)]
    [InlineData("http://provider.example", true, false)]
    [InlineData("https://user:pw@provider.example", false, false)]
    [InlineData("ftp://provider.example", true, false)]
    [InlineData("not an address", true, false)]
    public void A_provider_authority_is_https_or_plain_http_on_loopback_when_allowed(string authority, bool allowHttp, bool accepted)
    {
        Assert.Equal(accepted, IdentityRules.IsAcceptedAuthority(authority, allowHttp, out _));
    }

    [Fact]
    public void Names_are_cut_to_the_limit_and_lose_control_characters()
    {
        Assert.Equal(40, IdentityRules.CleanName(new string('n', 90), 40).Length);
        // The NUL and the line feed are dropped without a space in their place, and the outer
        // spaces are trimmed.
        Assert.Equal("AnnBo", IdentityRules.CleanName(" Ann\u0000\nBo ", 40));
        // These two characters change the direction of text and would disturb whatever is
        // displayed around the name.
        Assert.Equal("Ann", IdentityRules.CleanName("\u202EAnn\u2066", 40));
        // A cut never leaves half of a surrogate pair, which no JSON writer could write.
        Assert.Equal("ab", IdentityRules.CleanName("ab\U0001F600", 3));
        // Length counts UTF-16 units and the emoji takes two. At a limit of 3 it would be split,
        // so it goes entirely and two letters remain; at 4 it just fits and only the c is cut.
        Assert.Equal("ab\U0001F600", IdentityRules.CleanName("ab\U0001F600c", 4));
    }

    [Fact]
    public void A_token_hash_is_salted_and_only_the_same_token_matches()
    {
        var one = TokenHasher.Create("device-0001", "secret");
        var two = TokenHasher.Create("device-0001", "secret");
        // Equal inputs give different hashes, so two hashes cannot be compared directly; Matches
        // has to use the salt stored with the hash.
        Assert.NotEqual(Convert.ToHexString(one.Hash), Convert.ToHexString(two.Hash));
        Assert.True(TokenHasher.Matches(one, "secret"));
        Assert.False(TokenHasher.Matches(one, "Secret"));
        Assert.False(TokenHasher.Matches(one, ""));
    }

    [Fact]
    public async Task The_verifier_keeps_the_first_token_for_good()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-id-").FullName;
        await using var store = new SqliteGameStore(Path.Combine(folder, "z.db"));
        await store.InitializeAsync();
        var verifier = new IdentityVerifier(store);
        Assert.True(await verifier.VerifyAsync("device-0001", "first"));
        Assert.False(await verifier.VerifyAsync("device-0001", "second"));
        // A new verifier has nothing cached, so this refusal comes from the token in the store.
        Assert.False(await new IdentityVerifier(store).VerifyAsync("device-0001", "second"));
        Assert.True(await new IdentityVerifier(store).VerifyAsync("device-0001", "first"));
        Assert.False(await verifier.VerifyAsync("device-0002", ""));
        // The refused claim has left no token behind in the store.
        Assert.Null(await store.GetTokenAsync("device-0002"));
    }
}
