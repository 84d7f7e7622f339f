/*
 * Checks the default values of GameServerOptions and how Load combines appsettings.json,
 * environment variables and command-line arguments. No server is started. Each test of Load writes
 * its own settings file to a temporary folder and passes that folder in. Environment variables
 * belong to the whole test process, so the tests that set one remove it again in their finally
 * block.
 */
using Zelquist.Server.Hosting;

namespace Zelquist.Server.Tests.Live;

public class OptionsTests
{
    [Fact]
    public void Defaults_listen_on_loopback_port_8888()
    {
        // Other live tests lean on these values: the frame tests on 8192 bytes, the private room
        // test on a countdown of 300 seconds.
        var options = new GameServerOptions();
        Assert.Equal(("127.0.0.1", 8888), (options.Host, options.Port));
        Assert.Equal((30.0, 300.0), (options.LobbyCountdownSeconds, options.PrivateCountdownSeconds));
        Assert.Equal((8192, 100, 20.0, 30.0), (options.MaxFrameBytes, options.RateLimitMessages, options.RateLimitWindowSeconds, options.IdleTimeoutSeconds));
        Assert.Null(options.PostgresConnectionString);
    }

    [Fact]
    public void Settings_come_from_appsettings_then_the_environment_then_the_command_line()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-options-").FullName;
        File.WriteAllText(Path.Combine(folder, "appsettings.json"),
            """{ "Zelquist": { "Port": 9100, "LobbyCountdownSeconds": 12, "ServerRelease": "7", "Host": "0.0.0.0" } }""");
        // The double underscore separates section and key, so this overrides ServerRelease inside
        // "Zelquist". The file says "7" and the variable "8", and "8" must win.
        Environment.SetEnvironmentVariable("Zelquist__ServerRelease", "8");
        try
        {
            var fromFileAndEnvironment = GameServerOptions.Load([], folder);
            Assert.Equal((9100, 12.0, "8", "0.0.0.0"), (fromFileAndEnvironment.Port, fromFileAndEnvironment.LobbyCountdownSeconds,
                fromFileAndEnvironment.ServerRelease, fromFileAndEnvironment.Host));
            // The file still says 9100, so 9200 shows that arguments outrank it; "--data" sets
            // DataFolder.
            var fromArgs = GameServerOptions.Load(["--port", "9200", "--data", "/tmp/zq"], folder);
            Assert.Equal((9200, "/tmp/zq"), (fromArgs.Port, fromArgs.DataFolder));
        }
        finally
        {
            // Null deletes the variable, which would otherwise leak into later calls of Load in
            // this process.
            Environment.SetEnvironmentVariable("Zelquist__ServerRelease", null);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Sign_in_providers_come_from_the_identity_section_and_none_is_set_by_default()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-options-").FullName;
        File.WriteAllText(Path.Combine(folder, "appsettings.json"), """
            { "Zelquist": { "PictureHost": "127.0.0.1:7801", "Identity": { "AllowHttpOnLoopback": true, "MaxBoundInstalls": 5, "Providers": {
                "FBLogin": { "Authority": "http://127.0.0.1:7801/", "Audiences": "zelquist-desktop, zelquist-phone" },
                "AppleLogin": { "Authority": "https://appleid.apple.com", "Audiences": "com.Quorvane.Zelquist" } } } } }
            """);
        try
        {
            var options = GameServerOptions.Load([], folder);
            Assert.Equal(("127.0.0.1:7801", true, 5), (options.PictureHost, options.Identity.AllowHttpOnLoopback, options.Identity.MaxBoundInstalls));
            Assert.Equal("http://127.0.0.1:7801/", options.Identity.Providers.FBLogin.Authority);
            // One comma-separated string becomes two entries, with the space after the comma
            // trimmed.
            Assert.Equal(["zelquist-desktop", "zelquist-phone"], options.Identity.Providers.FBLogin.AudienceList);
            Assert.Equal(("https://appleid.apple.com", 1), (options.Identity.Providers.AppleLogin.Authority, options.Identity.Providers.AppleLogin.AudienceList.Count));
            // A provider that is not configured has an empty Authority rather than null.
            var defaults = new GameServerOptions().Identity;
            Assert.Equal(("", "", false, 20), (defaults.Providers.FBLogin.Authority, defaults.Providers.AppleLogin.Authority, defaults.AllowHttpOnLoopback, defaults.MaxBoundInstalls));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Network_and_tls_settings_come_from_their_sections_and_a_list_replaces_its_default()
    {
        var folder = Directory.CreateTempSubdirectory("zelquist-options-").FullName;
        File.WriteAllText(Path.Combine(folder, "appsettings.json"),
            """{ "Zelquist": { "Network": { "MaxSocketsPerAddress": 20, "ExemptAddresses": "::1" }, "Tls": { "CertificatePath": "/srv/lan.pfx", "Port": 9443 } } }""");
        // The password comes from the environment while the path and port of the same section come
        // from the file, so sections must merge key by key.
        Environment.SetEnvironmentVariable("Zelquist__Tls__CertificatePassword", "from-the-environment");
        try
        {
            var options = GameServerOptions.Load([], folder);
            Assert.Equal((20, "::1", 60), (options.Network.MaxSocketsPerAddress, options.Network.ExemptAddresses, options.Network.NewConnectionBurst));
            // Enabled is not written in the file; it is true with this section filled in and false
            // on the defaults below.
            Assert.Equal(("/srv/lan.pfx", "from-the-environment", 9443, true),
                (options.Tls.CertificatePath, options.Tls.CertificatePassword, options.Tls.Port, options.Tls.Enabled));
            var defaults = new GameServerOptions();
            Assert.Equal(("127.0.0.1, ::1", "", false), (defaults.Network.ExemptAddresses, defaults.Network.TrustedProxies, defaults.Tls.Enabled));
        }
        finally
        {
            Environment.SetEnvironmentVariable("Zelquist__Tls__CertificatePassword", null);
            Directory.Delete(folder, true);
        }
    }
}
