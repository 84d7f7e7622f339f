namespace Zelquist.online;

/// <summary>Where the one connection to the game server stands.</summary>
public enum SocketState
{
    Connecting = 0,
    JustConnected = 1,
    Connected = 2,
    CoundNotConnect = 3,
    Disconnected = 4,
    killed = 5,
}
