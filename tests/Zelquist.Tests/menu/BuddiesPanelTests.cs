/*
 * Feeds buddy records into the static GameManager.myBuddies, has the menu build its panels from
 * them, and reads the result back from the view tree. Rows and Badges turn the views into plain
 * strings, so that a whole panel compares with one expected list. They rely on child positions:
 * rows sit two levels below the list, a row's caption is its first child, and buttons come after
 * it. The remaining tests cover the tabs, the refusal to open without profile data, and the invite
 * list.
 */
using Zelquist.menu;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.Tests.menu;

/// <summary>The menu's buddies panel and invite panel built from a buddy list, on the real menu screen.</summary>
public class BuddiesPanelTests
{
    /// <summary>
    /// Makes one buddy record with the keys the menu reads. An empty room means no invitation, and
    /// the caption to expect is "N-" plus the id. PlayingIn is left out, so a test that needs it
    /// adds the key itself.
    /// </summary>
    private static Dictionary<string, string> B(string id, string status, string room = "") => new()
    {
        ["BuddyId"] = id, ["BuddyStatus"] = status, ["RoomName"] = room, ["BuddyName"] = "N-" + id,
    };

    /// <summary>Each row of a list as its template's name and caption, in child order.</summary>
    public static List<string> Rows(MainMenu menu, View? list)
    {
        var content = list!.GetChild(0).GetChild(0);
        return content.children.Select(r => r.name + ":" + r.GetChild(0).GetComponent<Text>()!.text).ToList();
    }

    /// <summary>The three badges: total, buddies tab, requests tab; a hidden badge reads "-".</summary>
    public static (string total, string buddies, string requests) Badges(MainMenu menu)
    {
        // The total is reached upwards from its counter text to the badge around it, while the tab
        // badges are the second child of their buttons. Reordering those children breaks this
        // lookup.
        static string Of(View badge) => badge.activeSelf ? badge.GetChild(0).GetComponent<Text>()!.text : "-";
        return (Of(menu.Buddies_total_notification_counter!.view.parent!), Of(menu.Buddies_buddies_btn!.view.GetChild(1)),
            Of(menu.Buddies_requests_btn!.view.GetChild(1)));
    }

