using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelquist.Core.online.protocol;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.gamescreen;

/// <summary>
/// The online game-over panel's rematch offer: open for its seconds from the panel's opening, a press accepts and a
/// second takes it back, the server's word says who accepted and how it settled.
/// </summary>
public sealed partial class GameControllerUIHandler
{
    public const string RematchCaption = "Rematch";
    public const string RematchWaitingCaption = "Waiting";
    public const string NoRematchText = "No rematch came about";
    public const string RematchAgreedText = "Rematch agreed: starting";

    public View? rematchButton, rematchStrip, rematchAccepted;
    public Text? rematchStatus;

    /// <summary>The offer is open (the button shows); <see cref="rematchAccepting"/> is this seat's acceptance.</summary>
    public bool rematchOpen { get; private set; }
    public bool rematchAccepting { get; private set; }
    public int rematchSecondsLeft { get; private set; }

    /// <summary>The ended game's seats that accepted so far, as the server last said.</summary>
    public IReadOnlyList<int> rematchSeats { get; private set; } = [];

    private Sequence? rematchClock;
    private int rematchLines;

    // At the online game-over of a seated player: the offer opens with its full time.
    private void OfferRematch()
    {
        rematchOpen = true;
        rematchAccepting = false;
        rematchSeats = [];
        RunRematchClock(Protocol.RematchSeconds);
        rematchStrip?.SetActive(true);
        ShowRematchState("");
    }

    public void OnRematchPressed()
    {
        PlayClick();
        if (!rematchOpen || rematchSecondsLeft <= 0) return;
        rematchAccepting = !rematchAccepting;
        MultiplayerHandler.instance?.SendRematch(currentGame.key, rematchAccepting);
        ShowRematchState("");
    }

    /// <summary>The server's word on the offer of this screen's ended game; others' offers are not this panel's.</summary>
    public void ShowRematch(ToClient.Rematch offer)
    {
        if (!rematchOpen || offer.key != currentGame.key) return;
        rematchSeats = offer.accepted;
        if (offer.open)
        {
            rematchAccepting = offer.accepted.Contains(myTurnForOnline);
            RunRematchClock(offer.seconds);
            ShowRematchState("");
            return;
        }
        rematchOpen = false;
        rematchAccepting = false;
        StopSequence(rematchClock);
        rematchClock = null;
        rematchSecondsLeft = 0;
        ShowRematchState(offer.room.Length > 0 ? RematchAgreedText : NoRematchText);
    }

    private void RunRematchClock(int seconds)
    {
        StopSequence(rematchClock);
        rematchSecondsLeft = Math.Max(0, seconds);
        rematchClock = StartSequence(CountRematchDown());
    }

    private IEnumerator CountRematchDown()
    {
        while (rematchSecondsLeft > 0)
        {
            yield return Wait.Seconds(1f);
            rematchSecondsLeft--;
            ShowRematchState("");
        }
    }

    // The button's caption and the strip: the seconds left, or how it settled, and one chip per acceptor.
    private void ShowRematchState(string settled)
    {
        var seconds = rematchSecondsLeft.ToString(CultureInfo.InvariantCulture) + " s";
        if (rematchButton != null)
        {
            rematchButton.SetActive(rematchOpen);
            if (rematchButton.GetComponent<Button>() is { } button) button.interactable = rematchSecondsLeft > 0;
            if (rematchButton.GetChild(0).text is { } caption) caption.text = rematchAccepting ? RematchWaitingCaption : RematchCaption;
        }
        if (rematchStatus != null)
        {
            rematchStatus.text = settled.Length > 0 ? settled
                : rematchSecondsLeft == 0 ? "Rematch: waiting for the others"
                : rematchSeats.Count == 0 ? "Rematch? " + seconds + " left, nobody has accepted yet"
                : "Rematch? " + seconds + " left, accepted:";
        }
        ShowAcceptors();
        PlaceRematchStrip();
    }

    private void ShowAcceptors()
    {
        if (rematchAccepted == null) return;
        var players = currentGame.players ?? [];
        var shown = 0;
        foreach (var seat in rematchSeats)
        {
            var index = players.Count > 1 ? players.FindIndex(1, p => p.muTurn == seat) : -1;
            if (index < 1 || shown >= rematchAccepted.childCount) continue;
            var chip = rematchAccepted.GetChild(shown++);
            chip.SetActive(true);
            if (chip.Find("Name")?.text is { } name) name.text = players[index].name ?? "";
            if (chip.Find("Orb")?.image is { } orb) ShowSeatOrb(orb, players[index]);
        }
        for (var k = shown; k < rematchAccepted.childCount; k++) rematchAccepted.GetChild(k).SetActive(false);
        // Two chips a line, from the top down.
        for (var k = 0; k < shown; k++)
        {
            var chip = rematchAccepted.GetChild(k);
            chip.localPosition = new Vector2(chip.localPosition.X, -(k / 2) * 46f);
        }
        rematchLines = (shown + 1) / 2;
    }

    // Under the card, which the trophy may have moved; it grows a line for each two acceptors.
    private void PlaceRematchStrip()
    {
        if (rematchStrip == null || backPanelForGameOver == null) return;
        var height = 70f + rematchLines * 46f;
        rematchStrip.size = new Vector2(rematchStrip.size.X, height);
        var card = backPanelForGameOver;
        rematchStrip.localPosition = new Vector2(0, card.localPosition.Y - card.height / 2 - 16f - height / 2);
        if (rematchStatus != null) rematchStatus.view.y = height / 2 - 34f;
        if (rematchAccepted != null) rematchAccepted.y = height / 2 - 70f - 23f;
    }
}
