/*
 * Checks what the menu does with a saved local game: which panel a button opens, what the exit
 * panel says, which saves are refused, and what continuing or starting anew leads to. Saved builds
 * a valid game, GameStateJson turns it into text, and StoreWith puts that text under
 * PrefKeys.LastGame before the menu starts. Corrupt takes the same valid game and spoils one thing
 * in it. Several tests also compare the stored text afterwards, because opening panels must not
 * alter or erase a save.
 */
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.state_json;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.look;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

public class ResumeTests
{
    /// <summary>
    /// Makes a game ready to play in which seat 1 has one orb on cell 0 and the last seat has the
    /// turn. With a computer, seat 2 is the computer's. Seats count from 1, so players[1] is the
    /// first seat.
    /// </summary>
    private static Game Saved(int seats, bool computer, mapSizeEnum size = mapSizeEnum.size_6X9)
    {
        var list = Enumerable.Range(1, seats)
            .Select(k => PlayerData.Local(k, computer && k == 2 ? "Computer" : "P" + k, computer && k == 2))
            .ToList();
        var g = Game.NewLocal(size, list, computer ? 2 : 0);
        g.currentState = GameState.Ready;
        g.currentTurn = seats;
        g.Map[0][Board.Owner] = 1;
        g.Map[0][Board.Count] = 1;
        var p1 = g.players[1];
        p1.noOfBalls = 1;
        p1.isPlayedOnce = true;
        p1.color = Color.white;
        // The changed entry is put back into the list, so the change holds even where the indexer
        // hands out a copy.
        g.players[1] = p1;
        return g;
    }

    private static MemoryKeyValueStore StoreWith(string savedText)
    {
        var store = MenuFixtures.NamedPlayer();
        store.SetString(PrefKeys.LastGame, savedText);
        return store;
    }

    /// <summary>
    /// A save is offered when its kind matches the button: pass-and-play for one, computer for the
    /// other. In every other case the setup panel of the pressed button opens, so a computer save
    /// does not get in the way of a pass-and-play game.
    /// </summary>
    public static TheoryData<string, bool, string> Decisions => new()
    {
        { "none", false, "local" }, { "none", true, "computer" },
        { "finished", false, "local" }, { "finished", true, "computer" },
        { "passAndPlay", false, "resume" }, { "passAndPlay", true, "computer" },
        { "vsComputer", false, "local" }, { "vsComputer", true, "resume" },
    };

