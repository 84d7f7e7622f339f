/*
 * Opens the game over panel on finished games and checks its rows, highlight, title, trophy,
 * particles and logged events. Games supplies local results, where the panel works out the ranks
 * itself, and online ones, where the ranks arrive with the game. The helpers read rows from
 * ui.names, whose child 0 is not a result, so results start at child 1 and the child count is one
 * more than the number of rows.
 */
using Zelquist.Core.engine.game;
using Zelquist.gamescreen;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.gamescreen;

public class GameOverPanelTests
{
    /// <summary>
    /// A row has three plates for rank, name and status, and each plate's text sits on its first
    /// child.
    /// </summary>
    private static (string rank, string name, string status) Row(GameControllerUIHandler ui, int k)
    {
        var row = ui.names!.GetChild(k);
        string Text(int plate) => row.GetChild(plate).GetChild(0).text!.text;
        return (Text(0), Text(1), Text(2));
    }

    /// <summary>
    /// A row counts as highlighted only when all three of its plates have the yellow colour.
    /// </summary>
    private static bool Highlighted(GameControllerUIHandler ui, int k) =>
        Enumerable.Range(0, 3).All(i => ui.names!.GetChild(k).GetChild(i).image!.color == ui.yellowColor);

    /// <summary>
    /// Starts at 1 to pass over child 0 and returns all matches, so comparing with a single-item
    /// list also proves that no other row is highlighted.
    /// </summary>
    private static List<int> HighlightedRows(GameControllerUIHandler ui) =>
        Enumerable.Range(1, ui.names!.childCount - 1).Where(k => Highlighted(ui, k)).ToList();

    /// <summary>
    /// Every effect has to be both active and playing; one that is visible but stopped fails.
    /// </summary>
    private static bool ParticlesPlaying(GameControllerUIHandler ui) =>
        ui.particalParent!.children.All(c => c.activeSelf && c.GetComponent<ParticleSystem>()!.isPlaying);

    [Fact]
    public void Four_seats_where_seats_2_then_3_were_knocked_out_rank_the_rest_from_the_bottom()
    {
        using var f = new PanelsFixture(Games.LocalOver(4, winner: 1, eliminated: [2, 3]));
        // Something is saved first, so the empty string read later proves that opening the panel
        // cleared it.
        f.Run(() => GameManager.SaveToDbString("{\"saved\":1}"));
        var titleBefore = f.ui.GameOverTitleText!.text;

        f.Run(() => f.ui.OpenGameOverForLocal());
        f.host.Advance(0.35f);

        var ui = f.ui;
        Assert.True(ui.isGameOverPanelOPen);
        Assert.Equal(5, ui.names!.childCount);
        // The seat knocked out first gets the lowest place: seat 2 is 4th and seat 3 is 3rd. Seat
        // 4 was never knocked out but did not win, so it takes the remaining 2nd place.
        Assert.Equal(("1", "P1", "Won"), Row(ui, 1));
        Assert.Equal(("2", "P4", "Lost"), Row(ui, 2));
        Assert.Equal(("3", "P3", "Lost"), Row(ui, 3));
        Assert.Equal(("4", "P2", "Lost"), Row(ui, 4));
        Assert.Equal([1], HighlightedRows(ui));
        Assert.True(ParticlesPlaying(ui));
        Assert.False(ui.cup!.activeSelf);
        Assert.False(ui.cupCircle!.activeSelf);
        Assert.Equal(titleBefore, ui.GameOverTitleText!.text);
        // The card grows with the seats: 50 * 4 + 350 = 550.
        Assert.Equal(50 * 4 + 350, ui.backPanelForGameOver!.height);
        Assert.Equal(GamePanelsLayout.GameOverCardY, ui.backPanelForGameOver.y);
        // The ranking is written back into the live game, and the saved game is cleared.
        Assert.Equal(2, f.screen.game.players[4].rank);
        Assert.True(f.screen.game.players[1].isWon);
        Assert.Equal("", f.Read(GameManager.GetDbString));
        Assert.Equal(1f, ui.GameOverPanel!.localScale.X, 3);
        Assert.Equal(0.9f, ui.GameOverPanel.image!.alpha, 3);
        Assert.Equal(1, f.played("StartWin"));
    }

