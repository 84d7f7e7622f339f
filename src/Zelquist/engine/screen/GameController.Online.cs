/*
 * Shows clocks, emoji and chat on the seat views. Incoming seat and emoji numbers are checked
 * before they index a list. RecievedTimer starts a clock, which StopTimerOf or StopAllTimer ends;
 * EmojiRecevied and ShowChat start a sequence, OnCompleteEmoji or CloseChatPopup, that puts the
 * seat's view back after a delay. Chat finds its views by child index, and InLocalSlot decides
 * which layout a seat has.
 */
using System.Collections;
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>Online extras on the seats: turn clocks, emoji flights and chat bubbles.</summary>
public sealed partial class GameController
{
    public View? emojiTemplate;
    public List<Sprite> EmojiList = new();
    public int AbouttoSendEmojiTo;

    public const float ClockFullSeconds = PlayRules.TurnSeconds;

    // The first seat slot, built without an emoji button: the local seat's, or seat 1's for an observer.
    private bool InLocalSlot(int seat) => seat == myTurnForOnline || (watching && !IsSeatIndex(myTurnForOnline) && seat == 1);

    /// <summary>The screen shows a room watched without a seat: nothing on it plays, chats or sends emoji.</summary>
    public bool watching => game.IsOnline && Zelquist.online.OnlineRoom.isWatching && game.key == Zelquist.online.OnlineRoom.watching;

    public void RecievedTimer(int seconds)
    {
        if (game.currentState != GameState.Ready || !IsSeatIndex(game.currentTurn)) return;
        var timer = game.players[game.currentTurn].timer;
        if (timer == null) return;
        if (seconds < 0)
        {
            Log($"turn clock of {seconds} s dropped");
            return;
        }
        timer.view.SetActive(true);
        timer.KillTweens();
        // With s seconds left the bar starts at s / ClockFullSeconds and drains to 0 in s seconds,
        // so it empties at one rate whatever number arrives. The old tween is killed first, or it
        // would go on writing the fill.
        timer.fillAmount = seconds / ClockFullSeconds;
        timer.FillTo(0, seconds, Ease.Linear);
        // Chosen once on arrival: 6 gives green, 5 gives red, and the colour stays while the bar
        // drains.
        timer.color = (seconds > 5 ? Color.green : Color.red).WithAlpha(0.5f);
    }

    public void StopAllTimer()
    {
        for (var n = 1; n < game.players.Count; n++) ResetTimer(game.players[n].timer);
    }

    internal void StopTimerOf(int seat)
    {
        if (!IsSeatIndex(seat)) return;
        var timer = game.players[seat].timer;
        if (timer == null) return;
        // Unlike ResetTimer this leaves the fill where it stopped; RecievedTimer sets it anew
        // before the next countdown.
        timer.KillTweens();
        timer.view.SetActive(false);
    }

    private static void ResetTimer(Image? timer)
    {
        if (timer == null) return;
        timer.KillTweens();
        timer.fillAmount = 1;
        timer.view.SetActive(false);
    }

    public void OnClickEmoji(int emojiNUm)
    {
        panels.CloseEmojiPanel();
        if (watching) return;
        online.SendEmoji(myTurnForOnline, AbouttoSendEmojiTo, emojiNUm);
    }

    /// <summary>An emoji from seat <paramref name="from"/> flies to seat <paramref name="to"/>; bad numbers are dropped.</summary>
    public void EmojiRecevied(int from, int to, int emojinum)
    {
        if (!IsSeatIndex(from) || !IsSeatIndex(to) || emojinum < 1 || emojinum > EmojiList.Count)
        {
            Log($"emoji {emojinum} from {from} to {to} dropped");
            return;
        }
        var fromPhoto = game.players[from].PhotoAtHUD;
        var toPhoto = game.players[to].PhotoAtHUD;
        if (fromPhoto == null || toPhoto == null || emojiTemplate == null || runtime.activeScreen == null) return;
        var emoji = emojiTemplate.Clone(runtime.activeScreen.root);
        emoji.SetActive(true);
        emoji.sortingOrder = 45;
        var image = emoji.GetComponent<Image>() ?? emoji.AddComponent<Image>();
        // Emoji numbers count from 1, so number 1 is EmojiList[0].
        image.sprite = EmojiList[emojinum - 1];
        emoji.position = fromPhoto.view.position;
        emoji.MoveWorldTo(toPhoto.view.position, 1.5f);
        StartSequence(OnCompleteEmoji(emoji, toPhoto));
    }

    public IEnumerator OnCompleteEmoji(View emoji, Image phto)
    {
        // The flight lasts 1.5 s, so the photo goes out 0.2 s before the emoji lands on it; at 3 s
        // the emoji is destroyed and the photo returns.
        yield return Wait.Seconds(1.3f);
        phto.enabled = false;
        yield return Wait.Seconds(1.7f);
        emoji.Destroy();
        phto.enabled = true;
    }

    /// <summary>A chat line from seat <paramref name="turn"/> shows in that seat's bubble for 3 s.</summary>
    public void ShowChat(string message, int turn)
    {
        if (!IsSeatIndex(turn) || game.players[turn].PlayerProfileObj is not { } slot)
        {
            Log($"chat for seat {turn} dropped");
            return;
        }
        var mine = InLocalSlot(turn);
        // The local slot has no emoji button, so its bubble is child 5; in other slots child 5 is
        // the button and child 6 the bubble.
        var bubbleIndex = mine ? 5 : 6;
        if (slot.childCount <= bubbleIndex) return;
        var bubble = slot.GetChild(bubbleIndex);
        bubble.KillTweens();
        bubble.localScale = Vector2.Zero;
        var text = bubble.childCount > 0 ? bubble.GetChild(0).GetComponent<Text>() : null;
        if (text != null) text.text = message ?? "";
        bubble.ScaleTo(0.9f, 0.2f, Ease.BackOut);
        var own = slot.GetComponent<Image>();
        if (own != null) own.enabled = false;
        for (var i = 0; i <= 4 && i < slot.childCount; i++) slot.GetChild(i).SetActive(false);
        if (!mine && slot.childCount > 5) slot.GetChild(5).SetActive(false);
        StartSequence(CloseChatPopup(turn));
    }

    public IEnumerator CloseChatPopup(int turn)
    {
        yield return Wait.Seconds(3f);
        // The seat is looked up again because the players or their views may have changed during
        // the wait.
        if (!IsSeatIndex(turn) || game.players[turn].PlayerProfileObj is not { } slot) yield break;
        var mine = InLocalSlot(turn);
        var bubble = slot.GetChild(mine ? 5 : 6);
        bubble.ScaleTo(0f, 0.2f, Ease.BackIn);
        // Lets the 0.2 s shrink finish before the seat's own children return.
        yield return Wait.Seconds(0.3f);
        var own = slot.GetComponent<Image>();
        if (own != null) own.enabled = true;
        foreach (var i in new[] { 0, 1, 2, 4 })
            if (i < slot.childCount) slot.GetChild(i).SetActive(true);
        var p = game.players[turn];
        // Child 3 is left out of the loop above: it comes back only for a seat that has neither
        // left nor lost.
        slot.GetChild(3).SetActive(!p.hasLeft && !p.isLost);
        if (!mine && slot.childCount > 5) slot.GetChild(5).SetActive(true);
    }
}
