/*
 * Checks how the two local setup panels, pass-and-play and versus computer, turn their controls
 * into GameManager.gameProperties. The tests open a panel from a bare menu, set seats, names,
 * board size or difficulty, submit, and read the properties back. In those properties the player
 * list has an unused entry at index 0, so seat k is players[k] and the list is one longer than
 * totalPlayer.
 */
using Zelquist.Core.engine.game;
using Zelquist.look;
using Zelquist.menu;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class LocalSetupTests
{
    /// <summary>
    /// The fresh store holds no saved game, so the button leads to the setup panel and not to the
    /// offer to resume. The caller disposes the returned host.
    /// </summary>
    private static MenuHost OpenPassAndPlay()
    {
        var m = MenuFixtures.BareMenu();
        m.Tap(m.host.Find("Scalar/Home/PassAndPlay"));
        m.Settle();
        Assert.True(m.Read(x => x.isLocalModeOpen));
        return m;
    }

    /// <summary>
    /// One flag per name field in seat order; with n seats chosen the first n are true.
    /// </summary>
    private static bool[] InputsEnabled(LocalMode local) => local.nameInputs.Select(i => i!.interactable).ToArray();

    [Fact]
    public void The_pass_and_play_counter_starts_at_two_and_stops_at_eight()
    {
        using var m = OpenPassAndPlay();
        var local = m.Read(x => x.localMode!);
        Assert.Equal("2", local.noOfPLayerText!.text);
        Assert.False(local.minusBtn!.interactable);
        Assert.False(local.minusBtn2!.interactable);
        Assert.True(local.plusBtn!.interactable && local.plusBtn2!.interactable);
        Assert.Equal([true, true, false, false, false, false, false, false], InputsEnabled(local));

        // Six taps take the counter from 2 to 8. They alternate between the two plus buttons to
        // show that both drive the same counter.
        for (var i = 0; i < 6; i++) m.Tap(i % 2 == 0 ? local.plusBtn.view : local.plusBtn2!.view);
        Assert.Equal("8", local.noOfPLayerText.text);
        Assert.False(local.plusBtn.interactable);
        Assert.False(local.plusBtn2!.interactable);
        Assert.All(InputsEnabled(local), Assert.True);
        // A tap on the disabled button must leave the count at the upper limit.
        m.Tap(local.plusBtn.view);
        Assert.Equal("8", local.noOfPLayerText.text);

        // One step below the limit, 7 lies strictly between 2 and 8, so the four buttons are
        // enabled again and just the eighth name field is closed.
        m.Tap(local.minusBtn2.view);
        Assert.Equal("7", local.noOfPLayerText.text);
        Assert.True(local.plusBtn.interactable && local.plusBtn2.interactable && local.minusBtn.interactable && local.minusBtn2.interactable);
        Assert.Equal([true, true, true, true, true, true, true, false], InputsEnabled(local));
    }

    [Fact]
    public void Three_empty_names_give_Player1_to_Player3_on_the_small_board()
    {
        using var m = OpenPassAndPlay();
        var local = m.Read(x => x.localMode!);
        m.Tap(local.plusBtn!.view);
        m.Tap(m.host.Find("Scalar/Panels/localModePanel/Card/Start"));
        m.host.Frames();
        Assert.Equal(ScreenNames.Game, m.host.app.activeScreenName);

        var g = m.host.Read(() => GameManager.gameProperties);
        // The menu's player is called Rita in the store, yet seat 1 becomes Player1: pass-and-play
        // does not fill in the profile name for an empty field.
        Assert.Equal(["", "Player1", "Player2", "Player3"], g.players.Select(p => p.name));
        Assert.Equal(3, g.totalPlayer);
        Assert.Equal(1, g.currentTurn);
        Assert.Equal(GameState.Ready, g.currentState);
        Assert.Equal("0", g.key);
        // The map is a flat list with one entry per cell: 9 rows times 6 columns give 54.
        Assert.Equal((9, 6, 54, mapSizeEnum.size_6X9), (g.Rows, g.Columns, g.Map.Count, g.mapSize));
        Assert.Equal(Board.CreateMap(9, 6), g.Map);
        Assert.False(m.host.Read(() => GameManager.isOnline));
        Assert.Equal(0, g.difficultyForVsComputer);
        for (var k = 1; k <= 3; k++)
        {
            var seat = g.players[k];
            Assert.Equal((k, "0", "0", false, 0), (seat.muTurn, seat.uid, seat.ProfileLink, seat.isComputerPlayer, seat.IsFB));
            // Colours are indexed from zero and sprites from one: seat 1 has ViewColors[0] and
            // "orbs/1".
            Assert.Equal(SeatColors.ViewColors[k - 1], seat.color);
            Assert.Equal("orbs/" + k, seat.ballSprite!.name);
            Assert.Equal("", seat.country);
        }
        Assert.Equal(1, m.Count("Starting_Game_Local", "Players", "3"));
    }

    [Fact]
    public void A_hidden_seat_name_is_left_out_and_comes_back_with_its_seat()
    {
        using var m = OpenPassAndPlay();
        var local = m.Read(x => x.localMode!);
        // Three taps raise the count from 2 to 5, which opens the fifth name field for typing.
        for (var i = 0; i < 3; i++) m.Tap(local.plusBtn!.view);
        m.Tap(local.player5Name!.view);
        m.host.Type("Eve");
        m.Tap(local.minusBtn!.view);
        Assert.False(local.player5Name.interactable);
        // Lowering the count disables the field but keeps its text, which is what lets the name
        // return later.
        Assert.Equal("Eve", local.player5Name.text);

        // With four seats the submit reads the first four fields, so the text still held in the
        // fifth must not reach the players.
        m.Do(_ => local.OnSubmit());
        Assert.Equal(4, m.host.Read(() => GameManager.gameProperties.totalPlayer));
        Assert.DoesNotContain(m.host.Read(() => GameManager.gameProperties.players), p => p.name == "Eve");

        m.Do(_ => local.OnPLus());
        m.Do(_ => local.OnSubmit());
        Assert.Equal("Eve", m.host.Read(() => GameManager.gameProperties.players[5].name));
    }

    [Fact]
    public void The_large_board_toggle_gives_sixteen_by_ten()
    {
        using var m = OpenPassAndPlay();
        m.Tap(m.host.Find("Scalar/Panels/localModePanel/Card/largeGridToggle/Track"));
        m.Do(x => x.localMode!.OnSubmit());
        var g = m.host.Read(() => GameManager.gameProperties);
        // The size names put columns before rows: size_10X16 is 16 rows by 10 columns, as size_6X9
        // is 9 by 6.
        Assert.Equal((16, 10, 160, mapSizeEnum.size_10X16), (g.Rows, g.Columns, g.Map.Count, g.mapSize));
    }

    /// <summary>
    /// The difficulty is 1 to 3 for the chip that is on, and 0 when none is.
    /// </summary>
    [Theory]
    [InlineData("easy", 1)]
    [InlineData("medium", 2)]
    [InlineData("hard", 3)]
    [InlineData("none", 0)]
    public void Versus_computer_is_always_two_seats_on_six_by_nine(string difficulty, int expected)
    {
        using var m = MenuFixtures.BareMenu(MenuFixtures.NamedPlayer("Zed"));
        m.Tap(m.host.Find("Scalar/Home/VsComputer"));
        m.Settle();
        var vs = m.Read(x => x.localModeVsComputer!);
        // The counter shows 1 here, while the game that is started has two seats: the player and
        // the computer.
        Assert.Equal("1", vs.noOfPLayerText!.text);
        Assert.False(vs.minusBtn!.interactable || vs.minusBtn2!.interactable);
        m.Do(_ =>
        {
            // The large board and the extra seats are requested on purpose; the result below must
            // still be 9 by 6 with two players.
            vs.largeGridToggle!.isOn = true;
            for (var i = 0; i < 4; i++) vs.OnPLus();
            // Set without notification so that the chips do not react to each other; otherwise the
            // case with none on could not be set up.
            vs.easyToggle!.SetIsOnWithoutNotify(difficulty == "easy");
            vs.MedumToggle!.SetIsOnWithoutNotify(difficulty == "medium");
            vs.HardToggle!.SetIsOnWithoutNotify(difficulty == "hard");
        });
        m.Tap(m.host.Find("Scalar/Panels/localModeVsComputerPanel/Card/Start"));
        m.host.Frames();
        Assert.Equal(ScreenNames.Game, m.host.app.activeScreenName);
        var g = m.host.Read(() => GameManager.gameProperties);
        // Three list entries for two players, because of the unused entry at index 0.
        Assert.Equal((9, 6, 54, 2, 3), (g.Rows, g.Columns, g.Map.Count, g.totalPlayer, g.players.Count));
        Assert.Equal(expected, g.difficultyForVsComputer);
        Assert.Equal(("Zed", false), (g.players[1].name, g.players[1].isComputerPlayer));
        Assert.Equal(("Computer", true), (g.players[2].name, g.players[2].isComputerPlayer));
        Assert.Equal(SeatColors.ViewColors[1], g.players[2].color);
        Assert.Equal(GameState.Ready, g.currentState);
        Assert.Equal(1, m.Count("Starting_Game_VsComputer", "Players", "2"));
    }

    [Fact]
    public void The_difficulty_chips_keep_exactly_one_on()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x => x.OpenLocalMOdeVsComputer());
        m.Settle();
        var vs = m.Read(x => x.localModeVsComputer!);
        m.Tap(vs.HardToggle!.view);
        Assert.Equal((false, false, true), (vs.easyToggle!.isOn, vs.MedumToggle!.isOn, vs.HardToggle.isOn));
        // A second tap on the chip that is on must not switch it off, or no difficulty would be
        // chosen.
        m.Tap(vs.HardToggle.view);
        Assert.True(vs.HardToggle.isOn);
    }
}
