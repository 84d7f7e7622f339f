using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;

namespace Zelquist.settings;

/// <summary>
/// Plays the music and the sound effects and keeps the music and sound switches in the stored preferences.
/// Its first five children carry the sources, in order: start-up jingle, music, click, jump, start/win.
/// </summary>
public sealed class AudioController : Behaviour
{
    private static readonly AppSlot<AudioController?> instanceSlot = new((AudioController?)null);

    public static AudioController? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public SoundSource? LoaderSound { get; private set; }
    public SoundSource? Music { get; private set; }
    public SoundSource? Click { get; private set; }
    public SoundSource? Jump { get; private set; }
    public SoundSource? StartWin { get; private set; }

    /// <summary>The four sound effects are muted.</summary>
    public bool isMuted { get; private set; }

    public bool isMusicMuted { get; private set; }

    public const float LoudMusicVolume = 1f;
    public const float QuietMusicVolume = 0.25f;

    /// <summary>Builds the controller's view with its five sources (clips by name from <paramref name="audio"/>).</summary>
    public static AudioController Create(View parent, IAudio audio)
    {
        var view = new View("AudioController", parent);
        string[] children = ["LoaderSound", "Music", "Click", "Jump", "StartWin"];
        for (var i = 0; i < children.Length; i++)
        {
            var child = new View(children[i], view);
            var source = child.AddComponent(new SoundSource(audio.CreateSource(children[i])));
            source.clip = audio.GetClip(SoundNames.all[i]);
            source.loop = i == 1;
        }
        return view.AddComponent<AudioController>();
    }

    protected override void Awake() => instance ??= this;

    protected override void Start()
    {
        LoaderSound = SourceAt(0);
        Music = SourceAt(1);
        Click = SourceAt(2);
        Jump = SourceAt(3);
        StartWin = SourceAt(4);
        // Clips registered after the controller was built (art made late) are picked up here.
        var audio = runtime.audio;
        SoundSource?[] sources = [LoaderSound, Music, Click, Jump, StartWin];
        for (var i = 0; i < sources.Length; i++)
            if (sources[i] is { clip: null } s) s.clip = audio.GetClip(SoundNames.all[i]);

        var store = runtime.store;
        if (store.GetInt(PrefKeys.Music) == 1) UnMuteMusic();
        else MuteMusic();
        if (store.GetInt(PrefKeys.Sound) == 1) UnMuteAll();
        else MuteAll();
    }

    public void UnMuteMusic()
    {
        isMusicMuted = false;
        SetMute(Music, false);
        runtime.store.SetInt(PrefKeys.Music, 1);
    }

    public void MuteMusic()
    {
        isMusicMuted = true;
        SetMute(Music, true);
        runtime.store.SetInt(PrefKeys.Music, 0);
    }

    /// <summary>Unmutes the four effects (never the music).</summary>
    public void UnMuteAll()
    {
        FireBaseManager.LogEvent("audio", "is_muted", "false");
        isMuted = false;
        SetEffectsMute(false);
        runtime.store.SetInt(PrefKeys.Sound, 1);
    }

    /// <summary>Mutes the four effects (never the music).</summary>
    public void MuteAll()
    {
        FireBaseManager.LogEvent("audio", "is_muted", "true");
        isMuted = true;
        SetEffectsMute(true);
        runtime.store.SetInt(PrefKeys.Sound, 0);
    }

    public void PlayLoader() => LoaderSound?.PlayFromStart();
    public void PlayMusic() => Music?.PlayFromStart();
    public void PlayCkik() => Click?.PlayFromStart();
    public void PlayJmp() => Jump?.PlayFromStart();
    public void PlayStartWin() => StartWin?.PlayFromStart();
    public void StopMusic() => Music?.Stop();

    /// <summary>Full music volume (the menu).</summary>
    public void MusicVolumeUp()
    {
        if (Music != null) Music.volume = LoudMusicVolume;
    }

    /// <summary>Quiet music under a game.</summary>
    public void MusicVolumeDown()
    {
        if (Music != null) Music.volume = QuietMusicVolume;
    }

    private void SetEffectsMute(bool mute)
    {
        SetMute(LoaderSound, mute);
        SetMute(Click, mute);
        SetMute(Jump, mute);
        SetMute(StartWin, mute);
    }

    private static void SetMute(SoundSource? source, bool mute)
    {
        if (source != null) source.mute = mute;
    }

    private SoundSource? SourceAt(int index) =>
        index < view.childCount ? view.GetChild(index).GetComponent<SoundSource>() : null;
}
