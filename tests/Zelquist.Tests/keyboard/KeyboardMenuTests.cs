/*
 * Checks that the menu can be used without a pointer: panels open from the keys, Tab follows the
 * layout, and text fields give the focus back. Each test gets its own app from Menu, set up so
 * that the online panels open too. Keys moves the focus and presses Enter, while IsOpen turns a
 * panel's short name into the menu property that shows it. Paths and IsOpen have to agree on those
 * names, since they are the only link between a test case and its check.
 */
using Zelquist.menu;
using Zelquist.Platform.Interaction;
using Zelquist.Tests.menu;

namespace Zelquist.Tests.keyboard;

/// <summary>The menu with the keyboard alone: every panel a player opens from it is reached with Tab and Enter.</summary>
public class KeyboardMenuTests
{
    /// <summary>
    /// An unknown name throws, so a new row in Paths without a check here fails clearly. The
    /// leaderboard counts as opened when it is loading or when the toast says it is unavailable, as
    /// both show that the press arrived.
    /// </summary>
    private static bool IsOpen(MainMenu m, string name) => name switch
    {
        "local" => m.isLocalModeOpen,
        "computer" => m.isLocalModeVsComputerOpen,
        "name" => m.isNamePanelOPen,
        "countries" => m.ContryDropDown!.isExpanded,
        "rules" => m.isRulesPanelOpen,
        "feedback" => m.isFeedbackOpen,
        "whatsnew" => m.isWhatsNewOpen,
        "settings" => m.isSetingsOpen,
        "exit" => m.isExitPanelOPen,
        "online" => m.isMultiplayerOpen,
        "private" => m.isMultiplayerBuddiesOpen,
        "buddies" => m.isBuddiesPanelOpen,
        "leaderboard" => m.isLoadingLeaderOpen || Zelquist.settings.Toast.instance!.messageText.text == MainMenu.LeaderboardUnavailableText,
        _ => throw new ArgumentException("no check for the panel " + name),
    };

    // The controls pressed from the bare menu, in turn, to open each panel.
    public static TheoryData<string, string[]> Paths => new()
    {
        { "local", ["Home/PassAndPlay"] },
        { "computer", ["Home/VsComputer"] },
        { "name", ["Profile/AvatarFrame"] },
        { "countries", ["Profile/Country"] },
        { "settings", ["Profile/Settings"] },
        { "rules", ["Shortcuts/Rules"] },
        { "whatsnew", ["Shortcuts/WhatsNew"] },
        { "feedback", ["Shortcuts/Feedback"] },
        { "online", ["Home/PlayOnline"] },
        { "private", ["Home/PrivateRoom"] },
        { "buddies", ["Shortcuts/Buddies"] },
        { "leaderboard", ["Shortcuts/Leaderboard"] },
    };

    /// <summary>
    /// The order matters: frames and settling bring the menu up first, and only then is the profile
    /// flag set, so start-up cannot clear it afterwards.
    /// </summary>
    private static MenuHost Menu()
    {
        // A configuration that says the server is up, and its first profile answer already in: every panel opens.
        var m = new MenuHost(MenuFixtures.NamedPlayer(), firstScreen: ScreenNames.Menu,
            remoteConfig: Zelquist.Tests.online.live.LiveGameServer.ConfigFor("127.0.0.1", 9));
        m.host.Frames(2);
        m.Settle();
        m.host.Run(() => Zelquist.settings.GameManager.GetUserDataRecievd = true);
        return m;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Tab_and_Enter_open_each_panel(string panel, string[] presses)
    {
        using var m = Menu();
        // Each name is the end of a control's path, and the presses run in order, so a panel
        // behind another can be listed as several steps.
        foreach (var control in presses) Keys.Press(m.host, control);
        Assert.True(m.Read(x => IsOpen(x, panel)), $"the {panel} panel is not open; Tab visits:\n" + string.Join("\n", Keys.Order(m.host)));
    }

    [Fact]
    public void Escape_still_opens_the_exit_panel_and_Tab_then_reaches_only_its_buttons()
    {
        using var m = Menu();
        m.host.PressBack();
        m.Settle();
        Assert.True(m.Read(x => IsOpen(x, "exit")));
        var order = Keys.Order(m.host);
        // Assert.All passes on an empty list, so this check is what proves there is something to
        // reach.
        Assert.NotEmpty(order);
        Assert.All(order, path => Assert.Contains("/exitPanel/", path, StringComparison.Ordinal));
    }

    [Fact]
    public void Tab_walks_the_home_in_reading_order_and_Shift_Tab_walks_back()
    {
        using var m = Menu();
        // Paths and rectangles come from two reads of the same order with no frame between them,
        // so index i means the same control in both.
        var order = Keys.Order(m.host);
        var rects = m.host.Read(() => m.host.app.keyboardFocus.Order().Select(c => c.view.worldBounds).ToList());
        // Each next control lies lower, or on the same row further right (world y is up).
        for (var i = 1; i < rects.Count; i++)
        {
            // Centres less than half the previous control's height apart count as one row. With a
            // height of 100, a gap of 30 means the next must lie further right, and a gap of 60
            // means it must lie lower.
            var sameRow = MathF.Abs(rects[i].center.Y - rects[i - 1].center.Y) < rects[i - 1].height / 2;
            Assert.True(sameRow ? rects[i].center.X > rects[i - 1].center.X : rects[i].center.Y < rects[i - 1].center.Y,
                $"{order[i]} comes after {order[i - 1]} out of reading order");
        }

        // Nothing has the focus at first, which is why the first Tab lands on the first control
        // and not the second.
        Assert.Null(Keys.FocusedPath(m.host));
        m.host.Press(Key.Tab);
        Assert.Equal(order[0], Keys.FocusedPath(m.host));
        m.host.Press(Key.Tab);
        Assert.Equal(order[1], Keys.FocusedPath(m.host));
        // From the second control, one step back reaches the first and the next wraps round to the
        // last.
        m.host.Press(Key.BackTab);
        m.host.Press(Key.BackTab);
        Assert.Equal(order[^1], Keys.FocusedPath(m.host));
        // The focus itself is invisible, so the ring is checked apart from it.
        Assert.True(m.host.Read(() => m.host.app.processRoot.Find("FocusRing/Ring")!.activeSelf), "no ring is drawn around the focused control");

        // A press of the pointer hands the keys back: the ring goes.
        m.host.TapAt(new System.Numerics.Vector2(0, -1000));
        Assert.Null(Keys.FocusedPath(m.host));
        Assert.False(m.host.Read(() => m.host.app.processRoot.Find("FocusRing/Ring")!.activeSelf));
    }

    [Fact]
    public void Tab_leaves_a_text_field_and_Enter_on_a_field_lets_it_take_the_typing()
    {
        using var m = Menu();
        Keys.Press(m.host, "Profile/AvatarFrame");
        const string field = "namePanel/Card/namePanelName";
        // Tab only puts the focus on the field; typing starts with the Enter that follows.
        Keys.TabTo(m.host, field);
        m.host.Press(Key.Enter);
        Assert.NotNull(m.host.app.focusedInput);
        m.host.Type("xy");
        // Only the end is compared, because the field may already hold the player's name.
        Assert.EndsWith("xy", m.host.app.focusedInput!.text);
        m.host.Press(Key.Tab);
        // Tab ends the typing and moves on in one press, here to the first avatar button.
        Assert.Null(m.host.app.focusedInput);
        Assert.EndsWith("Avatar0/Button", Keys.FocusedPath(m.host));
    }
}