    /// <summary>
    /// Null means that no value is stored at all, while an empty string is a stored value without a
    /// game. The tests treat the two apart when building the store, yet expect the same panels.
    /// </summary>
    private static string TextOf(string kind) => kind switch
    {
        "none" => null!,
        "finished" => "",
        "passAndPlay" => GameStateJson.GetJson(Saved(3, computer: false)),
        "vsComputer" => GameStateJson.GetJson(Saved(2, computer: true)),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_button_pressed_and_the_saved_kind_decide_the_panel(string saved, bool vsComputerButton, string opens)
    {
        var text = TextOf(saved);
        var store = text == null ? MenuFixtures.NamedPlayer() : StoreWith(text);
        using var m = MenuFixtures.BareMenu(store);
        m.Tap(m.host.Find(vsComputerButton ? "Scalar/Home/VsComputer" : "Scalar/Home/PassAndPlay"));
        m.Settle();
        // All three panels are checked in each case, so opening a second one by mistake fails as
        // well.
        Assert.Equal(opens == "local", m.Read(x => x.isLocalModeOpen));
        Assert.Equal(opens == "computer", m.Read(x => x.isLocalModeVsComputerOpen));
        Assert.Equal(opens == "resume", m.Read(x => x.isResumePanelForLocalOpem));
        // The event belongs to the resume panel alone and must be absent when a setup panel opens.
        Assert.Equal(opens == "resume" ? 1 : 0, m.Count("Resume_Panel_Opened", "Mode", "Local"));
        if (text != null) Assert.Equal(text, store.GetString(PrefKeys.LastGame));
    }

    [Fact]
    public void A_saved_local_game_is_offered_even_after_an_online_game_set_the_online_flag()
    {
        // The callback raises the online flag to imitate the state left by an online game. The
        // click must still find the local save and put the flag back to false.
        using var m = MenuFixtures.BareMenu(StoreWith(GameStateJson.GetJson(Saved(2, computer: false))),
            _ => GameManager.isOnline = true);
        m.Do(x => x.OnLocalModeClick(false));
        Assert.True(m.Read(x => x.isResumePanelForLocalOpem));
        Assert.False(m.host.Read(() => GameManager.isOnline));
    }

    /// <summary>
    /// The last row is the telling one: the online flag is up, and the saved local game is
    /// mentioned all the same.
    /// </summary>
    [Theory]
    [InlineData("none", false, false)]
    [InlineData("finished", false, false)]
    [InlineData("passAndPlay", false, true)]
    [InlineData("vsComputer", false, true)]
    [InlineData("passAndPlay", true, true)]
    public void The_exit_panel_mentions_the_saved_local_game_only_when_there_is_one(string saved, bool onlineFlag, bool mentions)
    {
        var text = TextOf(saved);
        var store = text == null ? MenuFixtures.NamedPlayer() : StoreWith(text);
        using var m = MenuFixtures.BareMenu(store, _ => GameManager.isOnline = onlineFlag);
        m.host.PressBack();
        Assert.True(m.Read(x => x.isExitPanelOPen));
        var message = m.host.Find("Scalar/Panels/exitPanel/Card/Message").GetComponent<Text>()!.text;
        Assert.Equal(mentions ? Zelquist.menu.MainMenu.ExitTextWithSavedGame : Zelquist.menu.MainMenu.ExitText, message);
    }

    /// <summary>
    /// The first two values are themselves the stored text. The others are labels that Corrupt
    /// turns into a damaged game.
    /// </summary>
    public static TheoryData<string> Corruptions => new()
    {
        "not json", "{\"Rows\": 9", "rows8", "mapShort", "capacity", "ownerHigh", "ownerNegative", "negativeCount",
        "negativeBalls", "nobodyLeft", "turnOutside",
    };

    /// <summary>
    /// Starts from a valid three-seat 6 x 9 game and changes one aspect per case, so a refusal
    /// points to that rule. Apart from the two broken texts the result is well-formed JSON, which
    /// means that the contents have to be checked, not just the parsing.
    /// </summary>
    private static string Corrupt(string kind)
    {
        var g = Saved(3, computer: false);
        switch (kind)
        {
            case "not json": return "not json";
            case "{\"Rows\": 9": return kind;
            // Rows and map are changed together and agree with each other, so it is the board size
            // itself that must be refused.
            case "rows8": g.Rows = 8; g.Map = Board.CreateMap(8, 6); break;
            // A 9 x 6 board has 54 cells, and dropping index 53 leaves it one short.
            case "mapShort": g.Map.RemoveAt(53); break;
            case "capacity": g.Map[10][Board.Capacity] = 2; break;
            // The game has seats 1 to 3, so owner 4 is one past the end. The cell gets an orb so
            // that it is not just an empty cell with an odd owner.
            case "ownerHigh": g.Map[5][Board.Owner] = 4; g.Map[5][Board.Count] = 1; break;
            case "ownerNegative": g.Map[5][Board.Owner] = -1; break;
            case "negativeCount": g.Map[0][Board.Count] = -2; break;
            case "negativeBalls":
                var p = g.players[2];
                p.noOfBalls = -1;
                g.players[2] = p;
                break;
            case "nobodyLeft":
                // With all three seats marked as lost, nobody could take the next turn.
                for (var k = 1; k <= 3; k++)
                {
                    var s = g.players[k];
                    s.isLost = true;
                    g.players[k] = s;
                }
                break;
            // Turn 7 names no seat in a three-seat game.
            case "turnOutside": g.currentTurn = 7; break;
        }
        return GameStateJson.GetJson(g);
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_saved_game_that_cannot_be_played_counts_as_none_and_stays_stored(string corruption)
    {
        var text = Corrupt(corruption);
        var store = StoreWith(text);
        using var m = MenuFixtures.BareMenu(store);
        m.Tap(m.host.Find("Scalar/Home/PassAndPlay"));
        m.Settle();
        // A refused save acts like no save: the setup opens at once. The text stays in the store
        // unchanged, so looking at it must not clear it.
        Assert.True(m.Read(x => x.isLocalModeOpen));
        Assert.False(m.Read(x => x.isResumePanelForLocalOpem));
        Assert.Equal(text, store.GetString(PrefKeys.LastGame));
    }

    [Fact]
    public void Continuing_reattaches_colours_by_seat_and_opens_the_game()
    {
        // Five seats on the larger board check that size, turn and each seat survive the round
        // trip through text.
        var saved = Saved(5, computer: false, mapSizeEnum.size_10X16);
        var store = StoreWith(GameStateJson.GetJson(saved));
        using var m = MenuFixtures.BareMenu(store);
        m.Tap(m.host.Find("Scalar/Home/PassAndPlay"));
        m.Settle();
        m.Tap(m.host.Find("Scalar/Panels/resumePanelForLocal/Card/Continue"));
        m.host.Frames();
        Assert.Equal(ScreenNames.Game, m.host.app.activeScreenName);
        var g = m.host.Read(() => GameManager.gameProperties);
        // The list has six entries for five seats, because index 0 is not a seat.
        Assert.Equal(6, g.players.Count);
        for (var k = 1; k <= 5; k++)
        {
            // Colour and sprite come from the seat number, not from the save: Saved puts white on
            // seat 1, yet seat k must get ViewColors[k - 1] and the sprite "orbs/" + k.
            Assert.Equal(SeatColors.ViewColors[k - 1], g.players[k].color);
            Assert.Equal("orbs/" + k, g.players[k].ballSprite!.name);
            Assert.Equal("P" + k, g.players[k].name);
        }
        Assert.Equal((16, 10, 5), (g.Rows, g.Columns, g.currentTurn));
        Assert.Equal(1, g.Map[0][Board.Count]);
        Assert.Equal(1, m.Count("On_Resume", "Local", "Resuming"));
    }

    [Fact]
    public void A_new_game_from_the_resume_panel_opens_the_setup_after_the_panel_closes_and_keeps_the_save()
    {
        var text = GameStateJson.GetJson(Saved(2, computer: true));
        var store = StoreWith(text);
        using var m = MenuFixtures.BareMenu(store);
        m.Tap(m.host.Find("Scalar/Home/VsComputer"));
        m.Settle();
        m.Tap(m.host.Find("Scalar/Panels/resumePanelForLocal/Card/NewGame"));
        Assert.False(m.Read(x => x.isResumePanelForLocalOpem));
        // The setup waits for the resume panel to close. At 0.3 seconds it must still be shut, and
        // at 0.36 it must be open, so the delay has to fall between the two.
        m.host.Advance(0.3f);
        Assert.False(m.Read(x => x.isLocalModeVsComputerOpen));
        m.host.Advance(0.06f);
        Assert.True(m.Read(x => x.isLocalModeVsComputerOpen));
        // Choosing a new game goes no further than the setup here, and until then the old save
        // must remain.
        Assert.Equal(text, store.GetString(PrefKeys.LastGame));
        Assert.Equal(1, m.Count("On_Resume", "Local", "Starting_New"));
    }
}
