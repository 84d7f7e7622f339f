/*
 * Builds the panels that set up a game on this device, against people or the computer, and the two
 * dialogs that offer to resume a game. The setup panels each carry a component, LocalMode or
 * LocalModeVsComputer, whose fields are filled with the controls built here and whose OnSubmit
 * starts from them. The resume dialogs have no component and hand a yes or no straight to
 * MainMenu. Starting values are set without notifying, so no listener acts on a panel that is only
 * half built.
 */
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    private static void BuildLocalMode(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("localModePanel", panels, 1480, "Pass & Play");
        menu.localModePanel = panel;
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); menu.CLoseLocalMOde(); });
        var local = panel.AddComponent(new LocalMode());
        menu.localMode = local;
        var top = Top(card);

        Ui.Label("PlayersCaption", card, "Players", Sizes.BodySize, 400, 80, -230, top - 250, Look.TextSecondary,
            TextAlignment.MiddleLeft);
        // The seat count can be changed from two places, here and with the wider buttons under the
        // names. Both pairs call the same OnMinus and OnPLus, so they stay in step.
        local.minusBtn = Ui.Button("Minus", card, "-", 130, 130, 120, top - 250, () => { menu.PlayClick(); local.OnMinus(); },
            fontSize: 80);
        local.noOfPLayerText = Ui.Label("Count", card, "2", Sizes.TitleSize, 140, 130, 250, top - 250, bold: true);
        local.plusBtn = Ui.Button("Plus", card, "+", 130, 130, 380, top - 250, () => { menu.PlayClick(); local.OnPLus(); },
            primary: true, fontSize: 80);

        var names = new TextInput[8];
        for (var i = 0; i < 8; i++)
        {
            // The eight fields run in two columns, line by line. For i = 5, which is player 6,
            // column is 1 and line is 2, so x is 215 and y is top - 420 - 280 = top - 700.
            var column = i % 2;
            var line = i / 2;
            var x = column == 0 ? -215 : 215;
            var y = top - 420 - line * 140;
            var input = Ui.Input("player" + (i + 1) + "Name", card, "Player" + (i + 1), 410, 116, x, y, 16);
            // Typed text and placeholder are both narrowed and moved to make room for the seat's
            // orb. The orb covers -188 to -132, and a label 290 wide centred on 35 begins at -110,
            // so they stay 22 apart. Changing only one of them would make the text jump when
            // typing starts.
            foreach (var label in new[] { input.textComponent!.view, input.placeholder! })
            {
                label.width = 410 - 120;
                label.x = 35;
            }
            ZelquistLogo.SeatOrb(input.view, -160, 0, 56, i + 1);
            input.view.AddComponent(new DimWhenDisabled());
            names[i] = input;
        }
        (local.player1Name, local.player2Name, local.player3Name, local.player4Name) = (names[0], names[1], names[2], names[3]);
        (local.player5Name, local.player6Name, local.player7Name, local.player8Name) = (names[4], names[5], names[6], names[7]);

        // Four lines of 140 and a further 10 below the first line's centre give top - 990, which
        // is 150 under the last line of names.
        var seatsY = top - 420 - 4 * 140 - 10;
        local.minusBtn2 = Ui.Button("RemoveSeat", card, "Remove seat", 410, 110, -215, seatsY,
            () => { menu.PlayClick(); local.OnMinus(); }, fontSize: Sizes.BodySize * 0.85f);
        local.plusBtn2 = Ui.Button("AddSeat", card, "Add seat", 410, 110, 215, seatsY,
            () => { menu.PlayClick(); local.OnPLus(); }, fontSize: Sizes.BodySize * 0.85f);
        foreach (var b in new[] { local.minusBtn, local.plusBtn, local.minusBtn2, local.plusBtn2 }) b.view.AddComponent(new DimWhenDisabled());

        local.largeGridToggle = Ui.Switch("largeGridToggle", card, "Large board (10 x 16)", 840, seatsY - 140);
        local.largeGridToggle.SetIsOnWithoutNotify(false);
        Ui.Button("Start", card, "Start Game", 840, 160, 0, -card.height / 2 + 130, () => { menu.PlayClick(); local.OnSubmit(); },
            primary: true, fontSize: Sizes.HeadingSize);
    }

    private static void BuildVsComputer(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("localModeVsComputerPanel", panels, 1100, "Vs Computer");
        menu.localModeVsComputerPanel = panel;
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); menu.CLoseLocalMOdeVsComputer(); });
        var vs = panel.AddComponent(new LocalModeVsComputer());
        menu.localModeVsComputer = vs;
        var top = Top(card);

        var duel = Ui.Box("Duel", card, 840, 260, 0, top - 330);
        ZelquistLogo.SeatOrb(duel, -250, 30, 150, 1);
        ZelquistLogo.SeatOrb(duel, 250, 30, 150, 2);
        Ui.Label("You", duel, "You", Sizes.BodySize, 300, 60, -250, -95, bold: true);
        Ui.Label("Vs", duel, "vs", Sizes.TitleSize, 200, 120, 0, 30, Look.TextMuted, bold: true);
        Ui.Label("Computer", duel, "Computer", Sizes.BodySize, 300, 60, 250, -95, bold: true);

        Ui.Label("DifficultyCaption", card, "Difficulty", Sizes.BodySize, 840, 70, 0, top - 560, Look.TextSecondary,
            TextAlignment.MiddleLeft);
        vs.easyToggle = Ui.Chip("easyToggle", card, "Easy", 260, 120, -290, top - 670);
        vs.MedumToggle = Ui.Chip("MedumToggle", card, "Medium", 260, 120, 0, top - 670);
        vs.HardToggle = Ui.Chip("HardToggle", card, "Hard", 260, 120, 290, top - 670);
        // The group has to know the three chips for lighting one to put the others out. The values
        // after it make Easy the starting choice, and they must agree with each other because they
        // are set silently.
        ExclusiveGroup.Join(vs.easyToggle, vs.MedumToggle, vs.HardToggle);
        vs.easyToggle.SetIsOnWithoutNotify(true);
        vs.MedumToggle.SetIsOnWithoutNotify(false);
        vs.HardToggle.SetIsOnWithoutNotify(false);

        // The counter and the grid toggle take no part in this game's start; they stay off screen.
        var unused = Ui.Box("Unused", card, 10, 10);
        // Switching off the parent hides its children as well. They are still created so that the
        // component's fields hold real controls and code that touches them does not meet null.
        unused.SetActive(false);
        vs.noOfPLayerText = Ui.Label("Count", unused, "1", 40, 10, 10);
        vs.minusBtn = Ui.Button("Minus", unused, "-", 10, 10, 0, 0, vs.OnMinus);
        vs.minusBtn2 = Ui.Button("Minus2", unused, "-", 10, 10, 0, 0, vs.OnMinus);
        vs.plusBtn = Ui.Button("Plus", unused, "+", 10, 10, 0, 0, vs.OnPLus);
        vs.plusBtn2 = Ui.Button("Plus2", unused, "+", 10, 10, 0, 0, vs.OnPLus);
        vs.largeGridToggle = Ui.Switch("largeGridToggle", unused, "Large board", 10, 0);

        Ui.Label("Board", card, "Board 6 x 9  -  you move first", Sizes.CaptionSize, 840, 60, 0, top - 790, Look.TextMuted);
        Ui.Button("Start", card, "Start Game", 840, 160, 0, -card.height / 2 + 130, () => { menu.PlayClick(); vs.OnSubmit(); },
            primary: true, fontSize: Sizes.HeadingSize);
    }

    /// <summary>
    /// Neither dialog has a close button; the player has to pick an answer. In both, true means
    /// going on with the existing game and false means a new one.
    /// </summary>
    private static void BuildResumePanels(MainMenu menu, View panels)
    {
        var local = MenuPanel.Create("resumePanelForLocal", panels, 720, "Continue?");
        menu.resumePanelForLocal = local;
        var card = MenuPanel.Card(local);
        Body(card, "Message", "You have an unfinished game on this device. Pick up where you left off?", 80, 220);
        Choices(menu, card, ("Continue", "Continue", () => menu.OnResumeLocal(true)),
            ("NewGame", "New Game", () => menu.OnResumeLocal(false)));

        // The online twin of the dialog above, with a handler of its own, OnResumeSelection,
        // because the game to return to runs on the server.
        var online = MenuPanel.Create("resumePanel", panels, 720, "Game in progress");
        menu.resumePanel = online;
        var card2 = MenuPanel.Card(online);
        Body(card2, "Message", "Your online game is still running. Rejoin it, or look for a new one?", 80, 220);
        Choices(menu, card2, ("Rejoin", "Rejoin", () => menu.OnResumeSelection(true)),
            ("NewSearch", "New Search", () => menu.OnResumeSelection(false)));
    }
}
