/*
 * Checks how the app gets its remote configuration: fetching over HTTP from a real server, picking
 * out the entry for its own build, and choosing the service address. The fetch test drives a
 * RemoteConfigSource with a clock it moves by hand and a cache file in a temporary folder, then
 * builds a second source on the same file after the server has stopped. The last test runs the
 * whole app to see that the fetched values reach GameManager.
 */
using Zelquist.Core.online.services;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.online.services;
using Zelquist.settings;

namespace Zelquist.Tests.online.live;

/// <summary>The configuration asked from the real server: the cache expiry, the kept answer, and the app using it.</summary>
public class RemoteConfigFetchTests
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task An_answer_is_served_again_within_the_expiry_and_kept_for_the_next_run()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-config-").FullName;
        var cache = Path.Combine(folder, "fetched.json");
        // The sources read the time through a lambda that captures this variable, so adding to it
        // moves their clock without any real waiting.
        var now = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var code = Loader.GetVersionCode();
        Uri endpoint;
        await using (var server = await LiveGameServer.StartAsync(serverRelease: "7.3"))
        {
            endpoint = ServiceAddress.For("127.0.0.1", server.port);
            var source = new RemoteConfigSource(http, endpoint, cache, () => now);
            Assert.Equal(FetchOutcome.Activated, await source.FetchAsync(code));
            Assert.Equal("7.3", ConfigEntry.Read(source.EntryFor(code))!.ServerRelease);
            // At 6.5 s after the first fetch the answer still comes from the cache. One second
            // later, at 7.5 s, the server is asked again and has nothing new, so the expiry lies
            // between the two.
            now += TimeSpan.FromSeconds(6.5);
            Assert.Equal(FetchOutcome.Cached, await source.FetchAsync(code));
            now += TimeSpan.FromSeconds(1);
            Assert.Equal(FetchOutcome.Unchanged, await source.FetchAsync(code));
            Assert.True(File.Exists(cache));
        }
        // The server is gone: a new run still has the last answer.
        var later = new RemoteConfigSource(http, endpoint, cache, () => now);
        // A failed fetch does not empty the source: the entry read next comes from the cache file
        // that the first source wrote.
        Assert.Equal(FetchOutcome.Failed, await later.FetchAsync(code));
        Assert.Equal("7.3", ConfigEntry.Read(later.EntryFor(code))!.ServerRelease);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Build 1 looks only for "version_1". Another build's key, a value that is an object instead
    /// of a string, an empty answer and text that is not JSON all give an empty entry, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("not json", "")]
    [InlineData("{\"version_1\": \"{}\"}", "{}")]
    [InlineData("{\"version_2\": \"{}\"}", "")]
    [InlineData("{\"version_1\": {\"serverIsUp\": true}}", "")]
    public void Only_the_builds_own_key_holding_a_text_is_its_entry(string answer, string entry) =>
        Assert.Equal(entry, ConfigAnswer.ValueOf(answer, ConfigEntry.KeyFor(1)));

    /// <summary>
    /// Loopback hosts get http and others https, even a private network address such as 10.0.0.5.
    /// The default ports 80 and 443 drop out of the printed address, and an IPv6 host is put in
    /// brackets.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 5000, "http://127.0.0.1:5000/")]
    [InlineData("localhost", 80, "http://localhost/")]
    [InlineData("::1", 7000, "http://[::1]:7000/")]
    [InlineData("play.example.org", 443, "https://play.example.org/")]
    [InlineData("10.0.0.5", 8080, "https://10.0.0.5:8080/")]
    public void The_services_are_plain_only_on_this_machine(string host, int port, string address) =>
        Assert.Equal(address, ServiceAddress.For(host, port).ToString());

    [Fact]
    public async Task The_app_takes_its_values_from_the_server_its_shipped_file_names()
    {
        await using var server = await LiveGameServer.StartAsync(serverRelease: "7.3");
        // The shipped file says release "1"; the server's own answer replaces it.
        using var app = new OnlineApp(server.Config(), "Alice");
        app.Connected();
        Assert.Equal("7.3", app.m.host.Read(() => GameManager.serverRelease));
        Assert.True(File.Exists(Path.Combine(app.m.dataFolder, FireBaseManager.ConfigCacheFileName)));
        Assert.Contains("fetched completed", app.m.host.Read(() => AppLog.recent));
    }
}
