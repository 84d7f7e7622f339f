/*
 * Builds the panels for rules, news, settings, leaving and updates, and stores them in the menu's
 * fields so that its open and close methods can reach them. BuildInfoPanels makes the first three,
 * with BuildRules handling the scrolling text, and BuildExitPanels makes the rest. The settings
 * switches get their stored values later, from MainMenu.ShowStoredSettings.
 */
using System.Numerics;
using Zelquist.Platform.Views;
using Zelquist.look;
using Zelquist.settings;

namespace Zelquist.menu;

public static partial class MenuLayout
{
    /// <summary>What this version brings, one line per feature.</summary>
    public static readonly string[] WhatsNew =
    [
        "Pass & Play for 2 to 8 players on one device",
        "Play against the computer: easy, medium or hard",
        "Small 6 x 9 and large 10 x 16 boards",
        "Resume an unfinished local game where you left it",
        "Pick a name, an avatar and your country's flag",
        "Music, sound, vibration and cell shaking switches",
        "Send us feedback straight from the menu",
    ];

    private static void BuildInfoPanels(MainMenu menu, View panels)
    {
        BuildRules(menu, panels);

        var news = MenuPanel.Create("WhatsNewPanel", panels, 1400, "What's New");
        menu.WhatsNewPanel = news;
        var card = MenuPanel.Card(news);
        CloseButton(card, () => { menu.PlayClick(); menu.CloseWhatsNew(); });
        Ui.Label("Version", card, "Version " + Zelquist.Platform.Runtime.App.Current.device.versionName, Sizes.CaptionSize,
            840, 60, 0, Top(card) - 210, Look.Accent);
        // Lines are 140 apart and 130 high, so a text that wraps still clears the next one. The
        // seventh sits at the card's top less 1180; the panel's height of 1400 is fixed, so more
        // features need a taller panel. The orb's seat runs from 1 to 8 and then starts over.
        for (var i = 0; i < WhatsNew.Length; i++)
        {
            var y = Top(card) - 340 - i * 140;
            ZelquistLogo.SeatOrb(card, -380, y, 56, i % 8 + 1);
            Ui.Label("Feature" + i, card, WhatsNew[i], Sizes.BodySize * 0.85f, 720, 130, 40, y, align: TextAlignment.MiddleLeft);
        }

        var settings = MenuPanel.Create("settingPanel", panels, 1260, "Settings");
        menu.settingPanel = settings;
        var scard = MenuPanel.Card(settings);
        CloseButton(scard, () => { menu.PlayClick(); menu.CloseSettings(); });
        var top = Top(scard);
        // Switches follow at steps of 140, from 260 to 1100 below the top; another one needs a
        // larger panel height than 1260.
        menu.SoundToggel = Ui.Switch("SoundToggel", scard, "Sound effects", 840, top - 260);
        menu.MusicToggel = Ui.Switch("MusicToggel", scard, "Music", 840, top - 400);
        menu.vibrateToggel = Ui.Switch("vibrateToggel", scard, "Vibration", 840, top - 540);
        menu.shakeEffectToggle = Ui.Switch("shakeEffectToggle", scard, "Shake critical cells", 840, top - 680);
        // The listeners drop the event's value because the handlers read the switch from the
        // menu's field. Each field must therefore be assigned before its switch can change.
        menu.SoundToggel.onValueChanged.AddListener(_ => menu.OnSoundToggle());
        menu.MusicToggel.onValueChanged.AddListener(_ => menu.OnMusicToggle());
        menu.vibrateToggel.onValueChanged.AddListener(_ => menu.OnVibtrateToggle());
        menu.shakeEffectToggle.onValueChanged.AddListener(_ => menu.OnShakeEffectToggle());
        menu.fastCascadesToggle = Ui.Switch("fastCascadesToggle", scard, "Fast cascades", 840, top - 820);
        menu.fastCascadesToggle.onValueChanged.AddListener(_ => menu.OnFastCascadesToggle());
        menu.previewToggle = Ui.Switch("previewToggle", scard, "Preview moves", 840, top - 960);
        menu.marksToggle = Ui.Switch("marksToggle", scard, "Shapes on orbs", 840, top - 1100);
        menu.previewToggle.onValueChanged.AddListener(_ => menu.OnPreviewToggle());
        menu.marksToggle.onValueChanged.AddListener(_ => menu.OnMarksToggle());
    }

    private static void BuildRules(MainMenu menu, View panels)
    {
        var panel = MenuPanel.Create("rulesPanel", panels, 1800, "How to Play");
        menu.rulesPanel = panel;
        var card = MenuPanel.Card(panel);
        CloseButton(card, () => { menu.PlayClick(); menu.CloseRulesPanel(); });

        // The viewport spans -440 to 420 across and the scrollbar track 437 to 453, so the two
        // don't overlap.
        var viewport = Ui.Box("Viewport", card, 860, 1480, -10, -80);
        viewport.AddComponent(new HitBox());
        var content = Ui.Box("Content", viewport, 840, RulesPictures.ContentHeight);
        RulesPictures.Build(content);
        var scroll = viewport.AddComponent(new ScrollView { content = content });

        var track = Ui.Rect("Scrollbar", card, 16, 1440, 445, -80, Look.SurfaceRaised, 8, blocks: true);
        var handle = Ui.Rect("Handle", track, 16, 300, 0, 0, Look.Accent, 8);
        var bar = track.AddComponent(new ScrollBar { handle = handle });
        // Links the bar to the scrolling text. The menu keeps the bar as well, since
        // ScrollCorrection returns to the top by setting its value to 1.
        scroll.verticalScrollbar = bar;
        menu.rulesScrollbar = bar;
    }

    /// <summary>
    /// The back key opens the exit panel, while OpenPanelAtStart picks one of the update panels at
    /// the start, the required update taking precedence.
    /// </summary>
    private static void BuildExitPanels(MainMenu menu, View panels)
    {
        var exit = MenuPanel.Create("exitPanel", panels, 640, "Leave Zelquist?");
        menu.exitPanel = exit;
        var card = MenuPanel.Card(exit);
        menu.exitPanelMessage = Body(card, "Message", MainMenu.ExitText, 40, 160);
        Choices(menu, card, ("Quit", "Quit", menu.QuiteApplication),
            ("Stay", "Stay", menu.CloseExitPanel));

        var update = MenuPanel.Create("updatePanel", panels, 680, "Update available");
        menu.updatePanel = update;
        var ucard = MenuPanel.Card(update);
        Body(ucard, "Message", "A new version of Zelquist is out, with fixes and new features.", 40, 180);
        // The optional update closes its panel once ShowReview has been called.
        Choices(menu, ucard, ("Update", "Update", () => { GameManager.ShowReview(); menu.CloseUpdatePanel(); }),
            ("Later", "Later", menu.CloseUpdatePanel));

        var force = MenuPanel.Create("updateForcePanel", panels, 680, "Update required");
        menu.updateForcePanel = force;
        var fcard = MenuPanel.Card(force);
        Body(fcard, "Message", "Online play needs the latest version. Local games still work.", 40, 180);
        // Here Update leaves the panel open, so it stays until Close is pressed, and meanwhile
        // backKeyBlocked keeps the back key from opening the exit panel.
        Choices(menu, fcard, ("Update", "Update", () => GameManager.ShowReview()),
            ("Close", "Close", menu.CloseForceUpdate));
    }
}
