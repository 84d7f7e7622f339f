/*
 * Pins the exact text AppleLoginHandler.CreateMD5 returns, first against known digests and then by
 * shape for random ids, since that text becomes the player's identity.
 */
using Zelquist.identity;

namespace Zelquist.Tests.identity;

public class CreateMD5Tests
{
    // Expected values from `printf %s ID | md5sum`, upper-cased.
    [Theory]
    [InlineData("001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", "28F5B7D7A4F98EEBF3868972AE4395CA")]
    [InlineData("a", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    public void The_apple_identity_is_the_upper_case_md5_of_the_user_id(string userId, string expected) =>
        Assert.Equal(expected, AppleLoginHandler.CreateMD5(userId));

    [Fact]
    public void Any_length_gives_32_upper_case_hex_digits()
    {
        // The fixed seed repeats the same ids in each run.
        var random = new Random(5);
        foreach (var length in new[] { 0, 1, 31, 32, 33, 64, 500 })
        {
            // Next leaves out its upper bound, so the characters run from 32 to 126, printable
            // ASCII only.
            var id = new string(Enumerable.Range(0, length).Select(_ => (char)random.Next(32, 127)).ToArray());
            var md5 = AppleLoginHandler.CreateMD5(id);
            Assert.Equal(32, md5.Length);
            Assert.All(md5, c => Assert.True(c is >= '0' and <= '9' or >= 'A' and <= 'F', $"'{c}' in {md5}"));
        }
    }
}
