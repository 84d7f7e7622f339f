namespace Zelquist.settings;

/// <summary>
/// The values remote configuration supplies, for one app. The configuration callback may write them from
/// another thread while the main thread polls them, so every member is read and written under one lock.
/// Capture the object on the main thread (<see cref="GameManager.remoteConfig"/>) before handing it to a callback.
/// </summary>
public sealed class RemoteConfigState
{
    private readonly object gate = new();
    private int latestVersionCodeValue;
    private bool isForceUpdateAvailableValue;
    private bool isUpdateAvailableValue;
    private string multiplayerLinkValue = "";
    private int multiplayerLinkPortValue;
    private string feedbackLinkValue = "";
    private string serverReleaseValue = "";
    private bool serverIsUpValue;
    private bool isAdsAllowedValue;

    public int latestVersionCode
    {
        get { lock (gate) return latestVersionCodeValue; }
        set { lock (gate) latestVersionCodeValue = value; }
    }

    public bool isForceUpdateAvailable
    {
        get { lock (gate) return isForceUpdateAvailableValue; }
        set { lock (gate) isForceUpdateAvailableValue = value; }
    }

    public bool isUpdateAvailable
    {
        get { lock (gate) return isUpdateAvailableValue; }
        set { lock (gate) isUpdateAvailableValue = value; }
    }

    public string multiplayerLink
    {
        get { lock (gate) return multiplayerLinkValue; }
        set { lock (gate) multiplayerLinkValue = value ?? ""; }
    }

    public int multiplayerLinkPort
    {
        get { lock (gate) return multiplayerLinkPortValue; }
        set { lock (gate) multiplayerLinkPortValue = value; }
    }

    public string feedbackLink
    {
        get { lock (gate) return feedbackLinkValue; }
        set { lock (gate) feedbackLinkValue = value ?? ""; }
    }

    public string serverRelease
    {
        get { lock (gate) return serverReleaseValue; }
        set { lock (gate) serverReleaseValue = value ?? ""; }
    }

    public bool serverIsUp
    {
        get { lock (gate) return serverIsUpValue; }
        set { lock (gate) serverIsUpValue = value; }
    }

    public bool isAdsAllowed
    {
        get { lock (gate) return isAdsAllowedValue; }
        set { lock (gate) isAdsAllowedValue = value; }
    }
}
