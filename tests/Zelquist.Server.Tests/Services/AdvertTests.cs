/*
 * Checks the way of adverts from an operator's settings to the apps. One test sets them in the
 * options of a live server and reads them back over HTTP; the other loads them from an
 * appsettings.json file and converts them with AdvertEndpoints.ListOf.
 */
using System.Net;
using Zelquist.Core.online.services;
using Zelquist.Server.Hosting;
using Zelquist.Server.Services;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

public class AdvertTests
{
    [Fact]
    public async Task The_apps_get_the_showable_adverts_of_the_settings()
    {
        await using var live = await LiveServer.StartAsync(o => o with
        {
            Services = o.Services with
            {
                Adverts = new AdvertOptions
                {
                    Banner = [new AdvertSetting { Title = "Rules", Link = "https://example.org/rules", Weight = 2 },
                              new AdvertSetting { Title = "Bad", Link = "javascript:void(0)" }],
                    Interstitial = [new AdvertSetting { Picture = "https://example.org/p.png", Link = "https://example.org/p" }],
                },
            },
        });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var answer = await http.GetAsync(new Uri(live.Server.Address, ServicePaths.Adverts));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var list = AdvertList.Read(await answer.Content.ReadAsStringAsync())!;
        // The second banner is left out because of its javascript link, and the texts that were
        // not set arrive as empty strings.
        Assert.Equal(new[] { new Advert("Rules", "", "", "", "https://example.org/rules", 2) }, list.Banner);
        // A picture without a title is enough to be shown, and a weight left out counts as 1.
        Assert.Equal(new[] { new Advert("", "", "", "https://example.org/p.png", "https://example.org/p", 1) }, list.Interstitial);
    }

    [Fact]
    public void Operators_list_the_adverts_in_appsettings()
    {
        // A fresh folder keeps other settings files out of the load, and the finally block removes
        // it even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("zelquist-options-").FullName;
        File.WriteAllText(Path.Combine(folder, "appsettings.json"),
            """{ "Zelquist": { "Services": { "Adverts": { "Banner": [ { "Title": "A", "Link": "https://example.org/a", "Weight": 5 } ] } } } }""");
        try
        {
            var adverts = GameServerOptions.Load([], folder).Services.Adverts;
            Assert.Equal(new[] { new Advert("A", "", "", "", "https://example.org/a", 5) }, AdvertEndpoints.ListOf(adverts).Banner);
            // A list missing from the file loads as empty, not as null.
            Assert.Empty(adverts.Interstitial);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
