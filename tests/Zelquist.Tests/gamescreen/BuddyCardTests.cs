/*
 * Opens the buddy card for a seat under different buddy lists and compares its buttons, label and
 * status text with what the record's status calls for. The list is the static
 * GameManager.myBuddies, so a test sets it before it calls OpenBuddiesPanel. The panel's views are
 * reused between openings, which is why two tests open it twice and look for what carries over.
 */
using Zelquist.Core.engine.game;
using Zelquist.gamescreen;
using Zelquist.settings;

namespace Zelquist.Tests.gamescreen;

/// <summary>Another player's card on the game screen: what the buddy list offers with that player.</summary>
public class BuddyCardTests
{
    private static PlayerData Seat(string uid) => new() { uid = uid, name = "Kira Vale", Wins = 12, Losses = 3, muTurn = 2 };

    private static Dictionary<string, string> Buddy(string id, string status) => new()
    {
        ["BuddyId"] = id, ["BuddyStatus"] = status, ["RoomName"] = "", ["BuddyName"] = "Kira Vale",
    };

    /// <summary>
    /// A record compares by value, so one assertion covers all five parts of the card.
    /// </summary>
    private sealed record Card(bool accept, bool reject, float acceptX, string label, string status);

    private static Card Read(PanelsFixture f) => f.Read(() =>
    {
        var ui = f.ui;
        return new Card(ui.BuddiesPanel_Accept_btn!.view.activeSelf, ui.BuddiesPanel_Reject_btn!.view.activeSelf,
            ui.BuddiesPanel_Accept_btn.view.anchoredPosition.X,
            ui.BuddiesPanel_Accept_btn.view.GetChild(0).GetComponent<Zelquist.Platform.Views.Text>()!.text,
            ui.BuddiesPanel_BuddyStatusText!.text);
    });

    /// <summary>
    /// Accept stands at x = 0 when it is alone and at 100 when Reject is shown beside it. The last
    /// two rows hide both buttons, yet their label and position are still checked.
    /// </summary>
    public static TheoryData<string, bool, bool, float, string, string> Cases => new()
    {
        { "", true, false, 0f, "Send", "Do you want to send a buddies request?" },
        { "received", true, true, 100f, "Accept", "You have received a buddies request" },
        { "sent", false, false, 0f, "Send", "You have already sent a buddy request" },
        { "accepted", false, false, 0f, "Send", "You are already buddies" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_card_offers_what_the_buddy_record_allows(string status, bool accept, bool reject, float x, string label, string text)
    {
        using var f = new PanelsFixture(new Game(), myTurn: 1);
        f.Run(() =>
        {
            // An empty status means that the player has no record at all. The entry for someone
            // else comes with a different status, so matching on anything but the id would give
            // the wrong card.
            GameManager.myBuddies = status.Length == 0
                ? [Buddy("someone-else", "received")]
                : [Buddy("someone-else", "accepted"), Buddy("kira", status)];
            f.ui.OpenBuddiesPanel(Seat("kira"));
        });
        Assert.Equal(new Card(accept, reject, x, label, text), Read(f));
        Assert.True(f.Read(() => f.ui.isBuddiesPanelOpen));
        Assert.Equal(("Kira Vale", "Wins : 12", "Losses : 3"),
            f.Read(() => (f.ui.BUddiesPanel_playerName!.text, f.ui.BUddiesPanel_Wins!.text, f.ui.BUddiesPanel_Lossses!.text)));
    }

    [Fact]
    public void A_record_of_another_status_leaves_the_previous_opening_as_it_was()
    {
        using var f = new PanelsFixture(new Game(), myTurn: 1);
        f.Run(() =>
        {
            // The first opening leaves the card in its received form. The second finds a status
            // without a case of its own, so the name changes while buttons, label and text keep
            // their earlier values.
            GameManager.myBuddies = [Buddy("kira", "received"), Buddy("odd", "pending")];
            f.ui.OpenBuddiesPanel(Seat("kira"));
            f.ui.CloseBuddiesPanel();
            f.ui.OpenBuddiesPanel(Seat("odd") with { name = "Odd One" });
        });
        Assert.Equal(new Card(true, true, 100f, "Accept", "You have received a buddies request"), Read(f));
        Assert.Equal("Odd One", f.Read(() => f.ui.BUddiesPanel_playerName!.text));
        // The listeners were removed and none added: the buttons do nothing now.
        f.host.Advance(0.4f);
        f.host.Tap(f.Read(() => f.ui.BuddiesPanel_Accept_btn!.view));
        Assert.True(f.Read(() => f.ui.isBuddiesPanelOpen));
    }

    [Fact]
    public void Send_closes_the_card_and_is_placed_back_in_the_middle_after_an_answer_opening()
    {
        using var f = new PanelsFixture(new Game(), myTurn: 1);
        f.Run(() =>
        {
            GameManager.myBuddies = [Buddy("kira", "received")];
            f.ui.OpenBuddiesPanel(Seat("kira"));
            // With the list emptied the same player has no record, so Accept must move from 100
            // back to 0 and Reject must be hidden again.
            GameManager.myBuddies = [];
            f.ui.OpenBuddiesPanel(Seat("kira"));
        });
        Assert.Equal(new Card(true, false, 0f, "Send", "Do you want to send a buddies request?"), Read(f));
        f.host.Advance(0.4f);
        // The card closing on this tap shows that the second opening attached a working listener
        // to the button.
        f.host.Tap(f.Read(() => f.ui.BuddiesPanel_Accept_btn!.view));
        Assert.False(f.Read(() => f.ui.isBuddiesPanelOpen));
    }
}
