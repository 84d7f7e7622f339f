namespace Zelquist.Server.Hosting;

/// <summary>Whether the server should be sent players: once its store is open and its listener accepts, until it stops.</summary>
public sealed class ServerReadiness
{
    private volatile bool storeOpen;
    private volatile bool listening;
    private volatile bool stopping;
    private volatile bool cutOff;

    public void StoreOpened() => storeOpen = true;

    public void ListenerStarted() => listening = true;

    public void StoppingBegan() => stopping = true;

    /// <summary>A cluster process that cannot reach its cluster takes no players until it can again.</summary>
    public void ClusterCutOff(bool isCutOff) => cutOff = isCutOff;

    public bool IsReady => storeOpen && listening && !stopping && !cutOff;

    /// <summary>One word for the readiness answer.</summary>
    public string State => stopping ? "stopping" : !storeOpen ? "opening store" : !listening ? "starting listener" : cutOff ? "cut off" : "ready";
}