    [Fact]
    public void Two_seat_pass_and_play_shows_two_rows_winner_first_with_particles_and_no_trophy()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, winner: 2, eliminated: []));
        var title = f.ui.GameOverTitleText!.text;
        f.Run(() => f.ui.OpenGameOverForLocal());
        var ui = f.ui;
        Assert.Equal(3, ui.names!.childCount);
        Assert.Equal(("1", "P2", "Won"), Row(ui, 1));
        Assert.Equal(("2", "P1", "Lost"), Row(ui, 2));
        Assert.Equal([1], HighlightedRows(ui));
        Assert.True(ParticlesPlaying(ui));
        Assert.False(ui.cup!.activeSelf);
        // Two people share the device, so the title is left alone and no computer result is
        // logged.
        Assert.Equal(title, ui.GameOverTitleText!.text);
        Assert.DoesNotContain(f.Events(), e => e.name == "GameOver_VsComputer");
    }

    [Fact]
    public void Losing_to_the_computer_logs_I_Loose_and_highlights_the_human_row()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, winner: 2, eliminated: [], computerSeat: 2));
        f.Run(() => f.ui.OpenGameOverForLocal());
        var ui = f.ui;
        Assert.Equal(("1", "Computer", "Won"), Row(ui, 1));
        // The human in seat 1 came second, so the highlight follows the person playing and not the
        // winner.
        Assert.Equal([2], HighlightedRows(ui));
        Assert.Equal(GameControllerUIHandler.LostTitle, ui.GameOverTitleText!.text);
        Assert.False(ui.cup!.activeSelf);
        Assert.DoesNotContain(ui.particalParent!.children, c => c.activeSelf);
        Assert.Contains(("GameOver_VsComputer", "Status", "I_Loose"), f.Events());
    }

    [Fact]
    public void Beating_the_computer_logs_I_Win_with_title_particles_and_trophy()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, winner: 1, eliminated: [], computerSeat: 2));
        f.Run(() => f.ui.OpenGameOverForLocal());
        var ui = f.ui;
        Assert.Equal([1], HighlightedRows(ui));
        Assert.Equal(GameControllerUIHandler.WinTitle, ui.GameOverTitleText!.text);
        Assert.True(ui.cup!.activeSelf);
        Assert.True(ui.cupCircle!.activeSelf);
        Assert.True(ParticlesPlaying(ui));
        // Two seats: the card moves down by 50 x 2 - 100 = 0.
        Assert.Equal(GamePanelsLayout.GameOverCardY, ui.backPanelForGameOver!.y);
        Assert.Contains(("GameOver_VsComputer", "Status", "I_Win"), f.Events());
    }

    [Fact]
    public void Online_win_keeps_the_server_ranks_and_moves_the_card_down_for_the_trophy()
    {
        // Each tuple is seat, rank, lost and left. Seat 3 has rank 1 and neither flag, which makes
        // it the winner, and seat 2's left flag shows as Left instead of Lost.
        var game = Games.OnlineOver((1, 2, true, false), (2, 4, false, true), (3, 1, false, false), (4, 3, true, false));
        using var f = new PanelsFixture(game, myTurn: 3);
        f.Run(() => f.ui.OpenGameOverForLocal());
        var ui = f.ui;
        Assert.Equal(("1", "Online3", "Won"), Row(ui, 1));
        Assert.Equal(("2", "Online1", "Lost"), Row(ui, 2));
        Assert.Equal(("3", "Online4", "Lost"), Row(ui, 3));
        Assert.Equal(("4", "Online2", "Left"), Row(ui, 4));
        Assert.Equal([1], HighlightedRows(ui));
        Assert.Equal(GameControllerUIHandler.WinTitle, ui.GameOverTitleText!.text);
        Assert.True(ui.cup!.activeSelf);
        // With the trophy shown the card sits lower by 50 * 4 - 100 = 100. A smaller y is further
        // down.
        Assert.Equal(GamePanelsLayout.GameOverCardY - (50 * 4 - 100), ui.backPanelForGameOver!.y);
        Assert.DoesNotContain(f.Events(), e => e.name == "GameOver_VsComputer");
    }

    [Fact]
    public void Online_loss_highlights_the_local_row_and_unranked_seats_get_no_row()
    {
        // Seat 4 left before it was ranked; the local player (seat 1) came second.
        var game = Games.OnlineOver((1, 2, true, false), (2, 1, false, false), (3, 3, true, false), (4, 0, false, true));
        using var f = new PanelsFixture(game, myTurn: 1);
        f.Run(() => f.ui.OpenGameOverForLocal());
        var ui = f.ui;
        // Three ranked seats plus child 0 make 4; seat 4 with rank 0 adds nothing.
        Assert.Equal(4, ui.names!.childCount);
        Assert.Equal([2], HighlightedRows(ui));
        Assert.Equal(GameControllerUIHandler.LostTitle, ui.GameOverTitleText!.text);
        Assert.False(ui.cup!.activeSelf);
        Assert.DoesNotContain(ui.particalParent!.children, c => c.activeSelf);
        // The local ranking rule is not applied online: the unranked seat stays as the server sent it.
        Assert.False(f.screen.game.players[4].isLost);
        Assert.Equal(0, f.screen.game.players[4].rank);
    }

    [Fact]
    public void A_missing_rank_leaves_no_hole_and_the_local_row_is_still_the_one_highlighted()
    {
        // Nobody holds rank 3: the local player's rank-4 row is the third row.
        var game = Games.OnlineOver((1, 4, true, false), (2, 1, false, false), (3, 2, true, false));
        // The game counts 4 players while only ranks 1, 2 and 4 are held, so a row's index and its
        // rank part ways: rank 4 is in row 3.
        game.totalPlayer = 4;
        using var f = new PanelsFixture(game, myTurn: 1);
        f.Run(() => f.ui.OpenGameOverForLocal());
        var ui = f.ui;
        Assert.Equal(4, ui.names!.childCount);
        Assert.Equal(("4", "Online1", "Lost"), Row(ui, 3));
        Assert.Equal([3], HighlightedRows(ui));
    }

    [Fact]
    public void Opening_again_adds_no_second_set_of_rows()
    {
        using var f = new PanelsFixture(Games.LocalOver(3, winner: 3, eliminated: [1]));
        f.Run(() => f.ui.OpenGameOverForLocal());
        // The second opening must replace or keep the rows of the first: 3 seats plus child 0 stay
        // 4, where appending would give 7.
        f.Run(() => f.ui.OpenGameOverForLocal());
        Assert.Equal(4, f.ui.names!.childCount);
    }

    [Fact]
    public void The_main_menu_button_leaves_for_the_menu()
    {
        using var f = new PanelsFixture(Games.LocalOver(2, winner: 1, eliminated: []));
        f.Run(() => f.ui.OpenGameOverForLocal());
        f.host.Advance(0.4f);
        f.host.Tap(f.ui.backPanelForGameOver!.Find("Buttons/MainMenu")!);
        // The screen change is looked for one frame after the tap.
        f.host.Frames(1);
        Assert.Equal(ScreenNames.Menu, f.app.activeScreenName);
    }

    [Fact]
    public void Startparticles_warms_each_effect_by_20_seconds_without_restarting_it_or_its_children()
    {
        using var f = new PanelsFixture(new Game());
        var ui = f.ui;
        var first = ui.particalParent!.GetChild(0).GetComponent<ParticleSystem>()!;
        // A start other than zero tells the two cases apart: going on gives 1.5 + 20 = 21.5, while
        // starting over would give 20.
        first.time = 1.5f;
        var nested = new View("Nested", first.view);
        // Placed below the first effect to show that the 20 seconds are not passed on to child
        // systems; its time must stay 0.
        var inner = new ParticleSystem();
        f.Run(() => nested.AddComponent(inner));

        f.Run(ui.Startparticles);

        Assert.Equal(21.5f, first.time, 3);
        Assert.Equal(0f, inner.time);
        Assert.All(ui.particalParent.children, c =>
        {
            Assert.True(c.activeSelf);
            Assert.True(c.GetComponent<ParticleSystem>()!.isPlaying);
        });
    }
}
