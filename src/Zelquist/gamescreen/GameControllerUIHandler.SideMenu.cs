using Zelquist.adverts;
using Zelquist.Platform.Tweens;
using Zelquist.settings;

namespace Zelquist.gamescreen;

/// <summary>The side menu that slides in from the left edge, and the in-game settings it carries.</summary>
public sealed partial class GameControllerUIHandler
{
    /// <summary>Where the open menu's centre sits, right of the screen's left edge (design units).</summary>
    public const float SliderOpenOffset = 180f;

    /// <summary>Where the closed menu's centre sits, left of the screen's left edge (design units).</summary>
    public const float SliderClosedOffset = 174f;

    public const float SliderSeconds = 0.1f;
    public const float SliderBackdropAlpha = 0.8f;

    public void OpenSlider()
    {
        sliderBGDarker?.SetActive(true);
        countSliderOpen++;
        if (isSliderOpen) return;
        isSliderOpen = true;
        sliderBGDarker?.image?.FadeTo(SliderBackdropAlpha, SliderSeconds);
        Slider?.MoveWorldXTo(LeftEdgeWorldX() + SliderOpenOffset * DesignToWorld(), SliderSeconds);
        // The first opening is the one the screen shows at its start; only a later one brings the banner.
        if (countSliderOpen >= 2 && !suitableForBannerOnTop) AdsManager.instance?.ShowBannerAd();
    }

    public void CloseSlider()
    {
        sliderBGDarker?.SetActive(false);
        sliderBGDarker?.image?.FadeTo(0f, SliderSeconds);
        isSliderOpen = false;
        Slider?.MoveWorldXTo(LeftEdgeWorldX() - SliderClosedOffset * DesignToWorld(), SliderSeconds);
        if (!suitableForBannerOnTop) AdsManager.instance?.HideBannerAd();
    }

    /// <summary>Shows the stored settings on the four toggles without acting on them.</summary>
    public void ShowSettingsState()
    {
        SettingsToggles.ShowStored(SoundToggel, MusicToggel, vibrateToggel, shakeEffectToggle);
        ShowMuteButton(AudioController.instance is { isMuted: true });
    }

    public void OnSoundToggle()
    {
        if (SettingsToggles.ApplySound(SoundToggel)) ShowMuteButton(AudioController.instance!.isMuted);
    }

    public void OnMusicToggle() => SettingsToggles.ApplyMusic(MusicToggel);

    public void OnVibtrateToggle() => SettingsToggles.ApplyVibration(vibrateToggel);

    public void OnShakeEffectToggle() => SettingsToggles.ApplyShake(shakeEffectToggle);

    /// <summary>The single mute button: flips the sound effects and its picture.</summary>
    public void OnSoundButton()
    {
        var audio = AudioController.instance;
        if (audio == null) return;
        if (audio.isMuted) audio.UnMuteAll();
        else audio.MuteAll();
        ShowMuteButton(audio.isMuted);
        SoundToggel?.SetIsOnWithoutNotify(!audio.isMuted);
    }

    public void PlayClick() => AudioController.instance?.PlayCkik();

    private void ShowMuteButton(bool muted)
    {
        // The button's picture is its icon child when it has one (a tile), else its own image.
        if (Musicbtn == null) return;
        var picture = Musicbtn.view.Find("Icon")?.image ?? Musicbtn.view.image;
        if (picture != null) picture.sprite = muted ? MuteSprite : UnMuteSprite;
        if (Musicbtn.view.Find("Caption")?.text is { } caption) caption.text = muted ? "Unmute" : "Mute";
    }

    private float LeftEdgeWorldX() => -runtime.screenWidth / 2f;

    // The menu's parent scale turns design units into world pixels, whatever the window's size.
    private float DesignToWorld() => Slider?.parent?.lossyScale.X ?? runtime.designScale;
}
