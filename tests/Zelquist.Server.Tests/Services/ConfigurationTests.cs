/*
 * Starts a live server with chosen service options, asks its configuration endpoint over HTTP and
 * compares the decoded entry for one build with the options. GetAsync makes the requests, and
 * ConfigAnswer and ConfigEntry turn the JSON body back into values that can be compared whole. One
 * more test needs no server: it loads options from a temporary appsettings.json and an environment
 * variable. That shows the same settings can come from outside the code.
 */
using System.Net;
using Zelquist.Core.online.services;
using Zelquist.Server.Hosting;
using Zelquist.Server.Services;
using Zelquist.Server.Tests.Live;

namespace Zelquist.Server.Tests.Services;

public class ConfigurationTests
{
    /// <summary>
    /// Leaves PublicPort and PublicSecure unset, so the expected addresses fall back to the port
    /// the server really listens on and to plain http. Build 12 overrides two values; build 13 has
    /// no entry and shows the defaults.
    /// </summary>
    private static GameServerOptions WithServices(GameServerOptions options) => options with
    {
        ServerRelease = "5",
        Services = new ServicesOptions
        {
            // A LAN server: the clients must be sent to this host, never to the loopback the test binds.
            PublicHost = "192.0.2.7",
            Configuration = new ConfigurationOptions
            {
                LatestVersionCode = 14,
                AdsAllowed = true,
                Versions = new() { ["12"] = new VersionConfiguration { ForceUpdate = true, ServerIsUp = false } },
            },
        },
    };

    private static async Task<(HttpStatusCode Status, string Body)> GetAsync(LiveServer live, string path)
    {
        // BaseAddress is the loopback address the server bound, whatever PublicHost says, so the
        // request arrives although the public address is not reachable from the test.
        using var http = new HttpClient { BaseAddress = live.Server.Address, Timeout = TimeSpan.FromSeconds(30) };
        using var answer = await http.GetAsync(path);
        // Checked here so that refusals are held to JSON as well as good answers.
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_build_gets_its_own_entry_with_the_public_address_and_the_default_fills_the_rest()
    {
        await using var live = await LiveServer.StartAsync(WithServices);
        var port = live.Server.Address.Port;

        var (status, body) = await GetAsync(live, ServicePaths.ConfigurationFor(12));
        Assert.Equal(HttpStatusCode.OK, status);
        // The answer for build 12 must yield an empty value for build 13's key: a build is not
        // handed its neighbour's entry.
        Assert.Equal("", ConfigAnswer.ValueOf(body, ConfigEntry.KeyFor(13)));
        Assert.Equal(new ConfigEntry(14, true, "192.0.2.7", port, $"http://192.0.2.7:{port}/services/feedback", "5", false, true),
            ConfigEntry.Read(ConfigAnswer.ValueOf(body, ConfigEntry.KeyFor(12))));

        (status, body) = await GetAsync(live, ServicePaths.ConfigurationFor(13));
        Assert.Equal(HttpStatusCode.OK, status);
        // With no "13" entry the same shared values return, but ForceUpdate is now false and
        // ServerIsUp true.
        Assert.Equal(new ConfigEntry(14, false, "192.0.2.7", port, $"http://192.0.2.7:{port}/services/feedback", "5", true, true),
            ConfigEntry.Read(ConfigAnswer.ValueOf(body, ConfigEntry.KeyFor(13))));
    }

    /// <summary>
    /// The cases are no version at all, an empty one, a negative one, digits followed by a letter,
    /// and 99999999999, which is above the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("/services/config")]
    [InlineData("/services/config?version=")]
    [InlineData("/services/config?version=-3")]
    [InlineData("/services/config?version=12x")]
    [InlineData("/services/config?version=99999999999")]
    public async Task A_missing_or_malformed_version_code_is_refused_with_a_json_error(string path)
    {
        await using var live = await LiveServer.StartAsync(WithServices);
        var (status, body) = await GetAsync(live, path);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(ServiceError.BadRequest, ServiceError.Read(body)?.Error);
    }

    [Fact]
    public async Task The_entry_names_the_configured_public_port_and_feedback_address_over_https()
    {
        // This lambda replaces Services as a whole and sets no release, so the test also pins
        // defaults: release "1", latest version 0 and no ads.
        await using var live = await LiveServer.StartAsync(o => o with
        {
            Services = new ServicesOptions
            {
                PublicHost = "play.example.org",
                PublicPort = 443,
                PublicSecure = true,
                Configuration = new ConfigurationOptions { ServerIsUp = true },
            },
        });
        // The key is spelled out instead of built with KeyFor, which pins the format that reaches
        // the app.
        var entry = ConfigEntry.Read(ConfigAnswer.ValueOf((await GetAsync(live, ServicePaths.ConfigurationFor(3))).Body, "version_3"))!;
        // Port 443 stays in the feedback address even though it is the https default.
        Assert.Equal(("play.example.org", 443, "https://play.example.org:443/services/feedback", "1", 0, false, false),
            (entry.MultiplayerLink, entry.MultiplayerPort, entry.InGameFeedback, entry.ServerRelease, entry.LatestVersionCode, entry.ForceUpdate, entry.IsAdsAllowed));
    }

    [Fact]
    public void Operators_set_the_entries_in_appsettings_and_the_environment()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-options-").FullName;
        File.WriteAllText(Path.Combine(folder, "appsettings.json"),
            """{ "Zelquist": { "Services": { "PublicHost": "10.0.0.5", "PublicPort": 9000, "Configuration": { "LatestVersionCode": 20, "Versions": { "19": { "ForceUpdate": true } } } } } }""");
        // A double underscore separates configuration sections in a variable name, so this reaches
        // Zelquist:Services:Configuration:ServerIsUp. The JSON above leaves that key out, so the
        // false asserted below can come from the variable.
        Environment.SetEnvironmentVariable("Zelquist__Services__Configuration__ServerIsUp", "false");
        try
        {
            var services = GameServerOptions.Load([], folder).Services;
            Assert.Equal(("10.0.0.5", 9000, false), (services.PublicHost, services.PublicPort, services.PublicSecure));
            Assert.Equal((20, false, true), (services.Configuration.LatestVersionCode, services.Configuration.ServerIsUp,
                services.Configuration.Versions["19"].ForceUpdate == true));
            // A value the operator left out of a version's entry stays null rather than false,
            // which keeps "not set" apart from "down".
            Assert.Null(services.Configuration.Versions["19"].ServerIsUp);
        }
        finally
        {
            // The variable belongs to the whole process; setting it to null removes it, so it does
            // not reach options loaded later.
            Environment.SetEnvironmentVariable("Zelquist__Services__Configuration__ServerIsUp", null);
            Directory.Delete(folder, true);
        }
    }
}
