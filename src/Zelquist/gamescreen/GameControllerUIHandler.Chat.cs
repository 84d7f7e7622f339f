/*
 * Handles the chat's outgoing text, its incoming history bubbles and the text of the reconnecting
 * overlay. Typed and quick texts both pass through SendChat to the multiplayer handler, and
 * neither adds a bubble here; bubbles come only from AddChat, which clones a template and lets a
 * sequence fill it. ReconnectCountdown is also a sequence: OpenReconnecting starts it and
 * CloseReconnecting stops it, so its failure ending is reached only if no reconnection comes
 * first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.gamescreen;

/// <summary>The chat's sending side and its history, and the reconnecting overlay's countdown.</summary>
public sealed partial class GameControllerUIHandler
{
    /// <summary>Seconds the reconnecting overlay counts down from.</summary>
    public const int ReconnectSeconds = 60;

    /// <summary>Send is usable exactly while the field holds text.</summary>
    public void OnChatFieldEdit()
    {
        if (sendChatButton != null) sendChatButton.interactable = (chatField?.text ?? "").Length > 0;
    }

    /// <summary>
    /// The panel closes even when the text was empty and only a toast was shown. The field keeps
    /// its text here; OpenChatPanel empties it.
    /// </summary>
    public void OnSendMessage()
    {
        var text = chatField?.text ?? "";
        if (text.Length == 0) GameManager.ShowToast("Can not send an empty message!!!");
        else SendChat(text);
        CloseChatPanel();
    }

    /// <summary>A quick text is sent as it reads.</summary>
    public void OnQuickTextClick(Text label)
    {
        FireBaseManager.LogEvent("On_Quick_Text_Click", "", "");
        var text = label.text ?? "";
        if (text.Length == 0) GameManager.ShowToast("Can not send an empty message!!!");
        else SendChat(text);
        CloseChatPanel();
    }

    private void SendChat(string text)
    {
        // An observer's text is dropped without a message, as is any text while there is no
        // multiplayer handler.
        if (!isWatching) MultiplayerHandler.instance?.SendChat(text, myTurnForOnline, GameScreenGame.key);
    }

    /// <summary>A relayed chat line joins the history, in the local template when it is the local seat's.</summary>
    public void AddChat(string message, int turn)
    {
        var template = turn == myTurnForOnline ? myChatBubble : otherChatBubble;
        if (template == null || chatBubbleParent == null) return;
        NoChatstext?.SetActive(false);
        var bubble = template.Clone(chatBubbleParent);
        bubble.SetActive(true);
        bubble.localScale = Vector2.Zero;
        var players = currentGame.players;
        // Seats count from 1, so turn 0 or a turn past the list gives an empty name instead of
        // failing.
        var name = players != null && turn >= 1 && turn < players.Count ? players[turn].name ?? "" : "";
        StartSequence(FillBubble(bubble, name, message ?? ""));
    }

    private static IEnumerator FillBubble(View bubble, string name, string message)
    {
        // The bubble stays at zero scale for two frames, then is scaled and filled in one step, so
        // the template's own text does not show.
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        bubble.localScale = Vector2.One;
        if (bubble.childCount > 0 && bubble.GetChild(0).childCount > 0 && bubble.GetChild(0).GetChild(0).GetComponent<Text>() is { } who)
            who.text = name;
        if (bubble.childCount > 1 && bubble.GetChild(1).GetComponent<Text>() is { } what) what.text = message;
    }

    /// <summary>The reconnecting overlay's countdown: a line a second, then the failure text and the menu button.</summary>
    public IEnumerator ReconnectCountdown(int seconds)
    {
        var left = seconds;
        // From 60, the first line appears after a second and reads 59. The line for 0 is replaced
        // by the failure text in the same step; a start of 0 goes straight there.
        while (left > 0)
        {
            SecondsRemainingforReconnect = left;
            yield return Wait.Seconds(1f);
            left--;
            if (MenuBtnOnRecooenction != null) MenuBtnOnRecooenction.interactable = false;
            SetReconnectText("Trying to reconnect in " + left.ToString(CultureInfo.InvariantCulture)
                + " seconds. \n Please ensure that you are connected to the network");
        }
        SecondsRemainingforReconnect = 0;
        FireBaseManager.LogEvent("Could_Not_Reconect", "", "");
        SetReconnectText("Could not reconnect, please close and come back in some time.");
        if (MenuBtnOnRecooenction != null) MenuBtnOnRecooenction.interactable = true;
    }

    private void SetReconnectText(string text)
    {
        if (ReconnectionString == null) return;
        ReconnectionString.text = text;
        // The label's first child, when it has a text, must repeat the same words.
        if (ReconnectionString.view.childCount > 0 && ReconnectionString.view.GetChild(0).GetComponent<Text>() is { } second)
            second.text = text;
    }
}
