/*
 * Checks that the sound, music, vibration and shake settings agree between the key-value store,
 * the toggles of the game screen and the live AudioController. Most tests seed the store through
 * the fixture's store callback, so the values are in place when the screen starts, then read or
 * tap the toggles and compare. Sound, music and vibration are stored as ints, shake as a string.
 */
using Zelquist.Core.engine.game;
using Zelquist.settings;

namespace Zelquist.Tests.gamescreen;

public class InGameSettingsTests
{
    /// <summary>
    /// The odd values matter here: vibration 2 and shake yes both show as off, so neither setting
    /// treats any stored value as on.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "", true, true, true, true)]
    [InlineData(0, 0, 0, "1", false, false, false, true)]
    [InlineData(1, 0, 2, "0", true, false, false, false)]
    [InlineData(0, 1, 1, "yes", false, true, true, false)]
    public void The_toggles_show_the_stored_settings_when_the_screen_starts(int sound, int music, int vibration, string shake,
        bool soundOn, bool musicOn, bool vibrateOn, bool shakeOn)
    {
        using var f = new PanelsFixture(new Game(), store: kv =>
        {
            kv.SetInt("Sound", sound);
            kv.SetInt("Music", music);
            kv.SetInt("vibration", vibration);
            kv.SetString("shakeEffect", shake);
        });
        var ui = f.ui;
        Assert.Equal(soundOn, ui.SoundToggel!.isOn);
        Assert.Equal(musicOn, ui.MusicToggel!.isOn);
        Assert.Equal(vibrateOn, ui.vibrateToggel!.isOn);
        Assert.Equal(shakeOn, ui.shakeEffectToggle!.isOn);
        // Showing the state changed nothing: the stored values are as they were.
        Assert.Equal(vibration, f.store.GetInt("vibration"));
        Assert.Equal(shake, f.store.GetString("shakeEffect"));
    }

    [Fact]
    public void The_game_screen_lowers_the_music()
    {
        using var f = new PanelsFixture(new Game());
        // Single fails the test unless exactly one source is called Music.
        Assert.Equal(AudioController.QuietMusicVolume, f.audio.sources.Single(s => s.name == "Music").volume);
    }

    [Fact]
    public void Tapping_each_toggle_stores_the_new_setting()
    {
        // Starts with the four settings on, so the first round of taps must write 0 and the second
        // must write 1 again.
        using var f = new PanelsFixture(new Game(), store: kv =>
        {
            kv.SetInt("Sound", 1);
            kv.SetInt("Music", 1);
            kv.SetInt("vibration", 1);
            kv.SetString("shakeEffect", "1");
        });
        var ui = f.ui;
        f.Run(ui.OpenSlider);
        f.host.Advance(0.15f);

        f.host.Tap(ui.SoundToggel!.view);
        // The flag is the inverse of the toggle: sound switched off means isMuted is true and the
        // store holds 0.
        Assert.True(f.Read(() => AudioController.instance!.isMuted));
        Assert.Equal(0, f.store.GetInt("Sound"));
        f.host.Tap(ui.MusicToggel!.view);
        Assert.True(f.Read(() => AudioController.instance!.isMusicMuted));
        Assert.Equal(0, f.store.GetInt("Music"));
        f.host.Tap(ui.vibrateToggel!.view);
        Assert.Equal(0, f.store.GetInt("vibration"));
        f.host.Tap(ui.shakeEffectToggle!.view);
        Assert.Equal("0", f.store.GetString("shakeEffect"));

        f.host.Tap(ui.SoundToggel.view);
        f.host.Tap(ui.MusicToggel.view);
        f.host.Tap(ui.vibrateToggel.view);
        f.host.Tap(ui.shakeEffectToggle.view);
        Assert.False(f.Read(() => AudioController.instance!.isMuted));
        Assert.False(f.Read(() => AudioController.instance!.isMusicMuted));
        Assert.Equal((1, 1, 1, "1"), (f.store.GetInt("Sound"), f.store.GetInt("Music"), f.store.GetInt("vibration"),
            f.store.GetString("shakeEffect")));
        // Muting in the first round left this event, and Contains still finds it although sound is
        // on again by now.
        Assert.Contains(("audio", "is_muted", "true"), f.Events());
    }

    [Fact]
    public void The_mute_button_flips_the_effects_and_its_picture_and_leaves_the_music_alone()
    {
        using var f = new PanelsFixture(new Game(), store: kv =>
        {
            kv.SetInt("Sound", 1);
            kv.SetInt("Music", 1);
        });
        var ui = f.ui;
        var picture = ui.Musicbtn!.view.Find("Icon")!.image!;
        Assert.Same(ui.UnMuteSprite, picture.sprite);
        // Without this check, a missing MuteSprite would match a picture that had merely lost its
        // sprite.
        Assert.NotNull(ui.MuteSprite);

        f.Run(ui.OnSoundButton);
        Assert.True(f.Read(() => AudioController.instance!.isMuted));
        Assert.False(f.Read(() => AudioController.instance!.isMusicMuted));
        Assert.Same(ui.MuteSprite, picture.sprite);
        // The caption names what the next press will do, so it reads Unmute while the effects are
        // muted.
        Assert.Equal("Unmute", ui.Musicbtn.view.Find("Caption")!.text!.text);
        // The toggle was not tapped; it has to follow the button.
        Assert.False(ui.SoundToggel!.isOn);

        f.Run(ui.OnSoundButton);
        Assert.False(f.Read(() => AudioController.instance!.isMuted));
        Assert.Same(ui.UnMuteSprite, picture.sprite);
        Assert.Equal(1, f.store.GetInt("Sound"));
    }
}
