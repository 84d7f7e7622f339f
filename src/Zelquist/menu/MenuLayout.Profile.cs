/*
 * Builds the profile panel and the smaller dialogs for rating, feedback and deleting online data.
 * BuildProfilePanels calls the four builders, and each stores its panel and the controls that
 * change later in MainMenu's fields, so the menu can drive them once the screen stands. No input
 * is judged here: the handlers only pass on which avatar or star was tapped, or that a text
 * changed, and MainMenu decides what follows. The avatar choices are read from GameManager once,
 * at build time, so avatars added to its list later do not appear.
 */
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.look;
using Zelquist.settings;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    /// <summary>
    /// Avatars per line in the picker. The picker has two lines, so this also caps the choice at 8;
    /// the spacing and the 840 wide holder below are worked out for four.
    /// </summary>
    public const int AvatarColumns = 4;

    private static void BuildProfilePanels(MainMenu menu, View panels)
    {
        BuildNamePanel(menu, panels);
        BuildRateUs(menu, panels);
        BuildFeedback(menu, panels);
        BuildWipeOut(menu, panels);
    }

    private static void BuildNamePanel(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("namePanel", panels, 1720, "Your Profile");
        menu.namePanel = panel;
        var card = MenuPanel.Card(panel);
        var top = Top(card);
        // Kept in a field, unlike the other panels' close buttons, so the menu can reach it later;
        // the added component makes a disabled state visible.
        menu.BackOnPlayerNamebtn = CloseButton(card, () => { menu.PlayClick(); menu.CloseNamePanel(); });
        menu.BackOnPlayerNamebtn.view.AddComponent(new DimWhenDisabled());

        // The 230 wide accent disc behind the 210 wide round picture leaves a rim of 10 on each
        // side.
        var frame = Ui.Rect("PictureFrame", card, 230, 230, 0, top - 300, Look.Accent, 115);
        menu.playerProfileImageOnPopup = Ui.Box("Picture", frame, 210, 210).AddComponent(new Image { cornerRadius = 105, raycastTarget = false });

        Ui.Label("NameCaption", card, "Display name", Sizes.BodySize, 840, 60, 0, top - 480, Look.TextSecondary,
            TextAlignment.MiddleLeft);
        var input = Ui.Input("namePanelName", card, "Type at least 4 characters", 840, 130, 0, top - 570, 20);
        // The new text is dropped and the handler gets no argument, so the menu has to read the
        // name from namePanelName, which is set two lines down.
        input.onValueChanged.AddListener(_ => menu.OnValueChangedNamePanelName());
        input.view.AddComponent(new DimWhenDisabled());
        menu.namePanelName = input;

        Ui.Label("AvatarCaption", card, "Avatar", Sizes.BodySize, 840, 60, 0, top - 690, Look.TextSecondary,
            TextAlignment.MiddleLeft);
        var holder = Ui.Box("AvatarHolder", card, 840, 420, 0, top - 920);
        menu.AvatarHolder = holder;
        // Without a GameManager the list is empty, the loop does nothing and the holder stays
        // blank; the rest of the panel is still built.
        var avatars = GameManager.instance?.AvatarList ?? new List<Sprite>();
        var count = Math.Min(avatars.Count, 2 * AvatarColumns);
        for (var i = 0; i < count; i++)
        {
            var column = i % AvatarColumns;
            var line = i / AvatarColumns;
            var choice = Ui.Rect("Avatar" + i, holder, 190, 190, (column - 1.5f) * 210, 100 - line * 210, Look.Accent, 95);
            var pick = Ui.Box("Button", choice, 170, 170);
            pick.AddComponent(new Image { sprite = avatars[i], cornerRadius = 85 });
            // A copy for the handler, since the loop's i is shared and would stand at count by the
            // time anyone taps.
            var index = i;
            pick.AddComponent(new Button()).onClick.AddListener(() => { menu.PlayClick(); menu.OnClickAvatar(index); });
        }

        var signY = top - 1250;
        // One size that keeps the longer caption, "Sign in with Apple", on one line.
        const float signInSize = Sizes.CaptionSize - 4;
        var fb = Ui.Button("FBButton", card, "Continue with FB", 410, 120, -215, signY, () => { menu.PlayClick(); menu.OnFbButtonClick(); },
            fontSize: signInSize);
        // The caption is looked up by name, so this relies on Ui.Button calling its label view
        // "Text". If that name changed, building the screen would fail here with a null reference.
        menu.FBButtonText = fb.view.Find("Text")!.text;
        var apple = Ui.Button("AppleButton", card, "Sign in with Apple", 410, 120, 215, signY,
            () => { menu.PlayClick(); menu.OnClickApple(); }, fontSize: signInSize);
        menu.AppleButtonText = apple.view.Find("Text")!.text;

        // This only opens the confirmation built by BuildWipeOut; the deletion is started from
        // there.
        menu.WipeOutData = Ui.Button("WipeOutData", card, "Delete my online data", 840, 100, 0, signY - 140,
            () => { menu.PlayClick(); menu.OpenWipeOutPanel(); }, fontSize: Sizes.CaptionSize);
        menu.WipeOutData.view.AddComponent(new DimWhenDisabled());

        menu.namePanelSubmitButton = Ui.Button("Confirm", card, "Confirm", 840, 150, 0, -card.height / 2 + 120,
            () => { menu.PlayClick(); menu.SubmitPanel(); }, primary: true, fontSize: Sizes.HeadingSize);
        menu.namePanelSubmitButton.view.AddComponent(new DimWhenDisabled());
    }

    private static void BuildRateUs(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("rateUS", panels, 900, "Like Zelquist?");
        menu.rateUS = panel;
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); menu.CloseRateUS(); });
        Body(card, "Message", "Tap a star to tell us how you like it.", Top(card) - 250, 120);
        var stars = Ui.Box("Stars", card, 840, 170, 0, -30);
        menu.startParent = stars;
        var sprite = App.Current.resources.LoadSprite("ui/star_on");
        for (var i = 0; i < 5; i++)
        {
            // Offsets of 165 around the third star give -330, -165, 0, 165 and 330, so the row is
            // centred in its box.
            var star = Ui.Box("Star" + (i + 1), stars, 140, 140, (i - 2) * 165, 0);
            if (sprite != null)
            {
                star.AddComponent(new Image { sprite = sprite, preserveAspect = true });
            }
            else
            {
                // Without star art: a gold diamond.
                star.size = new System.Numerics.Vector2(100, 100);
                // Turned by 45 degrees, the 100 wide square measures about 141 corner to corner,
                // close to the 140 of a star picture, so the spacing still fits.
                star.rotation = 45;
                star.AddComponent(new Image { color = Look.Gold, cornerRadius = 14 });
            }
            // Stars are reported from 1 to 5, not from 0. The variable also gives each handler its
            // own value instead of the shared i.
            var number = i + 1;
            star.AddComponent(new Button()).onClick.AddListener(() => { menu.PlayClick(); menu.OnClickStar(number); });
        }
        // These go in as bare methods because Choices plays the click itself.
        Choices(menu, card, ("RateUs", "Rate us", menu.OnRateUsClick),
            ("Later", "Later", menu.CloseRateUS));
    }

    private static void BuildFeedback(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("feedbackPanel", panels, 980, "Feedback");
        menu.feedbackPanel = panel;
        var card = MenuPanel.Card(panel);
        var top = Top(card);
        CloseButton(card, () => { menu.PlayClick(); menu.CloseFeedback(); });
        Body(card, "Message", "Tell us what you think of Zelquist.", top - 230, 100, Sizes.CaptionSize);
        menu.feedbackInputField = Ui.Input("feedbackInputField", card, "Your message", 840, 130, 0, top - 380, 500);
        menu.feedbackInputField2 = Ui.Input("feedbackInputField2", card, "E-mail (optional)", 840, 130, 0, top - 540, 120);
        Ui.Label("EmailNote", card, "Leave an e-mail if you would like an answer.", Sizes.CaptionSize * 0.9f, 840, 70, 0,
            top - 650, Look.TextMuted, TextAlignment.MiddleLeft);
        Ui.Button("Send", card, "Send", 840, 150, 0, -card.height / 2 + 130, () => { menu.PlayClick(); menu.OnSendClickFeedback(); },
            primary: true, fontSize: Sizes.HeadingSize);
    }

    /// <summary>
    /// There is no close button here, so the player answers with Delete or Cancel. The message is
    /// placed from the card's centre, not from its top.
    /// </summary>
    private static void BuildWipeOut(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("wipeOutPanel", panels, 760, "Delete your data?");
        menu.wipeOutPanel = panel;
        var card = MenuPanel.Card(panel);
        Body(card, "Message", "Your wins, losses and buddies are removed from the server and you are signed out.", 60, 240);
        Choices(menu, card, ("WipeOut", "Delete", menu.WipeOutClicked),
            ("Cancel", "Cancel", menu.CloseWipeOutPanel));
    }
}
