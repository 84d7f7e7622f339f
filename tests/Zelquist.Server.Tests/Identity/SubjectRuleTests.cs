/*
 * Fixes how a provider's subject becomes a game identity: FBLogin uses it as it is, AppleLogin
 * uses its MD5 in upper-case hex, and the device and empty login types match nothing.
 * AppleIdentity computes the hash, and Matches compares the result with the claimed id. The
 * expected hashes are written out, so the code is not checked against itself.
 */
using Zelquist.Core.online.protocol;
using Zelquist.Server.Identity;

namespace Zelquist.Server.Tests.Identity;

public class SubjectRuleTests
{
    [Theory]
    // Worked out once by hand with an independent MD5 and written down.
    [InlineData("001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", "28F5B7D7A4F98EEBF3868972AE4395CA")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    public void An_apple_identity_is_the_md5_of_the_subject_in_upper_case_hex(string subject, string identity)
    {
        Assert.Equal(identity, SubjectRule.AppleIdentity(subject));
    }

    /// <summary>
    /// Case counts for both providers: the right hash in lower case is refused. So is an Apple
    /// claim that repeats the bare subject, and a device login fails even when both strings are
    /// equal.
    /// </summary>
    [Theory]
    [InlineData(LoginTypes.FBLogin, "10234567890123", "10234567890123", true)]
    [InlineData(LoginTypes.FBLogin, "10234567890123", "10234567890124", false)]
    [InlineData(LoginTypes.FBLogin, "ABCDEFGHIJKL", "abcdefghijkl", false)]
    [InlineData(LoginTypes.AppleLogin, "28F5B7D7A4F98EEBF3868972AE4395CA", "001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", true)]
    [InlineData(LoginTypes.AppleLogin, "28f5b7d7a4f98eebf3868972ae4395ca", "001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", false)]
    [InlineData(LoginTypes.AppleLogin, "001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", "001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", false)]
    [InlineData(LoginTypes.DeviceLogin, "10234567890123", "10234567890123", false)]
    [InlineData("", "10234567890123", "10234567890123", false)]
    public void The_claimed_id_must_be_what_the_login_type_makes_of_the_subject(string loginType, string claimed, string subject, bool matches)
    {
        Assert.Equal(matches, SubjectRule.Matches(loginType, claimed, subject));
    }

    [Fact]
    public void Every_apple_identity_is_32_upper_case_hex_digits_and_a_valid_identity()
    {
        // MD5 gives 16 bytes whatever the length or alphabet of the subject, hence 32 digits,
        // which lies within the 10 to 128 characters an identity may have.
        foreach (var subject in new[] { "x", new string('s', 500), "001234.abc.1234", "ünïcode" })
        {
            var identity = SubjectRule.AppleIdentity(subject);
            Assert.Matches("^[0-9A-F]{32}$", identity);
            Assert.True(IdentityRules.IsValidIdentity(identity));
        }
    }
}
