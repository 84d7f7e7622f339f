namespace Zelquist.Server.Hosting;

/// <summary>Whether the server should be sent players: once its store is open and its listener accepts, until it stops.</summary>
public sealed class ServerReadiness
{
    private volatile bool storeOpen;
    private volatile bool listening;
    private volatile bool stopping;

    public void StoreOpened() => storeOpen = true;

    public void ListenerStarted() => listening = true;

    public void StoppingBegan() => stopping = true;

    public bool IsReady => storeOpen && listening && !stopping;

    /// <summary>One word for the readiness answer.</summary>
    public string State => stopping ? "stopping" : !storeOpen ? "opening store" : !listening ? "starting listener" : "ready";
}
