/*
 * Builds the home view: the profile card, the title, four large game buttons, a row of shortcuts
 * and the footer. BuildHome sets the order and positions, and the helpers store the views that
 * change later, such as the avatar, name and online marker, in the menu's fields. These hold
 * placeholders until MainMenu.Start and its ResetVars fill them, so building has to be finished
 * before Start runs. Presses go straight to the menu's methods.
 */
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    private static void BuildHome(MainMenu menu, View scalar)
    {
        var home = Ui.Box("Home", scalar, Sizes.CanvasWidth, Sizes.CanvasHeight);
        BuildProfileCard(menu, home);
        BuildTitle(home);

        // The four game buttons are 180 high and 220 apart, from 270 down to -390, which leaves 40
        // between them. The first two share OnLocalModeClick, whose argument is true for the
        // computer game.
        HomeButton(home, "PassAndPlay", "Pass & Play", "2 to 8 players on this device", "pass_and_play", "2+", 270, true,
            () => { menu.PlayClick(); menu.OnLocalModeClick(false); });
        HomeButton(home, "VsComputer", "Vs Computer", "Easy, medium or hard", "computer", "AI", 50, false,
            () => { menu.PlayClick(); menu.OnLocalModeClick(true); });
        HomeButton(home, "PlayOnline", "Play Online", "Quick match with anyone", "online", "@", -170, false,
            () => { menu.PlayClick(); menu.OpenMultiplayerPanel(); });
        HomeButton(home, "PrivateRoom", "Private Room", "Invite friends by room ID", "private_room", "#", -390, false,
            () => { menu.PlayClick(); menu.OpenMultiplayerBuddied(); });

        // BuildBuddiesBadge looks up "Home/Shortcuts/Buddies", so the names of the home view, this
        // row and the Buddies entry have to match that path.
        var row = Ui.Box("Shortcuts", home, Sizes.CanvasWidth, 220, 0, -680);
        (string name, string icon, string glyph, string caption, Action act)[] shortcuts =
        [
            ("Rules", "rules", "?", "Rules", menu.OpenRulesPanel),
            ("WhatsNew", "info", "!", "New", menu.OpenWahtsNew),
            ("Leaderboard", "leaderboard", "1", "Ranks", menu.GetLeaderboard),
            ("Buddies", "buddies", "B", "Buddies", menu.OpenBUddiesPanel),
            ("Like", "ui/star_on", "+1", "Like", menu.OpenPlayStorePage),
            ("Feedback", "feedback", "@", "Feedback", menu.OpenFeedback),
            ("RecentGames", "resume", "R", "Replays", menu.OpenRecentGames),
        ];
        // Seven shortcuts share the canvas's width; the buttons keep their size.
        var spacing = Math.Min(168f, (Sizes.CanvasWidth - 30f) / shortcuts.Length);
        // Offsets are counted from the middle entry: with seven shortcuts they run from -3 to 3
        // times the spacing, and Buddies, the fourth, sits at 0. Adding an entry recentres the row
        // and may narrow the spacing.
        for (var i = 0; i < shortcuts.Length; i++)
        {
            // These variables are declared inside the loop, so each handler keeps its own action
            // instead of sharing the last one.
            var (name, icon, glyph, caption, act) = shortcuts[i];
            var x = (i - (shortcuts.Length - 1) / 2f) * spacing;
            Ui.IconButton(name, row, icon, glyph, 136, x, 30, () => { menu.PlayClick(); act(); });
            Ui.Label(name + "Caption", row, caption, 28, spacing, 50, x, -75, Look.TextSecondary);
        }

        var footer = Ui.Box("Footer", home, Sizes.CanvasWidth, 120, 0, -960);
        // MainMenu.Start hides this button through ExitButtonObj, which leaves the hint, placed
        // almost on the same spot, readable.
        var exit = Ui.Button("ExitButton", footer, "Exit", 260, 100, 0, 0, () => menu.OpenExitPanel());
        menu.ExitButtonObj = exit.view;
        Ui.Label("Hint", footer, "Press Esc to exit", Sizes.CaptionSize * 0.9f, 800, 60, 0, -10, Look.TextMuted);
    }

    private static void BuildProfileCard(MainMenu menu, View home)
    {
        var card = Ui.Rect("Profile", home, 1000, 250, 0, 880, Look.Surface, Sizes.CardRadius, blocks: true);
        // The corner radius is half the side for both frame and picture, which makes circles; 184
        // against 168 leaves an accent ring 8 wide. The picture takes no raycasts, so a tap on it
        // reaches the frame's button and opens the name panel.
        var avatarFrame = Ui.Rect("AvatarFrame", card, 184, 184, -384, 0, Look.Accent, 92, blocks: true);
        var avatar = Ui.Box("Avatar", avatarFrame, 168, 168);
        menu.playerProfileImage = avatar.AddComponent(new Image { cornerRadius = 84, raycastTarget = false });
        avatarFrame.AddComponent(new Button()).onClick.AddListener(() => { menu.PlayClick(); menu.OpenNamePanel(); });
        // Starts as offline; ResetVars sets the colour from the socket's state.
        var marker = Ui.Dot("OnlineMarker", avatarFrame, 44, 64, -64, Look.Offline);
        menu.OnlineMarker = marker.image;

        menu.playerProfileName = Ui.Label("Name", card, "Hi, ", Sizes.BodySize, 440, 80, -50, 40,
            align: TextAlignment.MiddleLeft, bold: true);
        menu.playerProfileName.wrap = false;
        menu.Wintext = Ui.Label("Wins", card, "Wins : 0", Sizes.CaptionSize, 220, 60, -160, -40, Look.TextSecondary,
            TextAlignment.MiddleLeft);
        menu.Losetext = Ui.Label("Losses", card, "Losses : 0", Sizes.CaptionSize, 220, 60, 60, -40, Look.TextSecondary,
            TextAlignment.MiddleLeft);

        // The flag opens the country list; the drop-down's own caption stays empty, the flag shows the choice.
        var picker = Ui.Rect("Country", card, 150, 110, 255, 0, Look.SurfaceRaised, 24, blocks: true);
        var flag = Ui.Box("Flag", picker, 120, 80);
        menu.CountryButton = flag.AddComponent(new Image { raycastTarget = false, preserveAspect = true, cornerRadius = 8 });
        var dropdown = picker.AddComponent(new Dropdown { rowHeight = 100, maxVisibleRows = 9 });
        var countryList = picker.AddComponent(new CountryListLayout());
        // The list reports a row index, while OnCountryClick wants the option's text. An index at
        // or past the end is ignored, such as 3 with three options, instead of failing on the
        // lookup.
        countryList.onEntryTapped.AddListener(i =>
        {
            if (i < dropdown.options.Count) menu.OnCountryClick(dropdown.options[i].text);
        });
        menu.ContryDropDown = dropdown;

        Ui.IconButton("Settings", card, "settings", "=", 120, 410, 0, () => { menu.PlayClick(); menu.OpenSettings(); });
    }

    /// <summary>
    /// Shows the logo picture if it loads with a positive width, otherwise a drawn title of three
    /// orbs, wordmark and tagline. The width test also guards the division: the picture is 500 wide
    /// and its height follows the proportions, so a 1000 by 400 logo becomes 500 by 200.
    /// </summary>
    private static void BuildTitle(View home)
    {
        var logo = Zelquist.Platform.Runtime.App.Current.resources.LoadSprite("logo");
        if (logo != null && logo.width > 0)
        {
            const float width = 500f;
            var art = Ui.Box("Title", home, width, width * logo.height / logo.width, 0, 585);
            art.AddComponent(new Image { sprite = logo, raycastTarget = false });
            return;
        }
        var title = Ui.Box("Title", home, Sizes.CanvasWidth, 300, 0, 590);
        ZelquistLogo.Orb(title, -120, 90, 70, Look.Accent);
        ZelquistLogo.Orb(title, 0, 90, 70, Look.LogoBlue);
        ZelquistLogo.Orb(title, 120, 90, 70, Look.LogoPink);
        var word = Ui.Label("Wordmark", title, "ZELQUIST", 150, 1000, 170, 0, -30, bold: true);
        word.wrap = false;
        Ui.Label("Tagline", title, "one spark, whole board", Sizes.CaptionSize, 900, 60, 0, -125, Look.TextSecondary);
    }

    /// <summary>
    /// The whole rectangle is the button. The disc spans -424 to -300 and the texts start at -280,
    /// so a wider disc would run into them. Only a primary button uses the accent ground, with
    /// matching ink.
    /// </summary>
    private static void HomeButton(View home, string name, string caption, string detail, string icon, string glyph, float y,
        bool primary, Action onClick)
    {
        var v = Ui.Rect(name, home, 920, 180, 0, y, primary ? Look.Accent : Look.Surface, 52, blocks: true);
        var ink = primary ? Look.OnAccent : Look.TextPrimary;
        var disc = Ui.Rect("Icon", v, 124, 124, -362, 0, primary ? Look.OnAccent.WithAlpha(0.12f) : Look.SurfaceRaised, 62);
        var sprite = Zelquist.Platform.Runtime.App.Current.resources.LoadSprite(Ui.IconPath(icon));
        // Without a picture for the icon, the glyph stands in, so the disc is not left empty.
        if (sprite != null)
            Ui.Box("Picture", disc, 76, 76).AddComponent(new Image
            {
                sprite = sprite, raycastTarget = false, preserveAspect = true, color = primary ? Look.OnAccent : Color.white,
            });
        else Ui.Label("Glyph", disc, glyph, 48, 124, 124, color: primary ? Look.OnAccent : Look.Accent, bold: true);
        Ui.Label("Caption", v, caption, Sizes.HeadingSize * 0.9f, 640, 80, 40, 26, ink, TextAlignment.MiddleLeft, bold: true);
        Ui.Label("Detail", v, detail, Sizes.CaptionSize * 0.95f, 640, 56, 40, -40,
            primary ? Look.OnAccent.WithAlpha(0.75f) : Look.TextSecondary, TextAlignment.MiddleLeft);
        v.AddComponent(new Button()).onClick.AddListener(onClick);
    }
}
