/*
 * Checks how HouseAdList turns advert JSON into entries, from text through Parse and from disk
 * through Load. Parse drops single bad entries and answers valid JSON of the wrong shape with an
 * empty list, but throws on broken JSON, while Load answers a missing or broken file with an empty
 * list. The shipped file is read too, so the tests depend on it being deployed.
 */
using System.Text.Json;
using Zelquist.adverts;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.adverts;

public class HouseAdListTests
{
    [Fact]
    public void The_shipped_list_is_copied_beside_the_app_and_reads()
    {
        var ads = HouseAdList.Load(AdsSettings.ShippedListPath);
        Assert.True(ads.Count >= 2);
        Assert.All(ads, a => Assert.StartsWith("https://", a.link));
    }

    [Fact]
    public void Entries_without_a_title_or_a_web_link_are_left_out_and_bad_colours_take_the_default()
    {
        var ads = HouseAdList.Parse("""
            {"adverts": [
              {"title": "Good", "text": "t", "colour": "#112233", "link": "https://a.example/x"},
              {"title": "", "link": "https://a.example/"},
              {"title": "Script", "link": "javascript:alert(1)"},
              {"title": "File", "link": "file:///etc/passwd"},
              {"title": "Relative", "link": "/x"},
              {"title": "BadColour", "colour": "blue", "link": "http://b.example"},
              "not an object",
              {"title": 5, "link": "https://c.example"}
            ]}
            """);
        // Eight entries go in and two come out, in their order: an empty or numeric title, a link
        // that is not http or https, and a bare string each cost the entry its place.
        Assert.Equal(["Good", "BadColour"], ads.Select(a => a.title));
        Assert.Equal(Color.FromHex("#112233"), ads[0].colour);
        Assert.Equal(HouseAdList.DefaultColour, ads[1].colour);
        Assert.Equal("", ads[1].text);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("""{"adverts": {}}""")]
    public void A_list_of_the_wrong_shape_is_empty(string json) => Assert.Empty(HouseAdList.Parse(json));

    [Fact]
    public void A_missing_or_corrupt_file_reads_as_no_adverts()
    {
        Assert.Empty(HouseAdList.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "none.json")));
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "{\"adverts\": [");
            Assert.Empty(HouseAdList.Load(path));
            // The same cut-off text throws here, which shows that Load does the catching and Parse
            // does not.
            Assert.ThrowsAny<JsonException>(() => HouseAdList.Parse("{\"adverts\": ["));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
