using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Core.online.protocol;
using Zelquist.Server.Storage;

namespace Zelquist.Server.Rooms;

public sealed partial class Room
{
    private DateTimeOffset? turnEndsAt;
    // While clients animate a cascade the room waits; the next state goes out when this passes.
    private DateTimeOffset? settleAt;
    private bool moveWon;

    /// <summary>Moves played in this room so far.</summary>
    public int MovesMade { get; private set; }

    /// <summary>A "play" from a seat: legal only for the seat whose turn it is, outside a cascade, on a free or own cell.</summary>
    public void Play(string identity, int playerId, int row, int column)
    {
        int seat = SeatOf(identity);
        string? reason =
            Phase != RoomPhase.Playing ? "no game running"
            : seat == 0 ? "no seat"
            : settleAt is not null ? "cascade still playing"
            : seat != game.currentTurn ? "not this seat's turn"
            : playerId != seat ? "wrong seat named"
            : row < 0 || row >= game.Rows || column < 0 || column >= game.Columns ? "cell off the board"
            : !Moves.IsLegal(in game, row, column) ? "cell of another seat"
            : null;
        if (reason is not null)
        {
            Refuse(identity, "play", reason);
            return;
        }
        Move(seat, row, column, relayToMover: false);
    }

    /// <summary>"start" with "resume" "1": the current state at once, to this seat only.</summary>
    public void Resume(string identity)
    {
        int seat = SeatOf(identity);
        if (seat == 0 || Phase == RoomPhase.Closed) { Refuse(identity, "start", "no seat"); return; }
        sides[seat].WalkedAway = false;
        var to = new[] { identity };
        if (Phase == RoomPhase.Gathering)
        {
            game.SecondsForWaiting = WholeSeconds(gatheringEndsAt - Now);
            SendState(to);
            Send(to, Info());
            return;
        }
        if (Phase == RoomPhase.Playing)
        {
            int left = TurnSecondsLeft(Now);
            game.seconds = left;
            SendState(to);
            Send(to, relayFrames.Timer(left));
            Send(to, Info());
            return;
        }
        SendState(to);
        Send(to, Info());
    }

    /// <summary>"leave", or "start" with "resume" "0": the player walks away from the room.</summary>
    public void Leave(string identity)
    {
        int seat = SeatOf(identity);
        if (seat == 0) { Refuse(identity, "leave", "no seat"); return; }
        Depart(seat);
    }

    /// <summary>
    /// The identity's data was wiped out: its seat departs at once and this game records no result for it.
    /// </summary>
    public void Wipe(string identity)
    {
        int seat = SeatOf(identity);
        if (seat == 0) return;
        sides[seat].Wiped = true;
        Depart(seat);
    }

    private void Depart(int seat)
    {
        switch (Phase)
        {
            case RoomPhase.Gathering:
                LeaveGathering(seat);
                break;
            case RoomPhase.Playing:
                sides[seat].WalkedAway = true;
                if (IsOut(seat)) return;
                // A move's outcome is decided by the move: a departure during its cascade counts after it.
                if (settleAt is not null)
                {
                    sides[seat].OutAfterMove = true;
                    events.Add(new SeatGone(game.players[seat].uid));
                    return;
                }
                TakeOut(seat);
                AfterSeatOut(seat);
                break;
            default:
                sides[seat].WalkedAway = true;
                WithdrawFromRematch(seat);
                break;
        }
    }

    private void TickPlaying(DateTimeOffset now)
    {
        if (settleAt is { } settle)
        {
            if (now >= settle) Settle();
            return;
        }
        if (turnEndsAt is { } end && now >= end) TurnRanOut();
    }

    private void BeginTurn(DateTimeOffset now)
    {
        game.currentState = GameState.Ready;
        game.seconds = PlayRules.TurnSeconds;
        turnEndsAt = now + TimeSpan.FromSeconds(PlayRules.TurnSeconds);
        var to = Listeners();
        Broadcast(to, StateFrame());
        Broadcast(to, relayFrames.Timer(PlayRules.TurnSeconds));
    }

    private void TurnRanOut()
    {
        int seat = game.currentTurn;
        var cell = RandomLegalCell();
        if (cell is { } c)
        {
            Move(seat, c.row, c.column, relayToMover: true);
        }
        else
        {
            settleAt = Now + settings.Settle;
            turnEndsAt = null;
        }
        if (moveWon) return;
        var player = game.players[seat];
        player.live = Math.Max(0, player.live - 1);
        game.players[seat] = player;
        // The last life goes with this move's cascade; the seat is out once it settles.
        if (player.live == 0) sides[seat].OutAfterMove = true;
    }

    private void Move(int seat, int row, int column, bool relayToMover)
    {
        MovesMade++;
        var outcome = MoveResolver.ResolveMove(ref game, row, column, settings.WaveLimit);
        // The clients animate the cascade themselves; the room's own state never shows Moving or Moved.
        game.currentState = GameState.Ready;
        // A cascade cut at the wave limit counts as the mover's win, as the rules report it.
        moveWon = outcome.Accepted && (outcome.MoverWon || outcome.HitWaveLimit);
        turnEndsAt = null;
        settleAt = Now + settings.Wave * outcome.Waves + settings.Settle;
        Broadcast(Listeners(except: relayToMover ? 0 : seat), relayFrames.Play(seat, row, column));
    }

