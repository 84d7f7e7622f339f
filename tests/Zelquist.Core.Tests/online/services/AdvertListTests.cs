/*
 * Checks that an advert list survives writing and reading with its banner and interstitial entries
 * kept apart, and that reading filters out single unsuitable entries instead of rejecting the
 * list.
 */
using Zelquist.Core.online.services;

namespace Zelquist.Core.Tests.online.services;

public class AdvertListTests
{
    [Fact]
    public void A_list_reads_back_as_written()
    {
        var list = new AdvertList(
            [new Advert("Play with buddies", "Open a private room.", "#3949AB", "", "https://example.org/a", 3)],
            [new Advert("", "", "", "https://example.org/big.png", "https://example.org/b", 1)]);
        var read = AdvertList.Read(list.ToJson())!;
        Assert.Equal(list.Banner, read.Banner);
        Assert.Equal(list.Interstitial, read.Interstitial);
    }

    /// <summary>
    /// Each row breaks one rule: a link that is not a web address, a picture that is not one,
    /// neither title nor picture, and a weight of 0. An empty title alone is allowed when there is
    /// a picture, as the interstitial above shows.
    /// </summary>
    [Theory]
    [InlineData("""{"title":"t","link":"javascript:alert(1)"}""")]
    [InlineData("""{"title":"t","link":"https://x.org","picture":"file:///etc/passwd"}""")]
    [InlineData("""{"link":"https://x.org"}""")]
    [InlineData("""{"title":"t","link":"https://x.org","weight":0}""")]
    public void Adverts_the_app_may_not_show_are_left_out(string entry) =>
        Assert.Empty(AdvertList.Read($$"""{"banner":[{{entry}}]}""")!.Banner);

    [Fact]
    public void A_missing_weight_counts_one() =>
        Assert.Equal(1, AdvertList.Read("""{"banner":[{"title":"t","link":"https://x.org"}]}""")!.Banner.Single().Weight);
}
