using Zelquist.Core.engine.game;

namespace Zelquist.Core.online.protocol;

/// <summary>Values both ends of the connection agree on, and the small rules that pick message values.</summary>
public static class Protocol
{
    /// <summary>The path the client opens on the game server.</summary>
    public const string Path = "/connect";

    /// <summary>Number of emoji pictures; emoji number n (1 to EmojiCount) is picture n - 1.</summary>
    public const int EmojiCount = 12;

    /// <summary>Seconds the players of an ended online game have to accept a rematch.</summary>
    public const int RematchSeconds = 20;

    /// <summary>The most watchers one room takes.</summary>
    public const int MaxWatchers = 50;

    /// <summary>Smallest ping id.</summary>
    public const int PingIdMin = 1;

    /// <summary>Every ping id lies below this.</summary>
    public const int PingIdLimit = 999999999;

    /// <summary>A new ping id, at least 1 and below 999999999.</summary>
    public static int NextPingId(Random random) => random.Next(PingIdMin, PingIdLimit);

    /// <summary>The "Rows" and "Columns" a game of this board size asks for.</summary>
    public static (int Rows, int Columns) BoardSize(mapSizeEnum size) => Board.Dimensions(size);

    /// <summary>The address the client connects to.</summary>
    public static string Address(string host, int port) => "ws://" + host + ":" + port + Path;

    /// <summary>
    /// The close status the server ends a connection with when a "did" or "profile" names an identity its "Token"
    /// does not prove (missing, or another install's). A client that sees it starts over as a new identity.
    /// </summary>
    public const int IdentityNotProvenStatus = 4001;

    /// <summary>The close reason that goes with <see cref="IdentityNotProvenStatus"/>.</summary>
    public const string IdentityNotProvenReason = "identity not proven";

    /// <summary>True when a close status and reason say the identity was not proven.</summary>
    public static bool IsIdentityNotProven(int? status, string? reason) =>
        status == IdentityNotProvenStatus && reason == IdentityNotProvenReason;
}

/// <summary>The "Procedure" names, exactly as they travel.</summary>
public static class Procedures
{
    // client to server
    public const string did = "did";
    public const string start = "start";
    public const string play = "play";
    public const string chat = "chat";
    public const string emoji = "emoji";
    public const string leave = "leave";
    public const string startGame = "startGame";
    public const string profile = "profile";
    public const string leaderboard = "leaderboard";
    public const string wipeout = "wipeout";
    public const string sendBuddyRequest = "sendBuddyRequest";
    public const string respondBuddyRequest = "respondBuddyRequest";
    public const string sendInvite = "sendInvite";
    public const string deleteBuddy = "deleteBuddy";
    public const string Ping = "Ping";
    public const string rematch = "rematch";
    public const string watch = "watch";

    // server to client (besides profile, leaderboard, play, chat, emoji)
    public const string First = "First";
    public const string profileUpdate = "profileUpdate";
    public const string responseRequestSent = "responseRequestSent";
    public const string state = "state";
    public const string resume = "resume";
    public const string timer = "timer";
    public const string timeout = "timeout";
    public const string ServerMismatch = "ServerMismatch";
    public const string NoPrevGameActive = "NoPrevGameActive";
    public const string LateToJoin = "LateToJoin";
    public const string SendCantStartNewGameToSocket = "SendCantStartNewGameToSocket";
    public const string Pong = "Pong";
    public const string roomInfo = "roomInfo";
    public const string watchRefused = "watchRefused";
}

/// <summary>The "LoginType" values: which branch of the identity rule was taken.</summary>
public static class LoginTypes
{
    public const string FBLogin = "FBLogin";
    public const string AppleLogin = "AppleLogin";
    public const string DeviceLogin = "DeviceLogin";
}

/// <summary>The identity a client claims and the login branch it comes from.</summary>
public readonly record struct PlayerIdentity(string Id, string LoginType)
{
    /// <summary>The social-network id when logged in there, else the Apple user id when signed in with Apple, else the device id.</summary>
    public static PlayerIdentity Choose(int FBLoggedIn, string myFbId, int AppleLoggedIn, string myUserAuthID, string myDeviceID)
    {
        if (FBLoggedIn == 1) return new PlayerIdentity(myFbId, LoginTypes.FBLogin);
        if (AppleLoggedIn == 1) return new PlayerIdentity(myUserAuthID, LoginTypes.AppleLogin);
        return new PlayerIdentity(myDeviceID, LoginTypes.DeviceLogin);
    }
}
