using System.Numerics;
using Zelquist.Platform.Views;

using Zelquist.look;

namespace Zelquist.gamescreen;

/// <summary>
/// The side menu: a strip along the left edge with the mute button, the four settings toggles and the leave
/// button, a tab that peeks out while it is closed, and the darkening backdrop behind it.
/// </summary>
public static partial class GamePanelsLayout
{
    /// <summary>The strip's width: open, its centre sits 180 right of the edge; closed, 174 left of it, just out of sight.</summary>
    public const float SliderWidth = 348f;

    /// <summary>
    /// How far the closed menu's tab reaches into the screen: the 9:18 canvas is 1080 wide and the board 1000,
    /// which leaves 40 on each side; the tab takes 30 of them.
    /// </summary>
    public const float TabPeek = 30f;

    private const float TileHeight = 236f;
    private const float TileSpacing = 22f;

    private static void BuildSideMenu(View root, GameControllerUIHandler ui, PanelArt art, Vector2 screen)
    {
        var backdrop = new View("sliderBGDarker", root) { size = Sizes.FullScreen };
        backdrop.AddComponent(new Image { color = Look.PanelBackdrop });
        backdrop.AddComponent(new Button()).onClick.AddListener(ui.CloseSlider);
        backdrop.SetActive(false);
        ui.sliderBGDarker = backdrop;

        var height = 6 * TileHeight + 5 * TileSpacing + 2 * 40f;
        var slider = new View("Slider", root)
        {
            size = new Vector2(SliderWidth, height),
            localPosition = new Vector2(-screen.X / 2f - GameControllerUIHandler.SliderClosedOffset, 0),
        };
        slider.AddComponent(new Image { color = Look.Surface, cornerRadius = Sizes.CardRadius });
        ui.Slider = slider;

        // The tab along the strip's right edge: while the menu is closed it shows whole at the screen's edge, inside
        // the margin beside the board, so it never covers a cell nor takes a cell's taps.
        var tab = new View("Tab", slider)
        {
            size = new Vector2(TabPeek, 240), localPosition = new Vector2(SliderWidth / 2f + TabPeek / 2f, 0),
        };
        tab.AddComponent(new Image { color = Look.Surface, cornerRadius = TabPeek / 2f });
        tab.AddComponent(new Button()).onClick.AddListener(() =>
        {
            if (ui.isSliderOpen) ui.CloseSlider();
            else ui.OpenSlider();
        });
        PanelKit.Picture(tab, "Icon", art.Icon("menu"), Vector2.Zero, new Vector2(TabPeek - 4f), Look.Accent);

        var y = height / 2f - 40f - TileHeight / 2f;
        var mute = Tile(slider, "Musicbtn", y, art.Icon("sound"), "Mute");
        var muteButton = mute.AddComponent(new Button());
        muteButton.onClick.AddListener(ui.OnSoundButton);
        ui.Musicbtn = muteButton;
        ui.UnMuteSprite = art.Icon("sound");
        ui.MuteSprite = art.Icon("sound_off");
        y -= TileHeight + TileSpacing;

        ui.SoundToggel = ToggleTile(slider, "SoundToggel", y, art.Icon("sound"), "Sound", ui.OnSoundToggle);
        y -= TileHeight + TileSpacing;
        ui.MusicToggel = ToggleTile(slider, "MusicToggel", y, art.Icon("music"), "Music", ui.OnMusicToggle);
        y -= TileHeight + TileSpacing;
        ui.vibrateToggel = ToggleTile(slider, "vibrateToggel", y, art.Icon("vibration"), "Vibrate", ui.OnVibtrateToggle);
        y -= TileHeight + TileSpacing;
        ui.shakeEffectToggle = ToggleTile(slider, "shakeEffectToggle", y, art.Icon("shake"), "Shake", ui.OnShakeEffectToggle);
        y -= TileHeight + TileSpacing;

        var leave = Tile(slider, "Leave", y, art.Icon("leave"), "Leave", accent: true);
        leave.AddComponent(new Button()).onClick.AddListener(ui.OpenLeavegamePanel);
    }

    private static void BuildChatButton(View root, GameControllerUIHandler ui, PanelArt art)
    {
        // Shown by the seat setup in online games; sits between the two bottom seats, clear of the board.
        var button = PanelKit.IconButton(root, "ChatButton", art.Icon("chat"), new Vector2(0, -920), 120, ui.OpenChatPanel,
            Look.Accent);
        button.view.GetChild(0).image!.color = Look.OnAccent;
        button.view.SetActive(false);
        ui.ChatButton = button;
    }

    // A raised tile with an icon over a caption; returns the tile (the icon is its first child).
    private static View Tile(View slider, string name, float y, Sprite? icon, string caption, bool accent = false)
    {
        var tile = new View(name, slider) { size = new Vector2(SliderWidth - 48f, TileHeight), localPosition = new Vector2(0, y) };
        tile.AddComponent(new Image { color = accent ? Look.Accent : Look.SurfaceRaised, cornerRadius = 40f });
        var iconView = new View("Icon", tile) { size = new Vector2(96), localPosition = new Vector2(0, 52) };
        iconView.AddComponent(new Image
        {
            sprite = icon, color = accent ? Look.OnAccent : Look.TextPrimary, raycastTarget = false, preserveAspect = true,
        });
        PanelKit.Label(tile, "Caption", caption, Sizes.CaptionSize, new Vector2(0, -28), new Vector2(SliderWidth - 60f, 50),
            accent ? Look.OnAccent : Look.TextSecondary, bold: true);
        return tile;
    }

    // A tile with a switch under its caption: the lit switch (the toggle's graphic) covers the unlit one while on.
    private static Toggle ToggleTile(View slider, string name, float y, Sprite? icon, string caption, Action changed)
    {
        var tile = Tile(slider, name, y, icon, caption);
        var track = new View("Switch", tile) { size = new Vector2(132, 64), localPosition = new Vector2(0, -86) };
        track.AddComponent(new Image { color = Look.Divider, cornerRadius = 32f, raycastTarget = false });
        var offKnob = new View("Knob", track) { size = new Vector2(50), localPosition = new Vector2(-34, 0) };
        offKnob.AddComponent(new Image { color = Look.TextMuted, cornerRadius = 25f, raycastTarget = false });
        var lit = new View("On", track) { size = track.size };
        lit.AddComponent(new Image { color = Look.Accent, cornerRadius = 32f, raycastTarget = false });
        var onKnob = new View("Knob", lit) { size = new Vector2(50), localPosition = new Vector2(34, 0) };
        onKnob.AddComponent(new Image { color = Color.white, cornerRadius = 25f, raycastTarget = false });
        var toggle = tile.AddComponent(new Toggle { graphic = lit });
        toggle.onValueChanged.AddListener(_ => changed());
        return toggle;
    }
}
