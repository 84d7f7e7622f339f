/*
 * Fills the card about another seat and decides which buddy actions it offers. Opening the card
 * looks the seat's uid up in GameManager.myBuddies, and the status of the record found there picks
 * the buttons, their listeners and the status text. Sending or answering goes out through
 * MultiplayerHandler and closes the card at once, without waiting for a reply. The buddy list is
 * only read here, so a new status shows when the card is filled again after the list has changed
 * elsewhere.
 */
using System.Globalization;
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Core.online.protocol;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.gamescreen;

/// <summary>Another player's card in an online game: the record, and a buddy request to send, accept or reject.</summary>
public sealed partial class GameControllerUIHandler
{
    /// <summary>Where the accept button sits beside the reject button, and alone as "Send".</summary>
    public const float AnswerButtonX = 100f;
    public const float SendButtonX = 0f;

    /// <summary>Another seat's player record, opened from that seat's profile button.</summary>
    public void OpenBuddiesPanel(PlayerData p)
    {
        isBuddiesPanelOpen = true;
        PanelAnimation.Open(BuddiesPnael);
        SetupBuddiesPanel(p);
    }

    public void CloseBuddiesPanel()
    {
        isBuddiesPanelOpen = false;
        PanelAnimation.Close(BuddiesPnael);
    }

    /// <summary>Fills the card from the seat and offers what the buddy list allows with this player.</summary>
    public void SetupBuddiesPanel(PlayerData p)
    {
        var accept = BuddiesPanel_Accept_btn;
        var reject = BuddiesPanel_Reject_btn;
        // The two buttons are reused for each seat, so old listeners go first; otherwise one click
        // would also act on the player shown before.
        accept?.onClick.RemoveAllListeners();
        reject?.onClick.RemoveAllListeners();

        if (BUddiesPanel_playerName != null) BUddiesPanel_playerName.text = p.name ?? "";
        // A seat without a HUD photo or flag gives null, which clears the picture left by the
        // previous seat.
        if (BUddiesPanel_PlayerPhoto != null) BUddiesPanel_PlayerPhoto.sprite = p.PhotoAtHUD?.sprite;
        if (BUddiesPanel_Flag != null) BUddiesPanel_Flag.sprite = p.flagAtHUD?.sprite;
        if (BUddiesPanel_Wins != null) BUddiesPanel_Wins.text = "Wins : " + p.Wins.ToString(CultureInfo.InvariantCulture);
        if (BUddiesPanel_Lossses != null) BUddiesPanel_Lossses.text = "Losses : " + p.Losses.ToString(CultureInfo.InvariantCulture);

        var uid = p.uid ?? "";
        // A record lacking "BuddyId" yields null here and cannot match, since uid is never null.
        var record = GameManager.myBuddies.FirstOrDefault(b => b.GetValueOrDefault("BuddyId") == uid);
        if (record == null)
        {
            reject?.view.SetActive(false);
            ShowAccept(SendButtonX, "Send");
            SetBuddyStatus("Do you want to send a buddies request?");
            // The listener captures uid, so the request goes to the player this fill was for. With
            // no multiplayer handler nothing is sent, but the card still closes.
            accept?.onClick.AddListener(() => { MultiplayerHandler.instance?.SendBuddyRequest(uid); CloseBuddiesPanel(); });
            return;
        }
        switch (record.GetValueOrDefault("BuddyStatus", ""))
        {
            case BuddyEntry.Sent:
                accept?.view.SetActive(false);
                reject?.view.SetActive(false);
                SetBuddyStatus("You have already sent a buddy request");
                break;
            case BuddyEntry.Received:
                // Shown explicitly because the other cases hide this same button.
                reject?.view.SetActive(true);
                ShowAccept(AnswerButtonX, "Accept");
                SetBuddyStatus("You have received a buddies request");
                accept?.onClick.AddListener(() => Answer(uid, "accept"));
                reject?.onClick.AddListener(() => Answer(uid, "reject"));
                break;
            case BuddyEntry.Accepted:
                accept?.view.SetActive(false);
                reject?.view.SetActive(false);
                SetBuddyStatus("You are already buddies");
                break;
        }
    }

    private void Answer(string uid, string action)
    {
        MultiplayerHandler.instance?.SendRespondBuddyRequest(uid, action);
        CloseBuddiesPanel();
    }

    /// <summary>
    /// One button serves as both "Send" and "Accept", so its place and label are set together; only
    /// X moves and Y keeps its layout value. The label is written only if the button's first child
    /// carries a Text.
    /// </summary>
    private void ShowAccept(float x, string label)
    {
        if (BuddiesPanel_Accept_btn is not { } accept) return;
        accept.view.SetActive(true);
        accept.view.anchoredPosition = new Vector2(x, accept.view.anchoredPosition.Y);
        if (accept.view.childCount > 0 && accept.view.GetChild(0).GetComponent<Text>() is { } text) text.text = label;
    }

    private void SetBuddyStatus(string text)
    {
        if (BuddiesPanel_BuddyStatusText != null) BuddiesPanel_BuddyStatusText.text = text;
    }
}
