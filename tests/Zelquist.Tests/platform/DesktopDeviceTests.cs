/*
 * Checks the desktop implementation of the device services: identity and version, sharing,
 * quitting, reachability and vibration. Make builds a DesktopDevice whose effects on the outside
 * world are replaced by delegates, so a test reads the clipboard list and the quit counter instead
 * of touching the real desktop. The vibration test also hosts the device in a headless app,
 * because the shake moves the active screen's root.
 */
using System.Numerics;
using Zelquist.Platform.Headless;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Desktop.Device;

namespace Zelquist.Tests.platform;

public sealed class DesktopDeviceTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly List<string> clipboard = new();
    private int quits;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The version comes from the app's own assembly, not from the test assembly that runs this
    /// code.
    /// </summary>
    private DesktopDevice Make(Func<NetworkReachability>? probe = null) =>
        new(new InstallIdentity(temp.Sub("default"), new LogLines().log), clipboard.Add, () => quits++,
            reachability: new Reachability(probe), versionSource: typeof(Zelquist.Program).Assembly);

    [Fact]
    public void Reports_the_install_the_app_version_and_the_platform()
    {
        var device = Make();
        // A second identity opened on the same folder must find the same id and secret, so both
        // outlive the object that created them.
        var identity = new InstallIdentity(temp.Sub("default"));
        Assert.Equal(identity.deviceId, device.deviceUniqueIdentifier);
        Assert.Equal(identity.secret, device.installSecret);
        Assert.Equal("0.1.0", device.versionName);
        Assert.Equal(1, device.versionCode);
        Assert.Equal("LinuxPlayer", device.platformName);
        // The secret must stay out of the device's text form, which could end up in a log.
        Assert.DoesNotContain(device.installSecret, device.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Share_puts_the_text_on_the_clipboard_and_quit_asks_the_host()
    {
        var device = Make();
        device.Share("Join my room 123456");
        device.Quit();
        Assert.Equal(["Join my room 123456"], clipboard);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Reachability_is_read_from_the_probe_and_not_every_frame()
    {
        var calls = 0;
        var device = Make(() =>
        {
            calls++;
            return NetworkReachability.NotReachable;
        });
        // A hundred reads in a row may cost only one call of the probe; the device answers the
        // rest from the value it kept.
        for (var i = 0; i < 100; i++) Assert.Equal(NetworkReachability.NotReachable, device.internetReachability);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Vibration_shakes_the_screen_content_and_puts_it_back()
    {
        var device = Make();
        var setup = new DelegateAppSetup("S", screens => screens.Register("S", _ => { }));
        var host = new HeadlessHost(setup, AppServices.InMemory() with { device = device });
        var root = host.app.activeScreen!.root;
        host.Run(device.Vibrate);
        var offsets = new List<float>();
        // The offset changes from frame to frame and may be small in any one of them, so ten are
        // sampled and a single one above 1 is enough.
        for (var i = 0; i < 10; i++)
        {
            host.Frames();
            offsets.Add(root.localPosition.Length());
        }
        Assert.Contains(offsets, o => o > 1f);
        // Advancing by the full shake time on top of the ten frames takes the clock past the end,
        // where the root must be back at exactly zero.
        host.Advance(DesktopDevice.ShakeSeconds);
        Assert.Equal(Vector2.Zero, root.localPosition);
    }
}
