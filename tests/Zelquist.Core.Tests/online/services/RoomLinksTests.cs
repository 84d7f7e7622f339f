/*
 * Follows a room name through its links: a long link under a given domain wraps a deep link, and
 * the deep link carries the room. An app address can wrap the same deep link. Each wrapping has
 * its own reader, which returns null for other input, so unwrapping goes from the outside in. The
 * last test covers the bodies of the short link service.
 */
using System.Text;
using Zelquist.Core.online.services;

namespace Zelquist.Core.Tests.online.services;

public class RoomLinksTests
{
    [Fact]
    public void A_long_link_carries_the_rooms_deep_link_and_reads_back()
    {
        // The & in the room name would end the link parameter if it were not escaped, and the room
        // would come back as AB12.
        var longLink = RoomLinks.LongLink("links.example.org", "AB12&x", "https://img.example.org/p.png");
        Assert.Equal("http://PrivateRoomLink/AB12&x", RoomLinks.DeepLinkOf(longLink, "links.example.org"));
        // The domain is matched without regard to case, unlike the deep link's own prefix.
        Assert.Equal("AB12&x", RoomLinks.RoomOf(RoomLinks.DeepLinkOf(longLink, "LINKS.example.org")!));
        Assert.Contains("&st=Zelquist&", longLink);
        Assert.Contains("&apn=com.quorvane.plimsett&", longLink);
    }

    /// <summary>
    /// The rows differ in host, scheme, path and the missing link parameter, and the last is no
    /// address at all. Each alone is enough for null.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example.org/?link=http%3A%2F%2FPrivateRoomLink%2FAB")]
    [InlineData("http://links.example.org/?link=http%3A%2F%2FPrivateRoomLink%2FAB")]
    [InlineData("https://links.example.org/other?link=http%3A%2F%2FPrivateRoomLink%2FAB")]
    [InlineData("https://links.example.org/?st=x")]
    [InlineData("not a link")]
    public void Anything_but_a_long_link_under_the_domain_has_no_deep_link(string text) => Assert.Null(RoomLinks.DeepLinkOf(text, "links.example.org"));

    /// <summary>
    /// An empty room and no room are different answers: the bare prefix gives empty text, while a
    /// prefix in another case gives null.
    /// </summary>
    [Theory]
    [InlineData("http://PrivateRoomLink/", "")]
    [InlineData("http://privateroomlink/AB", null)]
    [InlineData("http://PrivateRoomLink/AB", "AB")]
    public void A_deep_link_carries_a_room_only_under_the_exact_prefix(string deepLink, string? room) => Assert.Equal(room, RoomLinks.RoomOf(deepLink));

    /// <summary>
    /// The second row holds a space, &amp;, = and a lone %, which would break the query or be
    /// decoded wrongly unless escaped once and unescaped once.
    /// </summary>
    [Theory]
    [InlineData("http://PrivateRoomLink/AB12")]
    [InlineData("http://PrivateRoomLink/a b&c=d%")]
    [InlineData("http://PrivateRoomLink/")]
    public void An_app_address_carries_its_deep_link_unchanged(string deepLink)
    {
        var address = RoomLinks.AppAddress(deepLink);
        Assert.StartsWith("zelquist://open?link=", address);
        Assert.DoesNotContain(" ", address);
        Assert.Equal(deepLink, RoomLinks.DeepLinkOfAppAddress(address));
    }

    /// <summary>
    /// The scheme, the "open" host and the link parameter must all be there; each of the first
    /// three rows lacks one of them.
    /// </summary>
    [Theory]
    [InlineData("zelquist://open?x=1")]
    [InlineData("zelquist://other?link=http%3A%2F%2FPrivateRoomLink%2FAB")]
    [InlineData("https://open?link=http%3A%2F%2FPrivateRoomLink%2FAB")]
    [InlineData("")]
    public void Anything_but_an_app_address_has_no_deep_link(string text) => Assert.Null(RoomLinks.DeepLinkOfAppAddress(text));

    [Fact]
    public void The_bodies_read_back_as_written()
    {
        Assert.Equal("x", ShortLinkRequest.Read(Encoding.UTF8.GetBytes(new ShortLinkRequest("x").ToJson()))!.LongLink);
        var answer = ShortLinkAnswer.Read(new ShortLinkAnswer("https://l/abc", ["w"]).ToJson())!;
        Assert.Equal("https://l/abc", answer.ShortLink);
        Assert.Equal(new[] { "w" }, answer.Warnings);
        Assert.Equal(new ShortLinkTarget("a", "b"), ShortLinkTarget.Read(new ShortLinkTarget("a", "b").ToJson()));
        // A request without its long link reads as null, not as a request with empty text.
        Assert.Null(ShortLinkRequest.Read(Encoding.UTF8.GetBytes("{}")));
    }
}
