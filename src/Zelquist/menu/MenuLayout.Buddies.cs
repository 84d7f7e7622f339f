/*
 * Builds the views for buddies and invitations and hands them to the MainMenu through its fields;
 * the lists start without rows. BuildBuddiesPanels runs first and calls the helpers, which agree
 * on child positions: a caption comes first, a badge holds its count as first child, a list holds
 * its viewport first. Changing the order in which children are added therefore breaks lookups by
 * index. SelectedTabLook then recolours the two tabs while the menu runs.
 */
using System.Numerics;
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    private const float RowWidth = 860f;
    private const float RowHeight = 150f;
    private const float RowButtonHeight = 100f;

    // The buddies panel with its two tabs and lists, the invite panel, the row templates and the menu's badge.
    private static void BuildBuddiesPanels(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("BuddiesPanel", panels, 1500, "Buddies");
        menu.BuddiesPanel = panel;
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); menu.CloseBuddiesPanel(); });
        var top = Top(card);
        // Tabs are 420 wide and centred at -215 and 215, so they span -425 to -5 and 5 to 425,
        // leaving a gap of 10.
        menu.Buddies_buddies_btn = Tab(card, "Buddies_buddies_btn", "Buddies", -215, top - 250,
            () => { menu.PlayClick(); menu.EnableBuddiesBuddiesPanel(); });
        menu.Buddies_requests_btn = Tab(card, "Buddies_requests_btn", "Invitations", 215, top - 250,
            () => { menu.PlayClick(); menu.EnableBuddiesInvitePanel(); });
        menu.Buddies_buddies_Panel = List(card, "Buddies_buddies_Panel", 1040, -110,
            "No buddies yet. Open another player's card in an online game to send a request.", out menu.noBuddiesText);
        menu.Buddies_requests_Panel = List(card, "Buddies_requests_Panel", 1040, -110,
            "No invitations right now. A buddy's invitation to a room shows up here.", out menu.noInvitationsText);
        // Both lists occupy the same place on the card, so only one may be active; the panel
        // starts on the buddies list.
        menu.Buddies_requests_Panel.SetActive(false);

        var invite = MenuPanel.Create("BuddiesPanelInvite", panels, 1300, "Invite Buddies");
        menu.BuddiesPanelInvite = invite;
        var inviteCard = MenuPanel.Card(invite);
        CloseButton(inviteCard, () => { menu.PlayClick(); menu.CloseBuddiesPanelInvite(); });
        Body(inviteCard, "Message", "Your buddies get a message with this room.", Top(inviteCard) - 220, 80, Sizes.CaptionSize);
        menu.Buddies_buddies_invite_Panel = List(inviteCard, "Buddies_buddies_invite_Panel", 940, -110,
            "No buddies to invite yet.", out menu.noInvitesText);

        BuildRowTemplates(menu, panels);
        BuildBuddiesBadge(menu);
    }

    // A tab: a button whose second child is its badge (a round counter holding its text).
    private static Button Tab(View card, string name, string caption, float x, float y, Action onClick)
    {
        var tab = Ui.Button(name, card, caption, 420, 120, x, y, onClick);
        // Half the tab's size less an inset: the badge's centre lands at (176, 30), near the top
        // right corner of the 420 by 120 button.
        Badge(tab.view, "Badge", 210 - 34, 60 - 30);
        tab.view.AddComponent(new SelectedTabLook());
        return tab;
    }

    /// <summary>
    /// Returns a hidden dot whose first child is the count. The font scales with the diameter, 64
    /// giving 35.2, and wrapping is off so that a longer number stays on one line.
    /// </summary>
    private static View Badge(View parent, string name, float x, float y, float diameter = 64)
    {
        var badge = Ui.Dot(name, parent, diameter, x, y, Look.Danger);
        Ui.Label("Count", badge, "0", diameter * 0.55f, diameter, diameter, bold: true).wrap = false;
        badge.SetActive(false);
        return badge;
    }

    // A list: a clipped, scrolling viewport (first child) whose first child is the content the rows stack in.
    private static View List(View card, string name, float height, float y, string empty, out View emptyText)
    {
        var list = Ui.Box(name, card, RowWidth + 20, height, 0, y);
        var viewport = Ui.Box("Viewport", list, RowWidth + 20, height);
        viewport.clipsChildren = true;
        Ui.Fill(viewport, Color.clear);
        // The pivot is at the top edge and the position at half the viewport's height (520 for a
        // list 1040 high), so the content starts at the viewport's top and grows downwards. Its
        // height of 10 is only a start value, as fitContent sizes it to the rows.
        var content = new View("Content", viewport)
        {
            size = new Vector2(RowWidth, 10), pivot = new Vector2(0.5f, 1f), localPosition = new Vector2(0, height / 2),
        };
        content.AddComponent(new LayoutGroup { spacing = 20, paddingStart = 10, paddingEnd = 10, fitContent = true });
        viewport.AddComponent(new ScrollView { content = content });
        // The text belongs to the list, not to the content, so it neither scrolls nor takes a
        // place among the rows. It is added after the viewport, which has to stay the first child.
        emptyText = Ui.Label("Empty", list, empty, Sizes.BodySize * 0.85f, RowWidth - 80, 240, 0, height / 2 - 200,
            Look.TextMuted).view;
        return list;
    }

    // The five row templates, hidden: caption first, then the buttons in the order the menu addresses them.
    private static void BuildRowTemplates(MainMenu menu, View panels)
    {
        // Hiding the holder hides the templates while the rows themselves stay active, so a row
        // under an active parent needs no switching on.
        var holder = Ui.Box("BuddyRowTemplates", panels, RowWidth, RowHeight);
        holder.SetActive(false);

        var buddy = Row(holder, "BuddyRow", 450);
        RowButton(buddy, "Remove", "Remove", 220, 300, false);
        // Shown only for a buddy playing in a running room.
        RowButton(buddy, "Watch", "Watch", 170, 95, true).view.SetActive(false);
        menu.buddyRowTemplate = buddy;

        var sent = Row(holder, "SentRequestRow", 450);
        Ui.Label("Status", sent, "Request sent", Sizes.CaptionSize, 300, RowHeight, 255, 0, Look.TextMuted,
            TextAlignment.MiddleRight);
        menu.sentRequestRowTemplate = sent;

        // The caption is narrower here to make room for two buttons: it spans -390 to -10, Accept
        // 30 to 220 and Reject 230 to 420.
        var received = Row(holder, "ReceivedRequestRow", 380);
        RowButton(received, "Accept", "Accept", 190, 125, true);
        RowButton(received, "Reject", "Reject", 190, 325, false);
        menu.receivedRequestRowTemplate = received;

        // Raising the caption by 22 frees the lower part of the row: it covers -13 to 57, and the
        // detail line, 50 high at -38, ends exactly at -13.
        var invitation = Row(holder, "InvitationRow", 450, y: 22);
        RowButton(invitation, "Join", "Join", 220, 300, true);
        Ui.Label("Detail", invitation, "invites you to a room", Sizes.CaptionSize * 0.9f, 450, 50, -175, -38,
            Look.TextSecondary, TextAlignment.MiddleLeft);
        menu.invitationRowTemplate = invitation;

        var invite = Row(holder, "InviteRow", 450);
        RowButton(invite, "Invite", "Invite", 220, 300, true);
        menu.inviteRowTemplate = invite;
    }

    /// <summary>
    /// Captions start 40 inside the row's left edge whatever their width: for 450 the centre is
    /// -430 + 40 + 225 = -165, so the text starts at -390.
    /// </summary>
    private static View Row(View holder, string name, float captionWidth, float y = 0)
    {
        var row = Ui.Rect(name, holder, RowWidth, RowHeight, 0, 0, Look.SurfaceRaised, 44);
        var caption = Ui.Label("Caption", row, "", Sizes.BodySize, captionWidth, 70, -RowWidth / 2 + 40 + captionWidth / 2, y,
            align: TextAlignment.MiddleLeft, bold: true);
        caption.wrap = false;
        return row;
    }

    // A row's button; the quiet ones sit darker than the row so they still read as buttons.
    private static Button RowButton(View row, string name, string caption, float width, float x, bool primary)
    {
        // The handler is empty because a template has no buddy or room to act on; the action has
        // to be attached to the row that is put to use.
        var button = Ui.Button(name, row, caption, width, RowButtonHeight, x, 0, () => { }, primary, Sizes.CaptionSize);
        if (!primary && button.view.image is { } fill) fill.color = Look.Surface;
        if (button.view.GetChild(0).GetComponent<Text>() is { } label) label.wrap = false;
        return button;
    }

    // The count on the menu's buddies shortcut, at the icon's top right.
    private static void BuildBuddiesBadge(MainMenu menu)
    {
        // Needs menu.Scalar set and BuildHome run beforehand. If the path isn't found the method
        // returns quietly, leaving the menu without a badge or counter.
        var shortcut = menu.Scalar?.Find("Home/Shortcuts/Buddies");
        if (shortcut == null) return;
        var badge = Badge(shortcut, "Buddies_total_notification", 50, 50, 60);
        menu.Buddies_total_notification_counter = badge.GetChild(0).GetComponent<Text>();
    }
}

/// <summary>Paints a tab button: the chosen tab (not pressable) in the accent colour, the other raised.</summary>
public sealed class SelectedTabLook : Zelquist.Platform.Behaviours.Behaviour
{
    /// <summary>
    /// Reads the button's state on each update, so switching a tab only takes a change of
    /// interactable. A view without a Button counts as not chosen.
    /// </summary>
    protected override void Update(float dt)
    {
        var chosen = view.GetComponent<Button>() is { interactable: false };
        var pair = chosen ? TextGrounds.SelectedChip : TextGrounds.Button;
        if (view.image is { } fill) fill.color = pair.ground;
        // Child 0 is the caption; the badge at child 1 keeps its own colours.
        if (view.childCount > 0 && view.GetChild(0).GetComponent<Text>() is { } text) text.color = pair.ink;
    }
}
