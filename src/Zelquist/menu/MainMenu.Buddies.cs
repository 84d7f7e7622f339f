using System.Globalization;
using System.Numerics;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>The buddies panel (buddies and invitations), the invite panel of a private room, and their badges.</summary>
public sealed partial class MainMenu
{
    public const string NotConnectedText = "You are not connected to server, please try later!";

    /// <summary>The three lists; each keeps its rows in its first child's first child.</summary>
    public View? Buddies_buddies_Panel, Buddies_requests_Panel, Buddies_buddies_invite_Panel;

    /// <summary>The two tabs; each carries its badge as its second child, the badge's text as the badge's first child.</summary>
    public Button? Buddies_buddies_btn, Buddies_requests_btn;

    /// <summary>The count on the menu's buddies button; its parent is the badge.</summary>
    public Text? Buddies_total_notification_counter;

    /// <summary>Row templates: caption first, then the buttons in this order.</summary>
    public View? buddyRowTemplate, sentRequestRowTemplate, receivedRequestRowTemplate, invitationRowTemplate, inviteRowTemplate;

    /// <summary>Texts shown when a list has no rows.</summary>
    public View? noBuddiesText, noInvitationsText, noInvitesText;

    public void OpenBUddiesPanel()
    {
        if (!GameManager.GetUserDataRecievd)
        {
            GameManager.ShowToast(NotConnectedText);
            return;
        }
        isBuddiesPanelOpen = true;
        EnableBuddiesBuddiesPanel();
        Show(BuddiesPanel);
    }

    public void CloseBuddiesPanel() { isBuddiesPanelOpen = false; Hide(BuddiesPanel); }

    public void OpenBUddiesPanelInvite()
    {
        if (!GameManager.GetUserDataRecievd)
        {
            GameManager.ShowToast(NotConnectedText);
            return;
        }
        isBuddiesInvitePanelOpen = true;
        SetupBuddiesInvitePanel();
        Show(BuddiesPanelInvite);
    }

    public void CloseBuddiesPanelInvite() { isBuddiesInvitePanelOpen = false; Hide(BuddiesPanelInvite); }

    /// <summary>The buddies tab: its button off, the requests tab's on, the buddies list shown.</summary>
    public void EnableBuddiesBuddiesPanel() => ShowTab(buddies: true);

    /// <summary>The requests tab: its button off, the buddies tab's on, the invitations shown.</summary>
    public void EnableBuddiesInvitePanel() => ShowTab(buddies: false);

    private void ShowTab(bool buddies)
    {
        if (Buddies_buddies_btn != null) Buddies_buddies_btn.interactable = !buddies;
        if (Buddies_requests_btn != null) Buddies_requests_btn.interactable = buddies;
        Buddies_buddies_Panel?.SetActive(buddies);
        Buddies_requests_Panel?.SetActive(!buddies);
    }

    /// <summary>Rebuilds both lists of the buddies panel and the three badges from the buddy list.</summary>
    public void SetupBuddiesPanel()
    {
        if (Buddies_requests_btn != null) Buddies_requests_btn.interactable = false;
        Buddies_requests_Panel?.SetActive(false);
        var buddiesContent = Content(Buddies_buddies_Panel);
        var requestsContent = Content(Buddies_requests_Panel);
        buddiesContent?.DestroyChildren();
        requestsContent?.DestroyChildren();

        var rows = BuddyRows.Of(GameManager.myBuddies);
        foreach (var row in rows.requestsList) AddRow(requestsContent, row);
        foreach (var row in rows.buddiesList) AddRow(buddiesContent, row);
        noBuddiesText?.SetActive(rows.buddiesList.Count == 0);
        noInvitationsText?.SetActive(rows.requestsList.Count == 0);
        ShowBadges(rows.requests, rows.invitations);
    }

    private void ShowBadges(int requests, int invitations)
    {
        var total = requests + invitations;
        SetBadge(Buddies_total_notification_counter?.view.parent, Buddies_total_notification_counter, total);
        SetBadge(Badge(Buddies_buddies_btn), BadgeText(Buddies_buddies_btn), total > 0 ? requests : 0);
        SetBadge(Badge(Buddies_requests_btn), BadgeText(Buddies_requests_btn), total > 0 ? invitations : 0);
    }

    private static void SetBadge(View? badge, Text? text, int count)
    {
        badge?.SetActive(count > 0);
        if (count > 0 && text != null) text.text = count.ToString(CultureInfo.InvariantCulture);
    }

    private static View? Badge(Button? tab) => tab != null && tab.view.childCount > 1 ? tab.view.GetChild(1) : null;

