/*
 * Runs AudioController inside a whole TestGame and checks its mute switches, sound sources, stored
 * settings and analytics lines. A test may first seed the store or add clips through the TestGame
 * callback; host.Frames() then starts the game, and only after that is AudioController.instance
 * read. From there, game.Run calls the controller, and the results are read from the sources, from
 * the "Music" and "Sound" keys (1 for on, 0 for muted) and from the logged events.
 */
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.settings;

namespace Zelquist.Tests.settings;

public class AudioControllerTests
{
    /// <summary>
    /// Registers a clip for every known sound name. Tests that look only at switches or volume
    /// leave this out, since sources work without clips.
    /// </summary>
    private static void AddClips(AppServices s)
    {
        foreach (var name in SoundNames.all) s.audio.AddClip(new AudioClip(name, 1));
    }

    [Fact]
    public void First_start_mutes_both_sounds_and_logs_one_audio_event()
    {
        // Nothing is put in the store here, so this is what a new player gets.
        using var game = new TestGame(AddClips);
        game.host.Frames();
        var audio = game.Read(() => AudioController.instance!);

        Assert.True(audio.isMuted);
        Assert.True(audio.isMusicMuted);
        Assert.All(game.audio.sources, s => Assert.True(s.mute, s.name + " plays"));
        // The default of -1 tells a written 0 from a missing key: had the controller not stored
        // its choice, -1 would come back.
        Assert.Equal(0, game.store.GetInt("Music", -1));
        Assert.Equal(0, game.store.GetInt("Sound", -1));

        var events = game.AnalyticsLines();
        // Two switches are set at the start but only one event is expected, and it reports the
        // effects.
        var audioEvent = Assert.Single(events);
        Assert.Equal("audio", audioEvent.GetProperty("event").GetString());
        Assert.Equal("is_muted", audioEvent.GetProperty("param").GetString());
        Assert.Equal("true", audioEvent.GetProperty("value").GetString());
    }

