/*
 * Plays a move and runs its cascade wave by wave on the views. ClickReceied has the move accepted
 * by Moves.TryBeginMove, then Move places the orb and starts step. A step settles the landed orbs,
 * lets Waves.Step change the model, sends the bursting orbs flying and starts the next step after
 * a pause. The chain ends in MoveComplete, which in a local game passes the turn through
 * ChnageTurn, or in CompleteAnimationAsGameOver. Step handles go into stepRoutines so that a
 * received state can stop them, and pendingWave holds the next wave during the pause.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>The rules on screen: the model changes come from the rules core, the views and timings are here.</summary>
public sealed partial class GameController
{
    public const float WaveSeconds = (float)PlayRules.WaveSeconds;
    public const float BoxSeconds = 0.3f;
    public const float TurnChangeSeconds = (float)PlayRules.SettleSeconds;

    private int wavesThisMove;
    /// <summary>
    /// One set is shared by the steps: it is cleared when a step begins and is used before that
    /// step's first yield, so two steps cannot mix their entries.
    /// </summary>
    private readonly HashSet<int> seenThisWave = new();

    private static readonly string[] seatMarks = Enumerable.Range(0, 64).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Every move enters here: the local tap, the computer, a remote player's "play".</summary>
    public void ClickReceied(int row, int column)
    {
        if (game.IsOnline) StopTimerOf(game.currentTurn);
        // Taken before TryBeginMove, which may change the game through the reference, and stored
        // only once the move is accepted, so a refused tap leaves the earlier undo point in place.
        var undoPoint = TakeUndoPoint();
        if (!Moves.TryBeginMove(ref game, row, column)) return;
        if (undoPoint is { } point) beforeLastMove = point;
        moveLog.Move(game.currentTurn, row, column);
        Move(row, column);
    }

    public void Move(int row, int column)
    {
        AudioController.instance?.PlayJmp();
        PutOrb(row, column);
        ShowBoxClient(row, column);
        StartSequence(AfterSeconds(BoxSeconds, HideBoxClick));
        wavesThisMove = 0;
        pendingWave = null;
        stepRoutines.Add(StartSequence(step(new List<Coord> { new(row, column) })));
    }

    public void PutOrb(int row, int column)
    {
        Moves.PutOrb(ref game, row, column);
        var cell = CellView(row, column);
        if (cell == null) return;
        var orb = NewOrbView(cell);
        var s = OrbScale();
        orb.localScale = new Vector2(s, s);
        MarkOwner(cell, game.currentTurn);
        SetOrbSprite(orb, SpriteOf(game.currentTurn));
    }

    public bool CheckBlast(int row, int column) => Moves.CheckBlast(in game, row, column);

    public List<List<int>> BlastOrb(int row, int column)
    {
        var neighbours = Moves.BlastOrb(ref game, row, column);
        var cell = CellView(row, column);
        // The mark follows what is left in the cell. The index runs through the rows of one column
        // before the next: with 6 rows, row 2 of column 3 is 2 + 3 × 6 = 20.
        if (cell != null) MarkOwner(cell, game.Map[row + column * game.Rows][Board.Count] != 0 ? game.currentTurn : 0);
        return neighbours;
    }

    public bool isCurrentTurnWnning() => Moves.IsCurrentTurnWinning(in game);

    /// <summary>One wave of the cascade for the cells <paramref name="arr"/> (repeats kept).</summary>
    public IEnumerator step(List<Coord> arr)
    {
        var mover = game.currentTurn;
        var sprite = SpriteOf(mover);
        // Arrivals: the orbs that landed take the mover's picture and settle; a full cell starts to tremble.
        // A cell listed several times looks the same after each pass, so it is settled once.
        seenThisWave.Clear();
        foreach (var c in arr)
        {
            var cell = CellView(c.Row, c.Column);
            if (cell == null || !seenThisWave.Add(c.Index(game.Rows))) continue;
            foreach (var orb in cell.children) SetOrbSprite(orb, sprite);
            ArrangeBalls(cell);
            var data = game.Map[c.Index(game.Rows)];
            if (data[Board.Count] == data[Board.Capacity]) cell.GetComponent<Places>()?.StartShake();
        }

        wavesThisMove++;
        // The count is raised first, so wave number WaveLimit still runs; the one after gets no
        // report and ends the move with the model untouched.
        var report = wavesThisMove > PlayRules.WaveLimit ? null : Waves.Step(ref game, arr.ToArray());
        if (report != null) AnimateBursts(report, mover);

        pendingWave = null;
        if (report == null || report.NextWave.Count == 0 || report.HitLengthLimit)
        {
            StartSequence(MoveComplete());
            yield break;
        }
        var next = report.NextWave.ToList();
        // The winning wave's arrivals are only shown, not put through the rules again, so the
        // cascade ends here even if more cells could burst.
        if (report.MoverWon)
        {
            StartSequence(CompleteAnimationAsGameOver(next));
            yield break;
        }
        AudioController.instance?.PlayJmp();
        pendingWave = next;
        yield return Wait.Seconds(CascadePace.SecondsAfter(wavesThisMove, GameManager.fastCascades));
        // Stopping a step during the pause skips this line, so RefreashGame clears pendingWave
        // itself.
        pendingWave = null;
        stepRoutines.Add(StartSequence(step(next)));
    }

    /// <summary>Each burst sends its k-th orb view to its k-th neighbour; extra orb views stay in the cell.</summary>
    private void AnimateBursts(WaveReport report, int mover)
    {
        foreach (var burst in report.Bursts)
        {
            var cell = CellView(burst.Cell.Row, burst.Cell.Column);
            if (cell == null) continue;
            // Copied to an array because FlyTo moves orbs out of this cell while the loop runs. k
            // also rises for a neighbour without a view, so orb 2 still goes to neighbour 2 when
            // neighbour 1 is missing.
            var orbs = cell.children.ToArray();
            cell.GetComponent<Places>()?.StopShake();
            CellFeedback.Pop(cell);
            MarkOwner(cell, burst.OwnerAfter);
            var k = 0;
            foreach (var n in burst.Neighbours)
            {
                var target = CellView(n.Row, n.Column);
                if (target == null) { k++; continue; }
                MarkOwner(target, mover);
                if (k < orbs.Length) FlyTo(orbs[k], target);
                k++;
            }
        }
    }

    private static void FlyTo(View orb, View target)
    {
        StopFlight(orb);
        var from = orb.parent;
        if (from != null && SameBoardSpace(from, target))
        {
            // Cells sit unscaled and unturned in slots of one board: the hop is a plain offset, no matrices.
            var offset = from.localPosition + from.parent!.localPosition - target.localPosition - target.parent!.localPosition;
            // Keeps the orb at the same place on the board under its new parent. With cells at 0
            // in slots at x 100 and 170 the offset is −70, so an orb at x 5 becomes −65: 105 on
            // the board both times.
            orb.SetParent(target);
            orb.localPosition += offset;
        }
        else
        {
            var world = orb.position;
            orb.SetParent(target);
            orb.position = world;
        }
        var balls = orb.GetComponent<Balls>();
        if (balls != null) balls.Move(Vector2.Zero);
        else orb.MoveTo(Vector2.Zero, Balls.FlightSeconds, Ease.Linear);
    }

    /// <summary>
    /// Adding positions is right only when both slots hang from the same parent and nothing on the
    /// way is scaled or turned; otherwise FlyTo goes through the world position.
    /// </summary>
    private static bool SameBoardSpace(View a, View b) =>
        a.parent is { } sa && b.parent is { } sb && ReferenceEquals(sa.parent, sb.parent)
        && IsPlain(a) && IsPlain(b) && IsPlain(sa) && IsPlain(sb);

    private static bool IsPlain(View v) => v.localScale == Vector2.One && v.rotation == 0;

    public IEnumerator MoveComplete()
    {
        game.currentState = GameState.Moved;
        yield return Wait.Seconds(TurnChangeSeconds);
        // The state is tested again after the pause, since a received state may have replaced the
        // game meanwhile. Online and in a replay the turn is not passed here.
        if (!game.IsOnline && !replaying && game.currentState == GameState.Moved) ChnageTurn();
    }

    public IEnumerator CompleteAnimationAsGameOver(List<Coord> arr)
    {
        yield return Wait.Seconds(TurnChangeSeconds);
        var sprite = SpriteOf(game.currentTurn);
        foreach (var c in arr)
        {
            var cell = CellView(c.Row, c.Column);
            if (cell == null) continue;
            foreach (var orb in cell.children) SetOrbSprite(orb, sprite);
            ArrangeBalls(cell);
        }
        // Online, Gameover and its panel come with a received state instead; a replay takes the
        // state but opens no panel and keeps no game.
        if (game.IsOnline) yield break;
        game.currentState = GameState.Gameover;
        if (replaying) yield break;
        panels.OpenGameOverForLocal();
        KeepFinishedGame();
    }

    /// <summary>Local games: put out empty seats, pass the turn, then the computer plays or the game is saved.</summary>
    public void ChnageTurn()
    {
        var change = Turns.PassTurn(ref game);
        foreach (var n in change.Eliminated)
            game.players[n].PlayerProfileObj?.SetActive(false);
        if (!change.SeatFound)
        {
            Log("turn change found no seat still in play");
            return;
        }
        game.currentState = GameState.Ready;
        SetGrillColor();
        MakePlayerProfileAdjustmentLocal();
        if (game.players[game.currentTurn].isComputerPlayer)
        {
            StartComputerTurn();
            return;
        }
        vibrate();
        GameManager.SaveToDbString(GetJson(game));
    }

    private float OrbScale() => game.mapSize == mapSizeEnum.size_10X16 ? ballScaleFor10X16 : ballScaleFor6X9;

    internal Sprite? SpriteOf(int seat) => IsSeatIndex(seat) ? game.players[seat].ballSprite : null;

    internal static void MarkOwner(View cell, int seat)
    {
        var places = cell.GetComponent<Places>();
        if (places != null) places.ownerMark = seat >= 0 && seat < seatMarks.Length ? seatMarks[seat] : seat.ToString(CultureInfo.InvariantCulture);
    }

    internal static void SetOrbSprite(View orb, Sprite? sprite)
    {
        var image = orb.GetComponent<Image>();
        if (image != null && !ReferenceEquals(image.sprite, sprite)) image.sprite = sprite;
        // Applied even when the sprite is unchanged, so a switched colour-mark setting takes
        // effect.
        OrbMarks.Apply(orb, sprite, GameManager.colourMarks);
    }
}
