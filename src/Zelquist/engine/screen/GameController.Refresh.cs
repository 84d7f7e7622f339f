/*
 * Brings the running game and its views to a complete received state, in two stages. ReceiveState
 * drops a board that does not fit, then starts RefreashGame, which stops the cascade steps under
 * way, copies the model, and has RebuildOrbViews and ApplySeats correct the orbs and seat panels.
 * The cells whose orbs need a new layout are gathered in a list and handed to
 * ArrangeBallsEnumeratorAndRefreshFurther, which waits for the end of the frame. The game stands
 * in Wait between the stages, so RecivedPlay drops moves until the second stage has set the
 * received state.
 */
using System.Collections;
using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Core.online.protocol;
using Zelquist.look;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>Applying a whole game state: at the screen's start, from the server, or from a saved game.</summary>
public sealed partial class GameController
{
    public Sprite? RanAwaySprite;
    public Sprite? LostSprite;

    public const int MaxLives = PlayRules.Lives;

    /// <summary>
    /// Takes a received state: one that does not fit this screen is dropped before the game is touched, so a
    /// game waiting on the player stays <c>Ready</c>; any other waits while <see cref="RefreashGame"/> applies it.
    /// </summary>
    public void ReceiveState(Game received, bool shouldPlayLater, string playData)
    {
        // A Moving or Moved state goes past the fit check because RefreashGame leaves before
        // reading its board; the call is still needed, since it stops the clocks of an online
        // game.
        if (received.currentState is not (GameState.Moving or GameState.Moved) && !Fits(received, out var reason))
        {
            Log("received state dropped: " + reason);
            return;
        }
        game.currentState = GameState.Wait;
        StartSequence(RefreashGame(received, shouldPlayLater, playData));
    }

    /// <summary>
    /// First stage at once: takes the board, turn and counters, rebuilds the orb views and the seats' standing;
    /// the second stage (layout, shaking, state, clocks, the computer, a queued move) runs at the end of the frame.
    /// A state in Moving or Moved, or one that does not fit this screen, only stops the clocks.
    /// </summary>
    public IEnumerator RefreashGame(Game recivedGame, bool shouldPlayLater, string playData)
    {
        var l = new List<int>();
        // Stands before both early exits, so an unusable state stops the clocks too. IsOnline is
        // still the old game's value here; the received one is copied further down.
        if (game.IsOnline) StopAllTimer();
        if (recivedGame.currentState is GameState.Moving or GameState.Moved) yield break;
        if (!Fits(recivedGame, out var reason))
        {
            Log("received state dropped: " + reason);
            yield break;
        }

        game.currentState = GameState.Wait;
        // A cascade step left running would go on applying waves to the new board. MoveComplete is
        // not in stepRoutines; the Wait state set above is what keeps it from passing the turn
        // after its pause.
        foreach (var s in stepRoutines) s.Stop();
        pendingWave = null;

        NoteReceivedBoard(recivedGame);
        game.Map = recivedGame.Map;
        game.key = recivedGame.key ?? "";
        game.currentTurn = recivedGame.currentTurn;
        game.IsOnline = recivedGame.IsOnline;
        game.isPrivate = recivedGame.isPrivate;
        game.mapSize = recivedGame.mapSize;
        game.playerLeftCount = recivedGame.playerLeftCount;
        game.playerLostCount = recivedGame.playerLostCount;
        game.Rows = recivedGame.Rows;
        game.Columns = recivedGame.Columns;
        game.seconds = recivedGame.seconds;
        game.totalPlayer = recivedGame.totalPlayer;

        // Reads game.Map, so it follows the copying above. The seats are left out of that copying
        // because ApplySeats compares the old flags with the received ones.
        RebuildOrbViews(l);
        ApplySeats(recivedGame);
        StartSequence(ArrangeBallsEnumeratorAndRefreshFurther(l, recivedGame, shouldPlayLater, playData));
    }