    private static Text? BadgeText(Button? tab) =>
        Badge(tab) is { childCount: > 0 } badge ? badge.GetChild(0).GetComponent<Text>() : null;

    /// <summary>Where a list's rows live: its first child's first child.</summary>
    private static View? Content(View? list) =>
        list is { childCount: > 0 } && list.GetChild(0).childCount > 0 ? list.GetChild(0).GetChild(0) : null;

    private void AddRow(View? content, BuddyRow row)
    {
        if (content == null) return;
        var template = row.Kind switch
        {
            BuddyRowKind.Buddy => buddyRowTemplate,
            BuddyRowKind.SentRequest => sentRequestRowTemplate,
            BuddyRowKind.ReceivedRequest => receivedRequestRowTemplate,
            BuddyRowKind.Invitation => invitationRowTemplate,
            _ => inviteRowTemplate,
        };
        if (template == null) return;
        var view = NewRow(template, content, row.Name);
        var id = row.Id;
        switch (row.Kind)
        {
            case BuddyRowKind.Buddy:
                OnPress(view, 1, () => { MultiplayerHandler.instance?.UnBuddy(id); CloseBuddiesPanel(); });
                ShowWatch(view, row.PlayingIn);
                break;
            case BuddyRowKind.ReceivedRequest:
                OnPress(view, 1, () => { MultiplayerHandler.instance?.SendRespondBuddyRequest(id, "accept"); CloseBuddiesPanel(); });
                OnPress(view, 2, () => { MultiplayerHandler.instance?.SendRespondBuddyRequest(id, "reject"); CloseBuddiesPanel(); });
                break;
            case BuddyRowKind.Invitation:
                var room = row.Room;
                OnPress(view, 1, () => JoinInvitation(room));
                break;
        }
    }

    // A buddy playing in a running room can be watched from the row; its name then leaves the button room.
    private void ShowWatch(View view, string room)
    {
        if (room.Length == 0 || view.Find("Watch") is not { } watch) return;
        watch.SetActive(true);
        var caption = view.GetChild(0);
        caption.x -= 40f;
        caption.size = new System.Numerics.Vector2(caption.size.X - 80f, caption.size.Y);
        OnPress(view, 2, () => { CloseBuddiesPanel(); MultiplayerHandler.instance?.SendWatch(room); });
    }

    // A copy of the template at the origin, last in the list's content, at scale 1, captioned with the name.
    private static View NewRow(View template, View content, string caption)
    {
        var view = template.Clone(content);
        view.localPosition = Vector2.Zero;
        view.localScale = Vector2.One;
        view.SetActive(true);
        if (view.GetChild(0).GetComponent<Text>() is { } text) text.text = caption;
        return view;
    }

    private void OnPress(View row, int child, Action act)
    {
        if (row.childCount <= child || row.GetChild(child).GetComponent<Button>() is not { } button) return;
        button.onClick.AddListener(() => { PlayClick(); act(); });
    }

    /// <summary>Joins the private room a buddy invited the player to.</summary>
    public void JoinInvitation(string room)
    {
        CloseBuddiesPanel();
        GameManager.StoreGuestNameIfEmpty();
        GameManager.roomName = room;
        StartSequence(SetupGameForPrivateJoinee());
        GameManager.isComingThroughDynamicLink = false;
    }

    /// <summary>Rebuilds the invite list: accepted buddies, invitable unless already invited or seated here.</summary>
    public void SetupBuddiesInvitePanel()
    {
        var content = Content(Buddies_buddies_invite_Panel);
        if (content == null || inviteRowTemplate == null) return;
        content.DestroyChildren();
        var seated = PlayerDataOnSearchingArr.Select(s => s.uid).Where(u => u.Length > 0).ToHashSet();
        var invites = BuddyRows.Invites(GameManager.myBuddies, buddiesInvited, seated);
        foreach (var (row, present) in invites)
        {
            var view = NewRow(inviteRowTemplate, content, row.Name);
            if (view.childCount < 2 || view.GetChild(1).GetComponent<Button>() is not { } button) continue;
            button.interactable = !present;
            button.view.AddComponent(new DimWhenDisabled());
            var label = button.view.childCount > 0 ? button.view.GetChild(0).GetComponent<Text>() : null;
            if (label != null) label.text = present ? "Invited" : "Invite";
            if (present) continue;
            var id = row.Id;
            button.onClick.AddListener(() =>
            {
                PlayClick();
                CloseBuddiesPanelInvite();
                MultiplayerHandler.instance?.SendBuddyInvite(id, GameManager.roomName);
                buddiesInvited.Add(id);
            });
        }
        noInvitesText?.SetActive(invites.Count == 0);
    }
}