    private void Settle()
    {
        settleAt = null;
        int mover = game.currentTurn;
        if (moveWon && !IsOut(mover))
        {
            Finish(mover);
            return;
        }
        moveWon = false;
        PassTurn();
        bool anyOut = false;
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (!sides[seat].OutAfterMove) continue;
            sides[seat].OutAfterMove = false;
            if (IsOut(seat)) continue;
            TakeOut(seat);
            anyOut = true;
        }
        if (StillPlaying().Count <= 1)
        {
            FinishWithLastStanding(mover);
            return;
        }
        if (anyOut && IsOut(game.currentTurn)) PassTurn();
        BeginTurn(Now);
    }

    private void AfterSeatOut(int seat)
    {
        if (StillPlaying().Count <= 1)
        {
            FinishWithLastStanding(seat);
            return;
        }
        if (seat == game.currentTurn)
        {
            PassTurn();
            if (StillPlaying().Count <= 1)
            {
                FinishWithLastStanding(seat);
                return;
            }
            BeginTurn(Now);
            return;
        }
        game.seconds = TurnSecondsLeft(Now);
        Broadcast(Listeners(), StateFrame());
    }

    /// <summary>
    /// Ends the game when at most one seat is still in play: that seat wins; with none left, the seat that went
    /// out last (it already holds rank 1), else <paramref name="fallback"/>.
    /// </summary>
    private void FinishWithLastStanding(int fallback)
    {
        var last = StillPlaying();
        if (last.Count == 1) { Finish(last[0]); return; }
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (game.players[seat].rank == 1) { Finish(seat); return; }
        }
        Finish(fallback);
    }

    /// <summary>A seat that is out of the game: hasLeft, its orbs gone, ranked from the bottom.</summary>
    private void TakeOut(int seat)
    {
        var player = game.players[seat];
        player.rank = game.totalPlayer - game.playerLostCount - game.playerLeftCount;
        player.hasLeft = true;
        player.RemovedOrbs = true;
        // Without this the win test, which waits for every seat to have moved once, could never pass.
        player.isPlayedOnce = true;
        player.noOfBalls = 0;
        game.players[seat] = player;
        game.playerLeftCount++;
        foreach (var cell in game.Map)
        {
            if (cell[Board.Owner] != seat) continue;
            cell[Board.Owner] = 0;
            cell[Board.Count] = 0;
        }
        events.Add(new SeatGone(player.uid));
    }

    private void Finish(int winner)
    {
        turnEndsAt = null;
        settleAt = null;
        var champion = game.players[winner];
        champion.isWon = true;
        champion.rank = 1;
        game.players[winner] = champion;
        // The others still in play take the free places from the bottom, in seat order.
        int place = game.totalPlayer - game.playerLeftCount - game.playerLostCount;
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (seat == winner || IsOut(seat)) continue;
            var player = game.players[seat];
            player.isLost = true;
            player.rank = place--;
            game.players[seat] = player;
            game.playerLostCount++;
        }
        game.currentTurn = winner;
        game.currentState = GameState.Gameover;
        game.seconds = 0;
        Phase = RoomPhase.Over;
        var results = new List<SeatResult>(game.totalPlayer);
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (!sides[seat].Wiped) results.Add(new SeatResult(game.players[seat].uid, seat == winner));
        }
        events.Add(new ResultReady(GameId, results, Now));
        var final = StateFrame();
        // The seats are free and the end is kept before anyone reads it, so a "did" sent the moment the
        // game-over arrives finds no game to resume and, from the game screen, gets this end.
        foreach (var id in SeatedIdentities()) events.Add(new SeatGone(id));
        var kept = new List<string>(game.totalPlayer);
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (!sides[seat].WalkedAway && !sides[seat].Wiped) kept.Add(game.players[seat].uid);
        }
        if (kept.Count > 0) events.Add(new GameKept(kept, final));
        var listeners = Listeners();
        Broadcast(listeners, final);
        closeAt = Now + settings.FinishedLinger;
        // The watchers saw the end; they go, and the seats still listening learn the count.
        if (watchers.Count > 0)
        {
            foreach (var watcher in watchers) events.Add(new WatchEnded(watcher));
            watchers.Clear();
            Send(listeners, Info());
        }
        OfferRematch();
    }

    /// <summary>The rules' turn change: seats that moved and have no orbs go out, the turn goes to the next seat in play.</summary>
    private void PassTurn()
    {
        var change = Turns.PassTurn(ref game);
        foreach (var seat in change.Eliminated) events.Add(new SeatGone(game.players[seat].uid));
    }

    private List<int> StillPlaying()
    {
        var seats = new List<int>(game.totalPlayer);
        for (int seat = 1; seat <= game.totalPlayer; seat++)
        {
            if (!IsOut(seat)) seats.Add(seat);
        }
        return seats;
    }

    private bool IsOut(int seat) => game.players[seat].hasLeft || game.players[seat].isLost;

    private (int row, int column)? RandomLegalCell()
    {
        var legal = new List<(int, int)>();
        for (int column = 0; column < game.Columns; column++)
        {
            for (int row = 0; row < game.Rows; row++)
            {
                if (Moves.IsLegal(in game, row, column)) legal.Add((row, column));
            }
        }
        return legal.Count == 0 ? null : legal[random.Next(legal.Count)];
    }

    private int TurnSecondsLeft(DateTimeOffset now) =>
        turnEndsAt is { } end ? Math.Clamp(WholeSeconds(end - now), 0, PlayRules.TurnSeconds) : PlayRules.TurnSeconds;
}
