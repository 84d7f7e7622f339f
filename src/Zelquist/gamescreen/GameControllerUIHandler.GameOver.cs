using System.Globalization;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.gamescreen;

/// <summary>The game-over panel: the ranking rows, the title, the highlight, the celebration and the trophy.</summary>
public sealed partial class GameControllerUIHandler
{
    public const string WinTitle = "You Win!!!";
    public const string LostTitle = "You Lost!!!";

    /// <summary>Height of one ranking row and the card's fixed part, in the card's units.</summary>
    public const float RowHeight = 50f;
    public const float CardBaseHeight = 350f;

    /// <summary>Simulated seconds the celebration starts with, so it is in full flow at once.</summary>
    public const float ParticleWarmUpSeconds = 20f;

    // The row showing each rank: with every rank present, rank k is child k of the rows container.
    private readonly Dictionary<int, View> rowsByRank = new();

    /// <summary>Ranks the seats and opens the game-over panel (local and online games). It has no close.</summary>
    public void OpenGameOverForLocal()
    {
        // A second call would add a second set of rows and move the card again.
        if (isGameOverPanelOPen) return;
        AudioController.instance?.PlayStartWin();
        GameManager.SaveToDbString("");

        var game = currentGame;
        var n = game.totalPlayer;
        if (!game.IsOnline && n >= 1) GameOver.CompleteLocalRanking(ref game);

        if (backPanelForGameOver != null)
            backPanelForGameOver.height = RowHeight * n + CardBaseHeight;

        var (winnerIsComputer, winnerSeat) = AddRows(game, n);
        TitleAndHighlight(game, winnerIsComputer, winnerSeat, n);
        ArrangeGameOverButtons(game.IsOnline);

        isGameOverPanelOPen = true;
        PanelAnimation.Open(GameOverPanel);
    }

    /// <summary>Starts every celebration effect as if it had been running for a while.</summary>
    public void Startparticles()
    {
        if (particalParent == null) return;
        foreach (var child in particalParent.children)
        {
            child.SetActive(true);
            var effect = child.GetComponent<ParticleSystem>();
            if (effect == null) continue;
            effect.Simulate(ParticleWarmUpSeconds, withChildren: false, restart: false);
            effect.Play();
        }
    }

    // One row per rank from 1 to n, for the first seat holding it; returns the winner's kind and seat.
    private (bool isComputer, int seat) AddRows(Game game, int n)
    {
        var winnerIsComputer = false;
        var winnerSeat = 0;
        for (var r = 1; r <= n; r++)
        {
            var index = FirstSeatWithRank(game, n, r);
            if (index < 0) continue;
            var seat = game.players[index];
            if (r == 1)
            {
                winnerIsComputer = seat.isComputerPlayer;
                winnerSeat = seat.muTurn;
            }
            if (nameplate == null || names == null) continue;
            var row = nameplate.Clone(names);
            rowsByRank[r] = row;
            row.SetActive(true);
            row.localScale = System.Numerics.Vector2.One;
            SetRowText(row, 0, r.ToString(CultureInfo.InvariantCulture));
            SetRowText(row, 1, seat.name);
            SetRowOrb(row, seat);
            var status = seat.isLost ? "Lost" : seat.hasLeft ? "Left" : seat.isWon ? "Won" : null;
            if (status != null) SetRowText(row, 2, status);
        }
        return (winnerIsComputer, winnerSeat);
    }

    private void TitleAndHighlight(Game game, bool winnerIsComputer, int winnerSeat, int n)
    {
        if (game.IsOnline && isWatching)
        {
            HighlightRow(1);
            return;
        }
        if (game.IsOnline)
        {
            var mine = myTurnForOnline;
            if (winnerSeat == mine)
            {
                Celebrate(n);
                return;
            }
            SetTitle(LostTitle);
            var rank = FirstRankedSeatRank(game, n, seat => seat.muTurn == mine);
            if (rank > 0) HighlightRow(rank);
            return;
        }

        if (!HasComputerSeat(game, n))
        {
            Startparticles();
            HighlightRow(1);
            return;
        }

        if (winnerIsComputer)
        {
            FireBaseManager.LogEvent("GameOver_VsComputer", "Status", "I_Loose");
            SetTitle(LostTitle);
            var rank = FirstRankedSeatRank(game, n, seat => !seat.isComputerPlayer);
            if (rank > 0) HighlightRow(rank);
            return;
        }

        FireBaseManager.LogEvent("GameOver_VsComputer", "Status", "I_Win");
        Celebrate(n);
    }

    private void Celebrate(int n)
    {
        SetTitle(WinTitle);
        Startparticles();
        HighlightRow(1);
        ShowTrophy(n);
    }

    private void ShowTrophy(int n)
    {
        cup?.SetActive(true);
        cupCircle?.SetActive(true);
        if (backPanelForGameOver != null) backPanelForGameOver.y -= RowHeight * n - 100f;
    }

    /// <summary>Gives the three plates of the row of rank <paramref name="k"/> the highlight colour.</summary>
    private void HighlightRow(int k)
    {
        if (!rowsByRank.TryGetValue(k, out var row)) return;
        for (var i = 0; i < 3 && i < row.childCount; i++)
            if (row.GetChild(i).image is { } plate) plate.color = yellowColor;
    }

    private void SetTitle(string title)
    {
        if (GameOverTitleText != null) GameOverTitleText.text = title;
    }

    private static void SetRowText(View row, int plate, string value)
    {
        if (plate >= row.childCount) return;
        var holder = row.GetChild(plate);
        if (holder.childCount > 0 && holder.GetChild(0).text is { } label) label.text = value;
    }

    private static int FirstSeatWithRank(Game game, int n, int rank)
    {
        for (var i = 1; i <= n && i < game.players.Count; i++)
            if (game.players[i].rank == rank) return i;
        return -1;
    }

    private static int FirstRankedSeatRank(Game game, int n, Func<PlayerData, bool> match)
    {
        for (var i = 1; i <= n && i < game.players.Count; i++)
        {
            var seat = game.players[i];
            if (seat.rank > 0 && match(seat)) return seat.rank;
        }
        return 0;
    }

    private static bool HasComputerSeat(Game game, int n)
    {
        for (var i = 1; i <= n && i < game.players.Count; i++)
            if (game.players[i].isComputerPlayer) return true;
        return false;
    }
}
