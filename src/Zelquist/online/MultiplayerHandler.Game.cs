/*
 * Passes a received move, chat line or emoji to the running game screen, and stores a received
 * profile before refreshing the screen in front. Dispatch calls these methods with parsed
 * messages; off the game screen, moves, chat and emoji are dropped. A profile is stored on either
 * screen: GameManager.myBuddies is replaced first, because the game screen's invite flags are
 * worked out from it. GetUserDataRecievd turns true last, and a closed or failed connection turns
 * it false again.
 */
using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.engine.screen;
using Zelquist.gamescreen;
using Zelquist.menu;
using Zelquist.settings;

namespace Zelquist.online;

/// <summary>The reactions that reach the game screen: moves, chat, emoji; and the profile answer.</summary>
public sealed partial class MultiplayerHandler
{
    /// <summary>
    /// Plays in a backlog that also holds a state do not come here: StatePass clears them and hands
    /// at most the newest one to ReceiveState as text.
    /// </summary>
    public void RecivedPlay(ToClient.Play play)
    {
        if (OnGame()) GameController.instance?.RecivedPlay(play);
    }

    public void RecivedChat(ToClient.Chat chat)
    {
        if (!OnGame()) return;
        GameControllerUIHandler.instance?.AddChat(chat.message, chat.turnID);
        GameController.instance?.ShowChat(chat.message, chat.turnID);
    }

    public void ReceivedEmoji(ToClient.Emoji emoji)
    {
        if (OnGame()) GameController.instance?.EmojiRecevied(emoji.from, emoji.to, emoji.num);
    }

    /// <summary>The player's record and buddies; the menu's labels, or the game screen's buddy markers.</summary>
    public void UserProfileReceived(ToClient.Profile profile)
    {
        GameManager.WinCount = profile.Wins;
        GameManager.LoseCount = profile.Losses;
        // The whole list is replaced, so a buddy absent from this profile is gone.
        // ShowBuddyMarkers looks entries up by these exact key strings.
        GameManager.myBuddies = profile.Buddies.Select(b => new Dictionary<string, string>
        {
            ["BuddyId"] = b.BuddyId, ["BuddyStatus"] = b.BuddyStatus, ["RoomName"] = b.RoomName, ["BuddyName"] = b.BuddyName,
            ["PlayingIn"] = b.PlayingIn,
        }).ToList();
        var menu = OnMenu() ? MainMenu.instance : null;
        if (GameManager.AppleLoggedIn == 1)
        {
            // Only an Apple login takes its name from the server; otherwise the local name stays.
            // An unusable name is replaced by a new guest name before the greeting shows it.
            GameManager.playerName = profile.Name;
            if (!ToServer.Profile.HasName(GameManager.playerName)) GameManager.playerName = GameManager.NewGuestName();
            if (menu != null)
            {
                if (menu.playerProfileName != null) menu.playerProfileName.text = "Hi, " + GameManager.playerName;
                if (menu.namePanelSubmitButton != null) menu.namePanelSubmitButton.interactable = false;
                if (menu.WipeOutData != null) menu.WipeOutData.interactable = true;
            }
        }
        if (menu != null)
        {
            if (menu.Wintext != null) menu.Wintext.text = "Wins : " + GameManager.WinCount.ToString(CultureInfo.InvariantCulture);
            if (menu.Losetext != null) menu.Losetext.text = "Losses : " + GameManager.LoseCount.ToString(CultureInfo.InvariantCulture);
            if (menu.onlineBuddiesPlayerCount != null)
                menu.onlineBuddiesPlayerCount.text = "Active Players - " + runtime.random.Range(22, 89).ToString(CultureInfo.InvariantCulture);
            if (menu.onlinePlayerCount != null)
                menu.onlinePlayerCount.text = "Active Players - " + runtime.random.Range(55, 199).ToString(CultureInfo.InvariantCulture);
            menu.SetupBuddiesPanel();
            menu.SetupBuddiesInvitePanel();
        }
        if (OnGame() && GameController.instance is { } controller)
        {
            // Until the setup is complete the flags are left alone, and GetUserDataRecievd keeps
            // its former value because the return skips the last line.
            if (!controller.gameSetupComplete) return;
            ShowBuddyMarkers(controller);
        }
        GameManager.GetUserDataRecievd = true;
    }

    private static void ShowBuddyMarkers(GameController controller)
    {
        // All flags except the own seat's go dark first, so a request that is no longer pending
        // loses its flag. Index 0 is skipped, as in the other loops over players.
        var players = controller.game.players;
        for (var n = 1; n < players.Count; n++)
            if (players[n].muTurn != GameController.myTurnForOnline) players[n].flagForInvite?.SetActive(false);
        foreach (var buddy in GameManager.myBuddies)
        {
            if (!buddy.TryGetValue("BuddyStatus", out var status) || status != BuddyEntry.Received) continue;
            for (var n = 1; n < players.Count; n++)
                if (players[n].muTurn != GameController.myTurnForOnline && players[n].uid == buddy["BuddyId"])
                    players[n].flagForInvite?.SetActive(true);
        }
    }
}
