using Zelquist.online;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>The settings toggles, the exit panel's quit.</summary>
public sealed partial class MainMenu
{
    // Shows the stored settings without running the toggles' handlers.
    private void ShowStoredSettings()
    {
        var audio = AudioController.instance;
        SoundToggel?.SetIsOnWithoutNotify(audio != null && !audio.isMuted);
        MusicToggel?.SetIsOnWithoutNotify(audio != null && !audio.isMusicMuted);
        vibrateToggel?.SetIsOnWithoutNotify(GameManager.vibrationStatus == 1);
        shakeEffectToggle?.SetIsOnWithoutNotify(GameManager.ShakeEffect == "1");
    }

    public void OnSoundToggle()
    {
        var audio = AudioController.instance;
        if (audio == null || SoundToggel == null) return;
        if (SoundToggel.isOn) audio.UnMuteAll();
        else audio.MuteAll();
    }

    public void OnMusicToggle()
    {
        var audio = AudioController.instance;
        if (audio == null || MusicToggel == null) return;
        if (MusicToggel.isOn) audio.UnMuteMusic();
        else audio.MuteMusic();
    }

    public void OnVibtrateToggle()
    {
        if (vibrateToggel != null) GameManager.vibrationStatus = vibrateToggel.isOn ? 1 : 0;
    }

    public void OnShakeEffectToggle()
    {
        if (shakeEffectToggle != null) GameManager.ShakeEffect = shakeEffectToggle.isOn ? "1" : "0";
    }

    public void QuiteApplication()
    {
        FireBaseManager.LogEvent("Quting", "", "");
        runtime.store.Flush();
        runtime.device.Quit();
    }
}
