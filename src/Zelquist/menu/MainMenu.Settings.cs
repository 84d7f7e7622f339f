/*
 * Passes settings between the menu's switches and the game: ShowStoredSettings fills the switches
 * during ResetVars, and the toggle handlers, attached in MenuLayout.BuildInfoPanels, send a
 * changed switch's state back. QuiteApplication, the exit panel's Quit choice, ends the app.
 */
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>The settings toggles, the exit panel's quit.</summary>
public sealed partial class MainMenu
{
    // Shows the stored settings without running the toggles' handlers.
    private void ShowStoredSettings()
    {
        SettingsToggles.ShowStored(SoundToggel, MusicToggel, vibrateToggel, shakeEffectToggle);
        SettingsToggles.ShowStoredAids(previewToggle, marksToggle);
        fastCascadesToggle?.SetIsOnWithoutNotify(GameManager.fastCascades);
    }

    public Toggle? fastCascadesToggle;

    public void OnFastCascadesToggle()
    {
        if (fastCascadesToggle != null) GameManager.fastCascades = fastCascadesToggle.isOn;
    }

    public void OnSoundToggle() => SettingsToggles.ApplySound(SoundToggel);

    public void OnMusicToggle() => SettingsToggles.ApplyMusic(MusicToggel);

    public void OnVibtrateToggle() => SettingsToggles.ApplyVibration(vibrateToggel);

    public void OnShakeEffectToggle() => SettingsToggles.ApplyShake(shakeEffectToggle);

    public void OnPreviewToggle() => SettingsToggles.ApplyPreview(previewToggle);

    public void OnMarksToggle() => SettingsToggles.ApplyMarks(marksToggle);

    public void QuiteApplication()
    {
        FireBaseManager.LogEvent("Quting", "", "");
        // The flush must come before Quit, or values still pending in the store, such as the
        // rating counter that Start raises, could be lost when the app ends.
        runtime.store.Flush();
        runtime.device.Quit();
    }
}