    /// <summary>
    /// Runs the checks in an order where each relies on the ones before: the list exists before it
    /// is counted, a cell has three entries before they are read. A 6 by 9 board needs exactly 54
    /// cells; more cell views than cells is accepted, fewer is not. Owner 0 passes, and an owner
    /// must be below this game's own seat count, not the received one's.
    /// </summary>
    private bool Fits(in Game g, out string reason)
    {
        reason = "";
        if (g.Map == null || g.Rows <= 0 || g.Columns <= 0 || g.Map.Count != g.Rows * g.Columns)
            reason = "the board does not match its rows and columns";
        else if (g.Map.Count > game.places.Count)
            reason = $"a board of {g.Map.Count} cells on {game.places.Count} cell views";
        else if (g.Map.Exists(c => c == null || c.Count < 3 || c[Board.Count] < 0))
            reason = "a cell is not [owner, capacity, count]";
        else if (g.Map.Exists(c => c[Board.Owner] < 0 || c[Board.Owner] >= game.players.Count))
            reason = "a cell names a seat the game does not have";
        else if (g.players == null)
            reason = "no seats";
        return reason.Length == 0;
    }

    private void RebuildOrbViews(List<int> l)
    {
        for (var i = 0; i < game.Map.Count; i++)
        {
            var cell = game.Map[i];
            int owner = cell[Board.Owner], count = cell[Board.Count];
            var v = game.places[i];
            var places = v.GetComponent<Places>();
            var mark = places?.ownerMark ?? "0";
            var ownerText = owner.ToString(CultureInfo.InvariantCulture);
            var sprite = SpriteOf(owner);
            if (owner != 0)
            {
                if (v.childCount > 0)
                {
                    // Orbs are kept when the owner is the same and none are surplus: 1 view for a
                    // count of 3 gains two more. With 3 views for a count of 1, or another owner,
                    // all are removed and made anew.
                    if (mark == ownerText && v.childCount <= count)
                    {
                        while (v.childCount < count) NewOrbView(v);
                        foreach (var orb in v.children) SetOrbSprite(orb, sprite);
                    }
                    else
                    {
                        RemoveOrbViews(v);
                        for (var k = 0; k < count; k++) SetOrbSprite(NewOrbView(v), sprite);
                    }
                    MarkOwner(v, owner);
                    l.Add(i);
                }
                else
                {
                    for (var k = 0; k < count; k++) SetOrbSprite(NewOrbView(v), sprite);
                    if (count >= 1) MarkOwner(v, owner);
                    l.Add(i);
                }
            }
            else
            {
                MarkOwner(v, 0);
                if (v.childCount > 0)
                {
                    RemoveOrbViews(v);
                    l.Add(i);
                }
            }
        }
    }

    private void ApplySeats(Game recivedGame)
    {
        var received = recivedGame.players;
        for (var j = 1; j < received.Count; j++)
        {
            var r = received[j];
            if (recivedGame.IsOnline) ColourLives(r);
            // Seats are matched by muTurn, not by list position, and a received seat without a
            // local counterpart is skipped. Index 0 is left out on both sides.
            var li = -1;
            for (var k = 1; k < game.players.Count; k++)
                if (game.players[k].muTurn == r.muTurn) { li = k; break; }
            if (li < 0) continue;
            var local = game.players[li];
            if (r.hasLeft != local.hasLeft && r.muTurn != myTurnForOnline)
            {
                if (local.PhotoAtHUD != null) local.PhotoAtHUD.sprite = RanAwaySprite;
                local.livesParentObj?.SetActive(false);
                local.BallImageAtHUD?.view.SetActive(false);
                if (local.EmojiOpenButton != null)
                {
                    local.EmojiOpenButton.interactable = false;
                    var second = local.EmojiOpenButton.view.childCount > 0 ? local.EmojiOpenButton.view.GetChild(0).GetComponent<Button>() : null;
                    if (second != null) second.interactable = false;
                }
                GreySeat(local);
            }
            // Runs after the block above, so LostSprite is the picture that stays when a seat both
            // leaves and loses in one state.
            if (r.isLost != local.isLost)
            {
                if (r.muTurn == myTurnForOnline && recivedGame.currentState != GameState.Gameover && recivedGame.IsOnline)
                    panels.OpenYouLost();
                if (local.PhotoAtHUD != null) local.PhotoAtHUD.sprite = LostSprite;
                local.livesParentObj?.SetActive(false);
                local.BallImageAtHUD?.view.SetActive(false);
                GreySeat(local);
            }
            // The old flags were needed for the comparisons above, so they are overwritten last.
            // Fields not listed, such as the bound views and the sprite, stay as they were.
            local.isWon = r.isWon;
            local.isLost = r.isLost;
            local.hasLeft = r.hasLeft;
            local.rank = r.rank;
            local.isPlayedOnce = r.isPlayedOnce;
            local.live = r.live;
            local.noOfBalls = r.noOfBalls;
            game.players[li] = local;
        }
    }

