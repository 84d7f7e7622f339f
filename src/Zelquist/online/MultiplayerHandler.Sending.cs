using System.Globalization;
using Zelquist.Core.online.protocol;
using Zelquist.gamescreen;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>
/// Builds every client message from the player's settings and the running game and hands it to
/// <see cref="SocketHandler.SendString"/>, which drops it while the connection is not open.
/// </summary>
public sealed partial class MultiplayerHandler
{
    /// <summary>A move of seat <paramref name="player"/> at (<paramref name="row"/>, <paramref name="column"/>) in room <paramref name="key"/>.</summary>
    public void SendPlay(string key, int player, int row, int column) =>
        Send(new ToServer.Play(row, column, key ?? "", player));

    public void SendChat(string message, int turnID, string key)
    {
        FireBaseManager.LogEvent("Sending_Chat", "", "");
        Send(new ToServer.Chat(key ?? "", turnID, message ?? ""));
    }

    /// <summary>Emoji <paramref name="num"/> from seat <paramref name="from"/> to seat <paramref name="to"/>, in the running game's room.</summary>
    public void SendEmoji(int from, int to, int num)
    {
        FireBaseManager.LogEvent("SendEmoji", "", "");
        Send(new ToServer.Emoji(from, to, num, GameScreenGame.key));
    }

    /// <summary>Asks the server for a room: public, a new private room, or the private room to join.</summary>
    public void OnFirstResponse()
    {
        var game = GameManager.gameProperties;
        var (rows, columns) = Protocol.BoardSize(game.mapSize);
        var isCreator = GameManager.isCreator;
        Send(new ToServer.Did(
            Identity().Id, GameManager.serverRelease, game.totalPlayer, GameManager.playerName,
            GameManager.FBLoggedIn == 1, ProfileLink(), OnMenu(), game.isPrivate, rows, columns, isCreator,
            ToServer.Did.RoomToJoin(isCreator, GameManager.roomName), GameManager.WinCount, GameManager.LoseCount,
            GameManager.myCountry, GameManager.myInstallToken, isCreator && game.isPrivate && OnlineRoom.allowPreview));
    }

    /// <summary>After "resume": continue the game in progress, or drop it and start anew.</summary>
    public void SendStart(bool resuming)
    {
        var game = GameManager.gameProperties;
        var (rows, columns) = Protocol.BoardSize(game.mapSize);
        Send(ToServer.Start.Create(
            Identity().Id, game.totalPlayer, GameManager.playerName, GameManager.FBLoggedIn == 1, ProfileLink(),
            OnMenu(), game.isPrivate, GameManager.WinCount, GameManager.LoseCount, rows, columns, resuming,
            GameManager.myCountry));
    }

    public void SendStartGame(string key)
    {
        FireBaseManager.LogEvent("Send_Start_Game", "", "");
        Send(new ToServer.StartGame(key ?? ""));
    }

    /// <summary>Leaves room <paramref name="key"/>; a missing key sends nothing.</summary>
    public void SendLeave(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        FireBaseManager.LogEvent("Sending_Leave", "", "");
        Send(new ToServer.Leave(key, GameManager.myUserAuthID));
    }

    /// <summary>
    /// Tells the server who the player is. A player without a usable name first gets a stored guest name, which
    /// this message leaves out and the next one carries. After a sign-in or a renewal in this run it carries the
    /// provider's ID token, with which the server binds this install to the social identity.
    /// </summary>
    public void SendMyProfile()
    {
        var stored = GameManager.playerName;
        if (!ToServer.Profile.HasName(stored))
        {
            GameManager.playerName = GameManager.NewGuestName();
            ShowGuestNameOnMenu(GameManager.playerName);
            stored = "";
        }
        Send(ToServer.Profile.Create(
            GameManager.myDeviceID, GameManager.FCMToken, stored, Identity(), GameManager.myEmail,
            GameManager.myInstallToken, SignInProof()));
    }

    // The ID token of this run's login or renewal with the provider the player is announced with, else none.
    private static string SignInProof()
    {
        var context = Zelquist.identity.SignInContext.current;
        if (GameManager.FBLoggedIn == 1) return context.ProofFor(Zelquist.identity.TokenVault.Social);
        return GameManager.AppleLoggedIn == 1 ? context.ProofFor(Zelquist.identity.TokenVault.Apple) : "";
    }

    // The menu's greeting follows a freshly chosen guest name at once.
    private static void ShowGuestNameOnMenu(string name)
    {
        if (!OnMenu()) return;
        if (Zelquist.menu.MainMenu.instance?.playerProfileName is { } label) label.text = "Hi, " + name;
    }

    public void GiveLeaderboard() => Send(new ToServer.Leaderboard(GameManager.myUserAuthID));

    /// <summary>Deletes the server's data of <paramref name="idToBeDeleted"/> (the identity taken before any logout).</summary>
    public void SendWipeOutData(string idToBeDeleted) => Send(new ToServer.Wipeout(idToBeDeleted ?? ""));

    public void SendBuddyRequest(string buddyID) =>
        Send(new ToServer.SendBuddyRequest(GameManager.myUserAuthID, buddyID ?? ""));

    /// <summary>Answers a buddy request; <paramref name="action"/> is "accept" or "reject".</summary>
    public void SendRespondBuddyRequest(string buddyID, string action) =>
        Send(new ToServer.RespondBuddyRequest(GameManager.myUserAuthID, buddyID ?? "", action ?? ""));

    public void SendBuddyInvite(string buddyID, string roomName) =>
        Send(new ToServer.SendInvite(GameManager.myUserAuthID, buddyID ?? "", roomName ?? ""));

    public void UnBuddy(string buddyID) => Send(new ToServer.DeleteBuddy(GameManager.myUserAuthID, buddyID ?? ""));

    private static void Send(ToServer.Message message) => SocketHandler.SendString(message.ToFrame());

    /// <summary>The identity the player is known by on the server now.</summary>
    public static string CurrentIdentity() => Identity().Id;

    private static PlayerIdentity Identity() =>
        PlayerIdentity.Choose(GameManager.FBLoggedIn, GameManager.myFbId, GameManager.AppleLoggedIn,
            GameManager.myUserAuthID, GameManager.myDeviceID);

    // The social-network picture when logged in there, else the chosen avatar's number.
    private static string ProfileLink() =>
        GameManager.FBLoggedIn == 1
            ? GameManager.myFbPicLink
            : GameManager.myAvatar.ToString(CultureInfo.InvariantCulture);

    private static bool OnMenu() => App.Current.activeScreenName == Zelquist.ScreenNames.Menu;
}
