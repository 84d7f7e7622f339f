/*
 * Tests the configuration entry that a build looks up, the answer that holds entries by build key,
 * and the service error body. An entry is JSON text stored as a value inside the answer, so a
 * lookup takes two steps: ValueOf finds the text, then ConfigEntry.Read parses it. Reading is
 * lenient about single members but returns null when the text as a whole is not an object.
 */
using System.Text.Json;
using Zelquist.Core.online.services;

namespace Zelquist.Core.Tests.online.services;

public class ConfigEntryTests
{
    private static readonly ConfigEntry Sample = new(12, true, "play.example.org", 443, "https://play.example.org:443/services/feedback", "3", true, false);

    [Fact]
    public void An_entry_reads_back_as_written_with_integer_flags_and_a_boolean_serverIsUp()
    {
        var text = Sample.ToJson();
        Assert.Equal(Sample, ConfigEntry.Read(text));
        // The kinds are checked on the raw JSON because the lenient reader would hide a change:
        // forceUpdate written as "1" would still read back as set. The count of 8 guards against a
        // member being added or lost unnoticed.
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("forceUpdate").ValueKind);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("isAdsAllowed").ValueKind);
        Assert.Equal(JsonValueKind.True, doc.RootElement.GetProperty("serverIsUp").ValueKind);
        Assert.Equal(8, doc.RootElement.EnumerateObject().Count());
    }

    /// <summary>
    /// Missing, false, empty text and "false" in any case read as down. Other text reads as up, and
    /// so does a number, even 0.
    /// </summary>
    [Theory]
    [InlineData("""{"serverIsUp":0}""", true)]
    [InlineData("""{}""", false)]
    [InlineData("""{"serverIsUp":""}""", false)]
    [InlineData("""{"serverIsUp":"FALSE"}""", false)]
    [InlineData("""{"serverIsUp":"True"}""", true)]
    [InlineData("""{"serverIsUp":"yes"}""", true)]
    [InlineData("""{"serverIsUp":false}""", false)]
    public void ServerIsUp_reads_as_the_lenient_boolean(string text, bool up) => Assert.Equal(up, ConfigEntry.Read(text)!.ServerIsUp);

    /// <summary>
    /// The value is read as an integer and compared with 1, so 1.9 is cut to 1 and counts, while 2
    /// does not. JSON true is not an integer here and leaves the flag off.
    /// </summary>
    [Theory]
    [InlineData("""{"forceUpdate":1}""", true)]
    [InlineData("""{"forceUpdate":"1"}""", true)]
    [InlineData("""{"forceUpdate":1.9}""", true)]
    [InlineData("""{"forceUpdate":true}""", false)]
    [InlineData("""{"forceUpdate":2}""", false)]
    [InlineData("""{"forceUpdate":"one"}""", false)]
    public void ForceUpdate_is_the_integer_one_only(string text, bool forced) => Assert.Equal(forced, ConfigEntry.Read(text)!.ForceUpdate);

    /// <summary>
    /// Fractions are cut, not rounded: 8888.7 gives 8888. A number beyond 32 bits, such as 1e12,
    /// gives 0 like any unreadable value.
    /// </summary>
    [Theory]
    [InlineData("""{"multiplayerPort":"8888"}""", 8888)]
    [InlineData("""{"multiplayerPort":8888.7}""", 8888)]
    [InlineData("""{"multiplayerPort":"x"}""", 0)]
    [InlineData("""{"multiplayerPort":null}""", 0)]
    [InlineData("""{"multiplayerPort":1e12}""", 0)]
    public void Integers_read_from_numbers_or_digit_texts_and_otherwise_zero(string text, int port) =>
        Assert.Equal(port, ConfigEntry.Read(text)!.MultiplayerPort);

    [Theory]
    [InlineData("""{"serverRelease":7}""", "7")]
    [InlineData("""{"serverRelease":"7b"}""", "7b")]
    [InlineData("""{}""", "")]
    public void Texts_read_numbers_as_their_decimal_text(string text, string release) =>
        Assert.Equal(release, ConfigEntry.Read(text)!.ServerRelease);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("{not json")]
    public void Anything_but_an_object_is_no_entry(string? text) => Assert.Null(ConfigEntry.Read(text));

    [Fact]
    public void The_answer_maps_the_build_key_to_the_entry_text_and_other_keys_are_empty()
    {
        var body = ConfigAnswer.Write(new Dictionary<string, string> { [ConfigEntry.KeyFor(12)] = Sample.ToJson() });
        Assert.Equal("version_12", ConfigEntry.KeyFor(12));
        Assert.Equal(Sample, ConfigEntry.Read(ConfigAnswer.ValueOf(body, "version_12")));
        // An unknown key, a body that is not an object and a body that is not JSON all give empty
        // text. ConfigEntry.Read turns empty text into null, so the two calls can be chained
        // without a check between them.
        Assert.Equal("", ConfigAnswer.ValueOf(body, "version_13"));
        Assert.Equal("", ConfigAnswer.ValueOf("[]", "version_12"));
        Assert.Equal("", ConfigAnswer.ValueOf("<html>", "version_12"));
    }

    [Fact]
    public void An_error_body_reads_back()
    {
        var error = new ServiceError(ServiceError.TooLarge, "at most 16384 bytes");
        Assert.Equal(error, ServiceError.Read(error.ToJson()));
        // An object without the error's own members is not taken for an error.
        Assert.Null(ServiceError.Read("{\"ok\":1}"));
    }
}
