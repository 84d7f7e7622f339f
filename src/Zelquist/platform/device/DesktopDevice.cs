using System.Numerics;
using System.Reflection;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Tweens;

namespace Zelquist.Desktop.Device;

/// <summary>
/// The desktop's device: the install's identity from <see cref="InstallIdentity"/>, reachability from the network
/// interfaces, the version from the app's assembly, links through <see cref="UrlOpener"/>, sharing to the
/// clipboard (the caller shows the toast), quitting through the host, and vibration as a short shake of the
/// active screen's content root.
/// </summary>
public sealed class DesktopDevice : IDevice, Zelquist.online.IRenewableIdentity
{
    private readonly InstallIdentity identity;
    private readonly Reachability reachability;
    private readonly UrlOpener opener;
    private readonly Action<string> clipboard;
    private readonly Action quit;

    public DesktopDevice(InstallIdentity identity, Action<string> clipboard, Action quit, UrlOpener? opener = null,
        Reachability? reachability = null, Assembly? versionSource = null)
    {
        this.identity = identity;
        this.clipboard = clipboard;
        this.quit = quit;
        this.opener = opener ?? new UrlOpener();
        this.reachability = reachability ?? new Reachability();
        (versionName, versionCode) = VersionOf(versionSource ?? Assembly.GetEntryAssembly() ?? typeof(DesktopDevice).Assembly);
    }

    public string deviceUniqueIdentifier => identity.deviceId;
    public string installSecret => identity.secret;
    public NetworkReachability internetReachability => reachability.current;
    public string versionName { get; }
    public int versionCode { get; }
    public string platformName => PlatformName();

    public bool OpenUrl(string url) => opener.Open(url);

    public void RenewIdentity() => identity.Renew();

    public void Share(string text) => clipboard(text ?? "");

    public void Quit() => quit();

    /// <summary>How far (design units) and how long the content shakes.</summary>
    public const float ShakeDistance = 14f;
    public const float ShakeSeconds = 0.3f;

    public void Vibrate()
    {
        var app = App.CurrentOrNull;
        var root = app?.activeScreen?.root;
        if (app == null || root == null || root.isDestroyed) return;
        var amplitude = ShakeDistance * app.designScale;
        root.TweenFloat(0, 1, ShakeSeconds, t =>
        {
            var fade = 1 - t;
            root.localPosition = new Vector2(MathF.Sin(t * 70f) * amplitude * fade, MathF.Sin(t * 53f + 1f) * amplitude * 0.5f * fade);
        }, Ease.Linear, key: "vibrate").OnComplete(() => root.localPosition = Vector2.Zero);
    }

    public override string ToString() => $"{platformName} {versionName} ({versionCode}), {identity}";

    public static string PlatformName() =>
        OperatingSystem.IsLinux() ? "LinuxPlayer" :
        OperatingSystem.IsMacOS() ? "OSXPlayer" :
        OperatingSystem.IsWindows() ? "WindowsPlayer" : "LinuxPlayer";

    /// <summary>The version name (major.minor.patch) and the "VersionCode" assembly metadata of the app.</summary>
    public static (string name, int code) VersionOf(Assembly assembly)
    {
        var name = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var codeText = assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "VersionCode")?.Value;
        var code = int.TryParse(codeText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var c) ? c : 0;
        return (name, code);
    }
}
