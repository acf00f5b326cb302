/*
 * Checks how SettingManager loads and stores the switches, hands out audio voices and plays
 * haptics. A test writes any preferences first, then Start builds the manager and runs a frame,
 * which loads the switches and starts the music; the static Play and UpdateSettingData calls act
 * on that manager. Results are read from the silent device's clip list, the haptic recorder and
 * the preferences. The music occupies one of the 20 voices, which leaves 19 for effects.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Game.Tests.ShellUi;

public sealed class SettingManagerTests : ShellUiTestBase
{
    /// <summary>
    /// Spelled out here, so changing a key in the manager fails these tests; such a change would
    /// also orphan settings already stored.
    /// </summary>
    const string SoundKey = "setting_data_sound", MusicKey = "setting_data_music", VibrationKey = "setting_data_vibration";

    /// <summary>
    /// Preferences that should count as stored settings must be written before this call, because
    /// the manager loads them as it starts.
    /// </summary>
    SettingManager Start()
    {
        var m = SettingManager.Build();
        Frames(1);
        return m;
    }

    [Fact]
    public void First_run_stores_sound_and_music_on_and_vibration_off_and_starts_the_music()
    {
        Assert.False(Preferences.HasKey(SoundKey));
        var loaded = new List<(SettingType, bool)>();
        // Subscribed before Start, since the load events are raised while the manager starts.
        // Their order, sound then music then vibration, is checked as well.
        SettingManager.OnSettingValueLoaded += (t, v) => loaded.Add((t, v));
        var m = Start();

        // The default of -1 tells a missing key from a stored 0, so vibration must really have
        // been written as off.
        Assert.Equal((1, 1, 0), (Preferences.GetInt(SoundKey, -1), Preferences.GetInt(MusicKey, -1), Preferences.GetInt(VibrationKey, -1)));
        Assert.Equal(new[] { (SettingType.SOUND, true), (SettingType.MUSIC, true), (SettingType.VIBRATION, false) }, loaded);
        Assert.Equal(SettingManager.PoolSize, m.AudioSources.Count);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "AudioSource_" + i), m.gameObject.Children.Select(c => c.name));
        Assert.True(m.MusicSource!.isPlaying);
        Assert.True(m.MusicSource.loop);
        Assert.Equal(1, Played("background"));
        Assert.False(Host.Runtime.VSync);
        Assert.Equal(60, Host.Runtime.TargetFrameRate);
    }

    [Fact]
    public void Sound_off_silences_every_cue_but_the_music_while_the_haptics_still_play()
    {
        Preferences.SetInt(SoundKey, 0);
        Preferences.SetInt(VibrationKey, 1);
        var m = Start();
        // Clears earlier haptics so that the counts below come from the loop's cues.
        Haptic.Played.Clear();

        // BACKGROUND is left out because the music ignores the sound switch, as the last assertion
        // shows. Each remaining cue needs a row in the audio data, or the lookup below would fail
        // on null. A null voice must not stop the haptic: a row with a pattern adds one entry, a
        // row with None adds nothing.
        foreach (var cue in Enum.GetValues<AudioType>().Where(c => c is not AudioType.NONE and not AudioType.BACKGROUND))
        {
            int before = Haptic.Played.Count;
            Assert.Null(SettingManager.Play(cue));
            var pattern = m.GetAudioData(cue)!.HapticTypes;
            Assert.Equal(pattern == HapticTypes.None ? before : before + 1, Haptic.Played.Count);
        }
        Assert.Equal("background", Assert.Single(Host.Audio.Played)); // only the music at start
        Assert.Same(m.MusicSource, SettingManager.Play(AudioType.BACKGROUND));
    }

    [Fact]
    public void Vibration_off_plays_no_haptic()
    {
        Start();
        Haptic.Played.Clear();
        // Vibration is off by default, so no preference is needed. This cue has a haptic pattern
        // of its own, which makes the empty list meaningful.
        Assert.NotNull(SettingManager.Play(AudioType.DEATH_PAWN));
        Assert.Empty(Haptic.Played);
    }

    [Fact]
    public void Nineteen_effects_and_the_music_fill_the_pool_and_the_next_cue_is_dropped_but_felt()
    {
        Preferences.SetInt(VibrationKey, 1);
        var m = Start();
        var used = new HashSet<IAudioSource>();
        // Add returns false for a voice already in the set, so this demands 19 different ones. No
        // frame runs inside the loop, so no click can end and free its voice.
        for (int i = 0; i < 19; i++) Assert.True(used.Add(SettingManager.Play(AudioType.BUTTON_CLICK)!));
        Assert.DoesNotContain(m.MusicSource!, used);

        int felt = Haptic.Played.Count;
        Assert.Null(SettingManager.Play(AudioType.DEATH_PAWN));
        Assert.Equal(felt + 1, Haptic.Played.Count);
        Assert.Equal(HapticTypes.HeavyImpact, Haptic.Played[^1]);
        // The dropped cue must not leave a voice recorded on its row.
        Assert.Null(m.GetAudioData(AudioType.DEATH_PAWN)!.AudioSource);
        Assert.True(m.MusicSource!.isPlaying);

        Seconds(2f); // the clicks end; their voices are free again
        Assert.NotNull(SettingManager.Play(AudioType.DEATH_PAWN));
    }

    [Fact]
    public void Effects_never_take_the_music_voice_even_while_the_music_is_paused()
    {
        var m = Start();
        // A paused source reports isPlaying as false, so a search for free voices that looked at
        // this alone would hand out the music's voice. All 19 others are used up and the next call
        // gets null instead.
        m.PauseAudio();
        Assert.False(m.MusicSource!.isPlaying);
        for (int i = 0; i < 19; i++) Assert.NotSame(m.MusicSource, SettingManager.Play(AudioType.MOVE_PAWN));
        Assert.Null(SettingManager.Play(AudioType.MOVE_PAWN));
        Assert.Equal("background", m.MusicSource.clip!.name);
    }

    [Fact]
    public void Music_off_at_start_plays_silently_and_switching_it_on_raises_the_volume_without_a_restart()
    {
        Preferences.SetInt(MusicKey, 0);
        var m = Start();
        var music = m.GetAudioData(AudioType.BACKGROUND)!;
        Assert.True(m.MusicSource!.isPlaying);
        // Music off means volume 0 on a source that keeps playing. Switching it on therefore only
        // restores the row's volume, and the clip's start count stays at 1.
        Assert.Equal(0f, m.MusicSource.volume);

        SettingManager.UpdateSettingData(SettingType.MUSIC, true);
        Assert.Equal(music.Volume, m.MusicSource.volume);
        Assert.Equal(1, Played("background"));
        Assert.Equal(1, Preferences.GetInt(MusicKey));

        SettingManager.UpdateSettingData(SettingType.MUSIC, false);
        Assert.Equal(0f, m.MusicSource.volume);
        Assert.True(m.MusicSource.isPlaying);
    }

    [Fact]
    public void Switching_music_on_resumes_paused_music_and_resume_audio_does_too()
    {
        var m = Start();
        m.PauseAudio();
        // The switch was on already, yet setting it again must still resume the paused source;
        // skipping unchanged values would leave the music silent.
        SettingManager.UpdateSettingData(SettingType.MUSIC, true);
        Assert.True(m.MusicSource!.isPlaying);
        Assert.Equal(1, Played("background")); // resumed, not restarted

        m.PauseAudio();
        m.ResumeAudio();
        Assert.True(m.MusicSource.isPlaying);
        Assert.Equal(1, Played("background"));
    }

    [Fact]
    public void Without_a_manager_or_a_row_nothing_sounds_and_nothing_fails()
    {
        // With vibration on, the empty haptic list further down is due to the missing row and not
        // to the switch.
        Preferences.SetInt(VibrationKey, 1);
        Assert.Null(SettingManager.Play(AudioType.BUTTON_CLICK));
        Assert.False(SettingManager.IsOn(SettingType.SOUND));
        SettingManager.UpdateSettingData(SettingType.SOUND, false);
        // Without a manager the update is dropped altogether, and nothing is written to the
        // preferences.
        Assert.False(Preferences.HasKey(SoundKey));

        var m = Start();
        m.AudioDatas.RemoveAll(r => r.AudioType == AudioType.COIN);
        Haptic.Played.Clear();
        // A missing row gives neither sound nor haptic, unlike a full pool, where the haptic still
        // plays.
        Assert.Null(SettingManager.Play(AudioType.COIN));
        Assert.Empty(Haptic.Played);
        Assert.False(SettingManager.IsOn(SettingType.NONE));
    }

    [Fact]
    public void A_switch_written_by_the_settings_popup_is_read_back_after_a_restart()
    {
        Start();
        SettingManager.UpdateSettingData(SettingType.SOUND, false);
        SettingManager.UpdateSettingData(SettingType.VIBRATION, true);
        Restart();
        Start();
        Assert.False(SettingManager.IsOn(SettingType.SOUND));
        // Music was not touched, so it shows that the restart keeps the default next to the two
        // changed switches.
        Assert.True(SettingManager.IsOn(SettingType.MUSIC));
        Assert.True(SettingManager.IsOn(SettingType.VIBRATION));
    }

    [Fact]
    public void Delete_all_clears_the_preferences_and_every_save_entry()
    {
        Start();
        // One entry is saved once and the other twice, so DeleteAll has to clear an entry with a
        // backup as well as one without.
        SaveStore.Save("daily_bonus_data", new Dictionary<string, int> { ["day"] = 3 });
        SaveStore.Save("profile", new Dictionary<string, int> { ["level"] = 2 });
        SaveStore.Save("profile", new Dictionary<string, int> { ["level"] = 3 }); // leaves a backup
        SettingManager.DeleteAll();
        Assert.False(Preferences.HasKey(SoundKey));
        Assert.False(SaveStore.Exists("daily_bonus_data"));
        Assert.False(SaveStore.Exists("profile"));
    }
}
