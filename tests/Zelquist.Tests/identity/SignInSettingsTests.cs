/*
 * Checks the rules sign-in settings follow before any login starts: which addresses are allowed,
 * how a settings file is loaded, and how the command-line switches are parsed. Load and Parse
 * report trouble through an out parameter instead of throwing, and a failed load still returns a
 * settings object with no provider configured. The tests therefore check both the message and the
 * returned value.
 */
using Zelquist.identity;

namespace Zelquist.Tests.identity;

public class SignInSettingsTests
{
    [Theory]
    [InlineData("https://login.example.org/", false, true)]
    [InlineData("https://login.example.org/", true, true)]
    [InlineData("http://127.0.0.1:7801/", true, true)]
    [InlineData("http://[::1]:7801/", true, true)]
    [InlineData("http://127.0.0.1:7801/", false, false)]
    [InlineData("http://login.example.org/", true, false)]
    [InlineData("http://10.0.0.2:7801/", true, false)]
    [InlineData("ftp://127.0.0.1/", true, false)]
    [InlineData("not an address", true, false)]
    [InlineData("", true, false)]
    public void Only_https_or_http_on_loopback_with_the_setting_is_allowed(string address, bool allowHttp, bool allowed) =>
        Assert.Equal(allowed, new SignInSettings { allowHttpOnLoopback = allowHttp }.AddressAllowed(address));

    [Fact]
    public void The_shipped_file_sets_up_no_provider_and_keeps_http_off()
    {
        // Loads the file from the path the app itself uses, so a provider or the http switch left
        // on in it fails here.
        var settings = SignInSettings.Load(SignInSettings.ShippedPath, out var problem);
        Assert.Null(problem);
        Assert.False(settings.social.configured);
        Assert.False(settings.apple.configured);
        Assert.False(settings.allowHttpOnLoopback);
    }

    [Fact]
    public void A_settings_file_is_read_and_a_broken_one_means_not_configured()
    {
        // A folder of its own keeps runs apart; the finally block removes it even when an
        // assertion fails.
        var folder = Directory.CreateTempSubdirectory("zelquist-signin-").FullName;
        try
        {
            var good = Path.Combine(folder, "good.json");
            File.WriteAllText(good, """
                {"social":{"authority":"http://127.0.0.1:7801/","clientId":"zelquist-desktop","graphBase":"http://127.0.0.1:7801/graph"},
                 "apple":{"authority":"http://127.0.0.1:7802/","clientId":"zelquist-desktop"},"allowHttpOnLoopback":true}
                """);
            var read = SignInSettings.Load(good, out var problem);
            Assert.Null(problem);
            Assert.True(read.social.configured);
            Assert.Equal("http://127.0.0.1:7801/graph", read.social.graphBase);
            Assert.Equal("http://127.0.0.1:7802/", read.apple.authority);
            Assert.True(read.allowHttpOnLoopback);

            var broken = Path.Combine(folder, "broken.json");
            File.WriteAllText(broken, "{ not json");
            // The same problem variable is reused: it was null after the good file, so a non-null
            // value can only come from this call.
            var none = SignInSettings.Load(broken, out problem);
            Assert.NotNull(problem);
            Assert.False(none.social.configured);
            Assert.False(none.allowHttpOnLoopback);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_switches_read_the_file_and_the_auto_browser_and_refuse_others()
    {
        // No switches is a valid case: no error, and no browser override.
        Assert.Null(SignInSwitches.Parse([], out var error).browser);
        Assert.Null(error);
        // An unknown browser name, a switch without its value and a missing file each give an
        // error naming the switch or path concerned.
        SignInSwitches.Parse(["--sign-in-browser", "firefox"], out error);
        Assert.Contains("--sign-in-browser", error);
        SignInSwitches.Parse(["--sign-in"], out error);
        Assert.Contains("--sign-in", error);
        SignInSwitches.Parse(["--sign-in", "/nonexistent/sign-in.json"], out error);
        Assert.Contains("/nonexistent/sign-in.json", error);
        // The out value has to be null again here, although the previous call left an error in it.
        var auto = SignInSwitches.Parse(["--sign-in-browser", "auto"], out error);
        Assert.Null(error);
        Assert.NotNull(auto.browser);
    }
}
