namespace Zelquist.Platform.Services;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The device and the app's install: identity, network, version and the system's actions.</summary>
public interface IDevice
{
    /// <summary>A per-install identifier (32 hex digits).</summary>
    string deviceUniqueIdentifier { get; }

    /// <summary>A separate per-install secret that proves the identity to the game server; never shown or logged.</summary>
    string installSecret { get; }

    NetworkReachability internetReachability { get; }
    string versionName { get; }
    int versionCode { get; }
    string platformName { get; }

    /// <summary>Opens a link (only known schemes); false when it was refused.</summary>
    bool OpenUrl(string url);

    /// <summary>Shares a text (the desktop puts it on the clipboard).</summary>
    void Share(string text);

    void Quit();
    void Vibrate();
}

/// <summary>A device for tests: fixed identity, settable reachability, and a record of what was asked of it.</summary>
public sealed class FakeDevice : IDevice
{
    public string deviceUniqueIdentifier { get; set; } = "0123456789abcdef0123456789abcdef";
    public string installSecret { get; set; } = "fedcba9876543210fedcba9876543210";
    public NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string versionName { get; set; } = "0.1.0";
    public int versionCode { get; set; } = 1;
    public string platformName { get; set; } = "Headless";

    public List<string> openedUrls { get; } = new();
    public List<string> shared { get; } = new();
    public int quitCount { get; private set; }
    public int vibrateCount { get; private set; }

    public bool OpenUrl(string url)
    {
        openedUrls.Add(url);
        return true;
    }

    public void Share(string text) => shared.Add(text);
    public void Quit() => quitCount++;
    public void Vibrate() => vibrateCount++;
}
