using Zelquist.settings;

namespace Zelquist.online;

public sealed partial class FireBaseManager
{
    /// <summary>
    /// Fills the configuration values; until the server serves its own, from the configuration shipped beside the
    /// app. A "--server" address replaces the host and port it names. Sets the host to "error" when there is none.
    /// </summary>
    public static void GetRemoteConfigData()
    {
        var applied = DefaultRemoteConfig.ApplyShipped(GameManager.currentVersionCode);
        if (ServerAddress.chosen.Value is { } chosen)
        {
            if (!applied)
            {
                // No shipped file: a chosen server is still worth trying.
                GameManager.serverIsUp = true;
            }
            GameManager.multiplayerLinkPort = chosen.port;
            GameManager.multiplayerLink = chosen.host;
            return;
        }
        if (!applied) GameManager.multiplayerLink = "error";
    }
}
