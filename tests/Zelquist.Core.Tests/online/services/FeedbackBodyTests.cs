/*
 * Checks the feedback body from both ends: ToAscii writes it, CheckedText accepts or refuses
 * received bytes, and Read takes the accepted text apart.
 */
using System.Text;
using Zelquist.Core.online.services;

namespace Zelquist.Core.Tests.online.services;

public class FeedbackBodyTests
{
    [Fact]
    public void The_body_is_ascii_with_its_members_in_order_and_other_characters_as_question_marks()
    {
        // Each character outside ASCII becomes one question mark, so "Très" turns into "Tr?s".
        // Quotes and line breaks are escaped instead and come back intact.
        var bytes = new FeedbackBody("Très \"bon\"\njeu ✓", "Android", "null", "Ann", "1.0.3", "-").ToAscii();
        Assert.All(bytes, b => Assert.True(b < 0x80));
        var text = Encoding.ASCII.GetString(bytes);
        Assert.Equal("""{"Message":"Tr?s \"bon\"\njeu ?","Platform":"Android","Email":"null","Name":"Ann","Version":"1.0.3","FCM":"-"}""", text);
        Assert.Equal(text, FeedbackBody.CheckedText(bytes));
        Assert.Equal("Tr?s \"bon\"\njeu ?", FeedbackBody.Read(text)!.Message);
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("{\"Message\":")]
    [InlineData("")]
    public void Anything_but_one_json_object_is_refused(string body) => Assert.Null(FeedbackBody.CheckedText(Encoding.ASCII.GetBytes(body)));

    /// <summary>
    /// The text is valid JSON, so the refusal is due to the two UTF-8 bytes of é, both above 0x7F.
    /// </summary>
    [Fact]
    public void A_body_with_bytes_outside_ascii_is_refused() =>
        Assert.Null(FeedbackBody.CheckedText(Encoding.UTF8.GetBytes("{\"Message\":\"é\"}")));
}