    /// <summary>Colours the first 5 − live life markers of the seat red; a life count out of range is clamped and logged.</summary>
    private void ColourLives(PlayerData r)
    {
        var live = r.live;
        if (live < 0 || live > MaxLives)
        {
            Log($"seat {r.muTurn}: life count {live} out of range");
            live = Math.Clamp(live, 0, MaxLives);
        }
        for (var k = 1; k < game.players.Count; k++)
        {
            if (game.players[k].muTurn != r.muTurn) continue;
            var lives = game.players[k].livesParentObj;
            if (lives == null) return;
            // With MaxLives at 5, a life count of 2 colours markers 0, 1 and 2; the second test
            // stops early when the panel has fewer markers.
            for (var m = 0; m < MaxLives - live && m < lives.childCount; m++)
            {
                var img = lives.GetChild(m).GetComponent<Image>();
                if (img != null) img.color = Look.LifeLost;
            }
            return;
        }
    }

    /// <summary>Second stage: lay out, tremble, take the received state, then clocks, panels, the computer, a queued move.</summary>
    public IEnumerator ArrangeBallsEnumeratorAndRefreshFurther(List<int> l, Game recivedGame, bool shouldPlayLater, string playData)
    {
        yield return Wait.EndOfFrame;
        foreach (var i in l)
            if (i < game.places.Count) ArrangeBalls(game.places[i]);
        for (var i = 0; i < game.Map.Count && i < game.places.Count; i++)
        {
            var places = game.places[i].GetComponent<Places>();
            if (places == null) continue;
            var cell = game.Map[i];
            if (cell[Board.Count] == cell[Board.Capacity]) places.StartShake();
            else places.StopShake();
        }
        game.currentState = recivedGame.currentState;
        SetGrillColor();
        // Drops the handles stopped in the first stage. It must come before the computer's turn
        // and the queued move below, which can add handles of their own.
        stepRoutines.Clear();
        if (game.IsOnline && game.currentState == GameState.Gameover && !panels.isGameOverPanelOPen)
        {
            panels.OpenGameOverForLocal();
            KeepFinishedGame();
        }
        panels.DoGameUnPaused();
        panels.CloseReconnecting();
        if (game.IsOnline && game.currentState == GameState.Ready)
        {
            RecievedTimer(game.seconds);
            panels.CloseGameStarting();
        }
        vibrate();
        // Fits does not look at currentTurn, so its range is tested before it is used as an index.
        if (game.currentState == GameState.Ready && !replaying && IsSeatIndex(game.currentTurn) && game.players[game.currentTurn].isComputerPlayer)
            StartComputerTurn();
        // Last, because RecivedPlay needs the Ready state and the turn taken above; with any other
        // state the move is dropped.
        if (shouldPlayLater && game.IsOnline) RecivedPlay(playData);
    }

    /// <summary>A "play" payload text, read with the protocol's reader; an unreadable one is dropped.</summary>
    public void RecivedPlay(string playData)
    {
        if (ToClient.ReadPayload(Procedures.play, playData) is { IsAccepted: true, Message: ToClient.Play play }) RecivedPlay(play);
        else Log("play dropped: unreadable");
    }

    /// <summary>Another device's move: played when its seat has the turn and the game is Ready; anything else is dropped.</summary>
    public void RecivedPlay(ToClient.Play play)
    {
        if (game.currentState == GameState.Ready && play.player == game.currentTurn) ClickReceied(play.Row, play.Column);
    }
}