    /// <summary>
    /// The columns are the story, the records, the rows of the buddies list, the rows of the
    /// requests list, and the badges. The buddies badge counts received requests, the requests
    /// badge counts invitations, and the total is their sum: two of each give 4, 2 and 2. A sent
    /// request gets a row but is not counted. An accepted buddy with a room appears in both lists,
    /// while a room of "-" gives no row in either.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>[], string[], string[], (string, string, string)> Lists => new()
    {
        {
            "a buddy, a request sent and one received",
            [B("a", "accepted"), B("s", "sent"), B("r", "received")],
            ["BuddyRow:N-a", "SentRequestRow:N-s", "ReceivedRequestRow:N-r"], [], ("1", "1", "-")
        },
        {
            "an invitation",
            [B("i", "accepted", "K7")],
            ["BuddyRow:N-i"], ["InvitationRow:N-i"], ("1", "-", "1")
        },
        {
            "a room of \"-\" and an unknown status",
            [B("d", "accepted", "-"), B("x", "blocked")],
            [], [], ("-", "-", "-")
        },
        {
            "two requests and two invitations",
            [B("r1", "received"), B("i1", "accepted", "K1"), B("r2", "received"), B("i2", "accepted", "K2")],
            ["ReceivedRequestRow:N-r1", "BuddyRow:N-i1", "ReceivedRequestRow:N-r2", "BuddyRow:N-i2"],
            ["InvitationRow:N-i1", "InvitationRow:N-i2"], ("4", "2", "2")
        },
        { "nobody", [], [], [], ("-", "-", "-") },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_lists_and_badges_follow_the_buddy_list(string story, Dictionary<string, string>[] buddies, string[] buddyRows,
        string[] requestRows, (string, string, string) badges)
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x =>
        {
            GameManager.myBuddies = buddies.ToList();
            x.SetupBuddiesPanel();
            // The second call shows that building again replaces the rows; if it appended them,
            // each expected row would appear twice.
            x.SetupBuddiesPanel();
        });
        // SequenceEqual is used so that a failure can carry the story of the case.
        Assert.True(buddyRows.SequenceEqual(m.Read(x => Rows(x, x.Buddies_buddies_Panel))), story);
        Assert.Equal(requestRows, m.Read(x => Rows(x, x.Buddies_requests_Panel)));
        Assert.Equal(badges, m.Read(Badges));
        Assert.Equal(buddyRows.Length == 0, m.Read(x => x.noBuddiesText!.activeSelf));
    }

    [Fact]
    public void Rows_keep_caption_first_and_buttons_after_in_their_order()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x =>
        {
            var playing = B("p", "accepted");
            playing["PlayingIn"] = "RUN1";
            GameManager.myBuddies = [B("a", "accepted", "K1"), B("s", "sent"), B("r", "received"), playing];
            x.SetupBuddiesPanel();
        });
        var shapes = m.Read(x =>
        {
            // Buddy rows come first and request rows after them, so record "a", which has a room,
            // shows up twice: as the first BuddyRow and as the InvitationRow at the end.
            var rows = x.Buddies_buddies_Panel!.GetChild(0).GetChild(0).children
                .Concat(x.Buddies_requests_Panel!.GetChild(0).GetChild(0).children);
            // Hidden buttons are skipped and the others are named by their caption. A sent request
            // offers no button, which leaves nothing after its equals sign.
            return rows.Select(r => r.name + "=" + string.Join(",", r.children.Where(c => c.activeSelf && c.GetComponent<Button>() != null)
                .Select(c => c.GetChild(0).GetComponent<Text>()!.text))).ToList();
        });
        // Only a buddy playing in a running room shows "Watch".
        Assert.Equal(["BuddyRow=Remove", "SentRequestRow=", "ReceivedRequestRow=Accept,Reject", "BuddyRow=Remove,Watch", "InvitationRow=Join"],
            shapes);
        Assert.True(m.Read(x => x.Buddies_buddies_Panel!.GetChild(0).GetChild(0).children
            .All(r => r.GetChild(0).GetComponent<Text>() != null && r.localScale == System.Numerics.Vector2.One)));
    }

    [Fact]
    public void Tabs_switch_lists_and_the_chosen_tab_cannot_be_pressed()
    {
        using var m = MenuFixtures.BareMenu();
        // Without this flag the panel refuses to open and a toast appears instead.
        m.Do(_ => GameManager.GetUserDataRecievd = true);
        m.Do(x => x.OpenBUddiesPanel());
        m.Settle();
        // The tuple holds the buddies tab, the requests tab, the buddies list and the requests
        // list. The chosen tab is the one that is not interactable, so a tap must turn all four
        // values round.
        Assert.Equal((false, true, true, false), m.Read(x => (x.Buddies_buddies_btn!.interactable, x.Buddies_requests_btn!.interactable,
            x.Buddies_buddies_Panel!.activeSelf, x.Buddies_requests_Panel!.activeSelf)));
        m.Tap(m.Read(x => x.Buddies_requests_btn!.view));
        Assert.Equal((true, false, false, true), m.Read(x => (x.Buddies_buddies_btn!.interactable, x.Buddies_requests_btn!.interactable,
            x.Buddies_buddies_Panel!.activeSelf, x.Buddies_requests_Panel!.activeSelf)));
        Assert.False(m.Read(x => x.backKeyBlocked));
    }

    [Theory]
    [InlineData("buddies")]
    [InlineData("invite")]
    public void Without_a_profile_reply_neither_panel_opens(string which)
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x =>
        {
            if (which == "buddies") x.OpenBUddiesPanel();
            else x.OpenBUddiesPanelInvite();
        });
        Assert.Equal("You are not connected to server, please try later!", m.host.Read(() => Toast.instance!.messageText.text));
        Assert.False(m.Read(x => x.isBuddiesPanelOpen || x.isBuddiesInvitePanelOpen));
    }

    [Fact]
    public void The_invite_list_shows_invited_and_seated_buddies_as_invited()
    {
        using var m = MenuFixtures.BareMenu();
        m.Do(x =>
        {
            // These cover the four outcomes: "new" can be invited, "asked" is in buddiesInvited,
            // "here" matches the uid of an acquired seat, and "s" is not an accepted buddy and
            // gets no row.
            GameManager.myBuddies = [B("new", "accepted"), B("asked", "accepted"), B("here", "accepted", "K3"), B("s", "sent")];
            x.buddiesInvited.Add("asked");
            x.PlayerDataOnSearchingArr = [new PlayerDataOnSearching(null, null, null) { uid = "here", isAquired = true }];
            x.SetupBuddiesInvitePanel();
            x.SetupBuddiesInvitePanel();
        });
        var rows = m.Read(x => x.Buddies_buddies_invite_Panel!.GetChild(0).GetChild(0).children.Select(r =>
        {
            var button = r.GetChild(1).GetComponent<Button>()!;
            return r.GetChild(0).GetComponent<Text>()!.text + ":" + button.view.GetChild(0).GetComponent<Text>()!.text + ":" + button.interactable;
        }).ToList());
        Assert.Equal(["N-new:Invite:True", "N-asked:Invited:False", "N-here:Invited:False"], rows);
    }
}
