using Zelquist.Platform.Views;

namespace Zelquist.settings;

/// <summary>The four settings switches as the menu and the game screen both show them and act on them.</summary>
public static class SettingsToggles
{
    /// <summary>Shows the stored settings without running the switches' handlers.</summary>
    public static void ShowStored(Toggle? sound, Toggle? music, Toggle? vibrate, Toggle? shake)
    {
        var audio = AudioController.instance;
        sound?.SetIsOnWithoutNotify(audio is { isMuted: false });
        music?.SetIsOnWithoutNotify(audio is { isMusicMuted: false });
        vibrate?.SetIsOnWithoutNotify(GameManager.vibrationStatus == 1);
        shake?.SetIsOnWithoutNotify(GameManager.ShakeEffect == "1");
    }

    /// <summary>Shows the stored playing aids (the cascade preview, the colour marks) without running their handlers.</summary>
    public static void ShowStoredAids(Toggle? preview, Toggle? marks)
    {
        preview?.SetIsOnWithoutNotify(GameManager.cascadePreview);
        marks?.SetIsOnWithoutNotify(GameManager.colourMarks);
    }

    public static void ApplyPreview(Toggle? preview)
    {
        if (preview != null) GameManager.cascadePreview = preview.isOn;
    }

    public static void ApplyMarks(Toggle? marks)
    {
        if (marks != null) GameManager.colourMarks = marks.isOn;
    }

    /// <summary>Mutes or unmutes the sound effects as the switch stands; false when there was nothing to do.</summary>
    public static bool ApplySound(Toggle? sound)
    {
        var audio = AudioController.instance;
        if (audio == null || sound == null) return false;
        if (sound.isOn) audio.UnMuteAll();
        else audio.MuteAll();
        return true;
    }

    public static void ApplyMusic(Toggle? music)
    {
        var audio = AudioController.instance;
        if (audio == null || music == null) return;
        if (music.isOn) audio.UnMuteMusic();
        else audio.MuteMusic();
    }

    public static void ApplyVibration(Toggle? vibrate)
    {
        if (vibrate != null) GameManager.vibrationStatus = vibrate.isOn ? 1 : 0;
    }

    public static void ApplyShake(Toggle? shake)
    {
        if (shake != null) GameManager.ShakeEffect = shake.isOn ? "1" : "0";
    }
}