    /// <summary>
    /// The logged value follows the sound switch alone: music 1 with sound 0 logs "true", music 0
    /// with sound 1 logs "false".
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, false, "false")]
    [InlineData(1, 0, false, true, "true")]
    [InlineData(0, 1, true, false, "false")]
    [InlineData(2, 2, true, true, "true")] // only 1 means on
    public void Stored_switches_decide_the_start(int music, int sound, bool musicMuted, bool effectsMuted, string logged)
    {
        using var game = new TestGame(s =>
        {
            s.store.SetInt("Music", music);
            s.store.SetInt("Sound", sound);
        });
        game.host.Frames();
        var audio = game.Read(() => AudioController.instance!);
        Assert.Equal(musicMuted, audio.isMusicMuted);
        Assert.Equal(effectsMuted, audio.isMuted);
        Assert.Equal(musicMuted, audio.Music!.mute);
        Assert.Equal(effectsMuted, audio.Jump!.mute);
        // The stored value is normalised as well: a 2 read at the start counts as muted and is
        // written back as 0.
        Assert.Equal(musicMuted ? 0 : 1, game.store.GetInt("Music"));
        Assert.Equal(effectsMuted ? 0 : 1, game.store.GetInt("Sound"));
        Assert.Equal(logged, Assert.Single(game.AnalyticsLines()).GetProperty("value").GetString());
    }

    [Fact]
    public void The_five_sources_are_the_first_five_children_in_order_with_their_clips()
    {
        using var game = new TestGame(AddClips);
        game.host.Frames();
        var audio = game.Read(() => AudioController.instance!);
        var view = audio.view;
        // The order of the children matters, because the loop below pairs child i with source i
        // and with SoundNames.all[i]; moving one breaks the pairing.
        Assert.Equal(["LoaderSound", "Music", "Click", "Jump", "StartWin"], view.children.Select(c => c.name));
        var sources = new[] { audio.LoaderSound, audio.Music, audio.Click, audio.Jump, audio.StartWin };
        for (var i = 0; i < 5; i++)
        {
            Assert.Same(view.GetChild(i).GetComponent<SoundSource>(), sources[i]);
            Assert.Equal(SoundNames.all[i], sources[i]!.clip!.name);
        }
        Assert.True(audio.Music!.loop);
        Assert.False(audio.Jump!.loop);
    }

    [Fact]
    public void Clips_registered_after_boot_are_taken_at_start()
    {
        using var game = new TestGame();
        // Added after the game is built but before its first frame, so the controller has to look
        // clips up when it starts, not when the services are set up.
        game.audio.AddClip(new AudioClip(SoundNames.Jump, 0.2f));
        game.host.Frames();
        var audio = game.Read(() => AudioController.instance!);
        Assert.Equal("jump", audio.Jump!.clip!.name);
        Assert.Null(audio.Click!.clip);
        game.Run(audio.PlayCkik); // no clip: plays nothing, fails nothing
        Assert.Empty(game.audio.sources.Single(s => s.name == "Click").played);
    }

    [Fact]
    public void Muting_the_effects_leaves_the_music_audible_and_the_other_way_round()
    {
        using var game = new TestGame(s =>
        {
            // Both switches have to be stored as on before the start; otherwise everything begins
            // muted and the mute calls below would prove nothing.
            s.store.SetInt("Music", 1);
            s.store.SetInt("Sound", 1);
        });
        game.host.Frames();
        var audio = game.Read(() => AudioController.instance!);

        // MuteAll reaches the four effect sources only; the music source and its stored key stay
        // as they were.
        game.Run(audio.MuteAll);
        Assert.False(audio.Music!.mute);
        Assert.False(audio.isMusicMuted);
        Assert.True(new[] { audio.LoaderSound, audio.Click, audio.Jump, audio.StartWin }.All(s => s!.mute));
        Assert.Equal(1, game.store.GetInt("Music"));
        Assert.Equal(0, game.store.GetInt("Sound"));

        // Now the reverse: effects back on and music off, to show that neither switch disturbs the
        // other's sources or key.
        game.Run(() =>
        {
            audio.UnMuteAll();
            audio.MuteMusic();
        });
        Assert.True(audio.Music.mute);
        Assert.True(new[] { audio.LoaderSound, audio.Click, audio.Jump, audio.StartWin }.All(s => !s!.mute));
        Assert.Equal(0, game.store.GetInt("Music"));
        Assert.Equal(1, game.store.GetInt("Sound"));

        // Start logged "false"; then mute "true", unmute "false". Music switches log nothing.
        Assert.Equal(["false", "true", "false"], game.AnalyticsLines().Select(e => e.GetProperty("value").GetString()));
    }

    /// <summary>
    /// With an empty store every source starts muted, so all plays here are silent yet must still
    /// be recorded.
    /// </summary>
    [Fact]
    public void Each_play_restarts_its_own_source_and_a_muted_source_plays_silently()
    {
        using var game = new TestGame(AddClips);
        game.host.Frames();
        var audio = game.Read(() => AudioController.instance!);
        game.Run(() =>
        {
            audio.PlayLoader();
            audio.PlayMusic();
            audio.PlayCkik();
            audio.PlayJmp();
            audio.PlayJmp();
            audio.PlayStartWin();
        });
        var byName = game.audio.sources.ToDictionary(s => s.name);
        Assert.Equal(["loader"], byName["LoaderSound"].played);
        Assert.Equal(["music"], byName["Music"].played);
        Assert.Equal(["click"], byName["Click"].played);
        // Two calls give two entries, so a second play starts the clip again even though the first
        // has not ended.
        Assert.Equal(["jump", "jump"], byName["Jump"].played);
        Assert.Equal(["startwin"], byName["StartWin"].played);
        // Muting silences a source without stopping it, so it can be both muted and playing.
        Assert.True(byName["Jump"].mute && byName["Jump"].isPlaying);

        // StopMusic ends the music source alone; the jump goes on playing.
        game.Run(audio.StopMusic);
        Assert.False(byName["Music"].isPlaying);
        Assert.True(byName["Jump"].isPlaying);
    }

    [Fact]
    public void Music_volume_is_full_in_the_menu_and_a_quarter_in_a_game()
    {
        using var game = new TestGame();
        game.host.Frames();
        var audio = game.Read(() => AudioController.instance!);
        game.Run(audio.MusicVolumeDown);
        // Only the music source is turned down, to 0.25; the click source keeps its full volume of
        // 1.
        Assert.Equal(0.25f, audio.Music!.volume);
        Assert.Equal(1f, audio.Click!.volume);
        game.Run(audio.MusicVolumeUp);
        Assert.Equal(1f, audio.Music.volume);
    }
}
