/*
 * Checks how the server's house adverts become the list that the app rotates through. One test
 * gives a real server its own adverts, waits until the app holds a list marked as coming from the
 * server, and draws from it; the other calls HouseAdList.FromServer directly with edge cases.
 */
using Zelquist.adverts;
using Zelquist.Core.online.services;
using Zelquist.online;
using Zelquist.Server.Services;

namespace Zelquist.Tests.online.live;

/// <summary>The house adverts read from the real server once it answers, instead of the shipped list.</summary>
public class ServerAdvertsTests
{
    [Fact]
    public async Task The_servers_list_replaces_the_shipped_one_each_advert_as_often_as_its_weight()
    {
        await using var server = await LiveGameServer.StartAsync(adjust: o => o with
        {
            Services = o.Services with
            {
                Adverts = new AdvertOptions
                {
                    Banner =
                    [
                        new AdvertSetting { Title = "Rooms", Link = "https://example.org/rooms", Colour = "#00897B", Weight = 2 },
                        new AdvertSetting { Title = "Rules", Link = "https://example.org/rules" },
                    ],
                    Interstitial = [new AdvertSetting { Title = "Hard", Text = "Beat it", Link = "https://example.org/hard" }],
                },
            },
        });
        using var app = new OnlineApp(server.Config(), "Alice");
        app.Until(() => FireBaseManager.houseAdverts.Value!.fromServer, "the server's adverts");
        var (banners, interstitial) = app.m.host.Read(() =>
        {
            // Each NextAd call moves the rotation on. "Rooms" with weight 2 takes two turns and
            // "Rules", which sets no weight, takes one, so six draws show the round of three
            // twice.
            var house = FireBaseManager.houseAdverts.Value!;
            return (Enumerable.Range(0, 6).Select(_ => house.NextAd(true)!.title).ToList(), house.NextAd(false)!);
        });
        Assert.Equal(["Rooms", "Rooms", "Rules", "Rooms", "Rooms", "Rules"], banners);
        // This advert was set up without a colour, so the list fills in its default.
        Assert.Equal(new HouseAd("Hard", "Beat it", HouseAdList.DefaultColour, "https://example.org/hard"), interstitial);
    }

    [Fact]
    public void Adverts_without_a_title_are_left_out_and_weights_are_capped()
    {
        // The untitled advert adds nothing, and the weight of 50 is cut to 10, which leaves ten
        // entries that all read "Many".
        var ads = HouseAdList.FromServer(
        [
            new Advert("", "", "", "https://example.org/p.png", "https://example.org/", 1),
            new Advert("Many", "", "#000000", "", "https://example.org/", 50),
        ]);
        Assert.Equal(10, ads.Count);
        Assert.All(ads, a => Assert.Equal("Many", a.title));
    }
}
