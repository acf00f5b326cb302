using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Game;

/// <summary>
/// The settings and audio service of the shell: applies the app-wide runtime settings, keeps the sound, music and
/// vibration switches in the preferences store, and plays every sound and haptic cue by <see cref="AudioType"/>
/// from a fixed pool of <see cref="PoolSize"/> sources.
/// <para>
/// The first source of the pool ("AudioSource_0") belongs to the background music: effects never take it, so a
/// burst of effects cannot steal the music's voice and <see cref="ResumeAudio"/> always resumes the music itself.
/// Effects share the other 19.
/// </para>
/// </summary>
public sealed class SettingManager : Component
{
    public const int PoolSize = 20;
    public const string SourceNamePrefix = "AudioSource_";

    public static SettingManager? Instance;

    /// <summary>Raised at start for each switch row with its stored value.</summary>
    public static event Action<SettingType, bool>? OnSettingValueLoaded;

    static SettingManager() => StaticReset.Register(() => OnSettingValueLoaded = null);

    /// <summary>Start the background music at start.</summary>
    public bool MusicOnCreate = true;

    public List<SettingData> settingDatas = new();
    public List<AudioData> AudioDatas = new();

    /// <summary>The pool: <see cref="PoolSize"/> sources, made at creation, never more.</summary>
    public readonly List<IAudioSource> AudioSources = new(PoolSize);

    protected override bool WantsUpdate => false;

    /// <summary>The music's own source (the first of the pool), or null before the pool exists.</summary>
    public IAudioSource? MusicSource => AudioSources.Count > 0 ? AudioSources[0] : null;

    protected override void Awake()
    {
        Instance = this;
        var rt = Runtime.Current;
        rt.VSync = false;
        rt.TargetFrameRate = 60;
        // A desktop window neither dims nor takes multi-touch, and the tween lists grow on demand, so the phone's
        // keep-awake, single-touch and tween-capacity settings have nothing to set here.
        CreatePool();
    }

    protected override void Start()
    {
        if (MusicOnCreate) Play(AudioType.BACKGROUND, 1f);
        foreach (var row in settingDatas)
        {
            if (row == null) continue;
            row.UpdateKey(row.settingType != SettingType.VIBRATION);
            if (OnSettingValueLoaded != null) OnSettingValueLoaded(row.settingType, row.IsOn);
            UpdateSettingData(row.settingType, row.IsOn);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var s in AudioSources) s.Stop();
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes the pool as children "AudioSource_0" to "AudioSource_19", in that order.</summary>
    void CreatePool()
    {
        if (AudioSources.Count > 0) return;
        var device = Runtime.Current.Audio;
        for (int i = 0; i < PoolSize; i++)
        {
            var go = new GameObject(SourceNamePrefix + i, gameObject);
            var voice = go.AddComponent<PooledAudioSource>();
            voice.source = device.CreateSource();
            AudioSources.Add(voice.source);
        }
    }

    // ---------------- static face ----------------

    /// <summary>Plays a cue; returns the source used, or null (no manager, no row, sound off, or no free source).</summary>
    public static IAudioSource? Play(AudioType audioType, float pitch = 1f)
    {
        var m = Instance;
        if (m == null || !m.IsAlive) return null;
        return m.AudioPlay(audioType, pitch);
    }

    /// <summary>The switch as stored (absent: its default); false when no row has that type.</summary>
    public static bool IsOn(SettingType settingType)
    {
        var row = Instance?.GetSettingData(settingType);
        return row != null && row.IsOn;
    }

    /// <summary>Stores a switch; for MUSIC also sets the music's volume, and switching it on resumes the music.</summary>
    public static void UpdateSettingData(SettingType settingType, bool isOn)
    {
        var m = Instance;
        var row = m?.GetSettingData(settingType);
        if (m == null || row == null) return;
        row.IsOn = isOn;
        if (settingType != SettingType.MUSIC) return;
        var music = m.GetAudioData(AudioType.BACKGROUND);
        if (music?.AudioSource == null) return;
        music.SetVolume(isOn ? music.Volume : 0f);
        if (isOn) m.EnsureMusicPlaying(music);
    }

    /// <summary>Clears the whole preferences store and every save-game entry.</summary>
    public static void DeleteAll()
    {
        Preferences.DeleteAll();
        string folder;
        try { folder = SaveStore.Current.Folder; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"save entries not cleared: {e.Message}");
            return;
        }
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + SaveDirectory.Extension))
        {
            try { AtomicFile.Delete(file); }
            catch (IOException e) { Log.Warn($"save entry {Path.GetFileName(file)} not deleted: {e.Message}"); }
        }
    }

    // ---------------- instance face ----------------

    /// <summary>Starts the music again (resumes it when paused, restarts it when it had stopped).</summary>
    public void ResumeAudio()
    {
        var music = GetAudioData(AudioType.BACKGROUND);
        if (music?.AudioSource != null) EnsureMusicPlaying(music);
    }

    public void PauseAudio()
    {
        GetAudioData(AudioType.BACKGROUND)?.AudioSource?.Pause();
    }

    void EnsureMusicPlaying(AudioData music)
    {
        var s = music.AudioSource!;
        if (s.isPlaying) return;
        s.UnPause();
        if (s.isPlaying) return;
        music.Play(1f);
        music.SetVolume(IsOn(SettingType.MUSIC) ? music.Volume : 0f);
    }

    internal IAudioSource? AudioPlay(AudioType audioType, float pitch)
    {
        var row = GetAudioData(audioType);
        if (row == null) return null;
        // The haptic goes with the cue whatever the sound switch says and whether or not a voice is free.
        if (IsOn(SettingType.VIBRATION)) Haptics.Device.Play(row.HapticTypes);
        if (audioType == AudioType.BACKGROUND)
        {
            row.SetAudioSource(MusicSource);
            row.Play(pitch);
            row.SetVolume(IsOn(SettingType.MUSIC) ? row.Volume : 0f);
            return row.AudioSource;
        }
        if (!IsOn(SettingType.SOUND)) return null;
        row.SetAudioSource(GetAudioSource());
        if (row.AudioSource == null) return null; // every effect voice is busy: the cue is dropped
        row.Play(pitch);
        return row.AudioSource;
    }

    public AudioData? GetAudioData(AudioType audioType)
    {
        foreach (var row in AudioDatas)
            if (row != null && row.AudioType == audioType) return row;
        return null;
    }

    public SettingData? GetSettingData(SettingType settingType)
    {
        foreach (var row in settingDatas)
            if (row != null && row.settingType == settingType) return row;
        return null;
    }

    /// <summary>The first effect voice (pool order, the music's own excluded) that is not playing, or null.</summary>
    public IAudioSource? GetAudioSource()
    {
        for (int i = 1; i < AudioSources.Count; i++)
            if (!AudioSources[i].isPlaying) return AudioSources[i];
        return null;
    }

    // ---------------- design data ----------------

    /// <summary>The three switches: sound and music default on, vibration off.</summary>
    public static List<SettingData> DefaultSettingDatas() => new()
    {
        new SettingData(SettingType.SOUND, true),
        new SettingData(SettingType.MUSIC, true),
        new SettingData(SettingType.VIBRATION, false),
    };

    static readonly (AudioType type, float volume, HapticTypes haptic)[] CueTable =
    {
        (AudioType.PLAYER_TURN, 0.9f, HapticTypes.LightImpact),
        (AudioType.DEATH_PAWN, 1f, HapticTypes.HeavyImpact),
        (AudioType.WIN_PAWN, 1f, HapticTypes.Success),
        (AudioType.MOVE_PAWN, 0.7f, HapticTypes.None),
        (AudioType.START_PAWN, 1f, HapticTypes.MediumImpact),
        (AudioType.ROLLING_DICE, 1f, HapticTypes.RigidImpact),
        (AudioType.MISS_DICE, 0.9f, HapticTypes.Warning),
        (AudioType.BUTTON_CLICK, 0.8f, HapticTypes.Selection),
        (AudioType.BACKGROUND, 0.45f, HapticTypes.None),
        (AudioType.GAME_OVER, 1f, HapticTypes.Success),
        (AudioType.POPUP_MENU, 0.8f, HapticTypes.SoftImpact),
        (AudioType.COIN, 0.9f, HapticTypes.LightImpact),
        (AudioType.SPRING_WHEEL, 0.8f, HapticTypes.Selection),
        (AudioType.COIN_COLLECT, 0.8f, HapticTypes.LightImpact),
        (AudioType.COIN_BURST, 1f, HapticTypes.MediumImpact),
    };

    /// <summary>Path of a cue's sound: assets/audio/&lt;lower-case cue name&gt;.wav.</summary>
    public static string ClipPath(AudioType type) => AssetPaths.Resolve("audio/" + type.ToString().ToLowerInvariant() + ".wav");

    /// <summary>One row per cue with its clip loaded from the audio device; a missing clip is logged and the row stays silent.</summary>
    public static List<AudioData> DefaultAudioDatas(IAudioDevice? device = null)
    {
        device ??= Runtime.Current.Audio;
        var rows = new List<AudioData>(CueTable.Length);
        foreach (var (type, volume, haptic) in CueTable)
        {
            AudioClip? clip = null;
            var path = ClipPath(type);
            try { clip = device.LoadClip(path); }
            catch (Exception e) { Log.Warn($"sound {path} could not be loaded: {e.Message}"); }
            if (clip == null) Log.Warn($"sound {path} is missing; {type} plays silently");
            rows.Add(new AudioData
            {
                AudioType = type,
                AudioClip = clip,
                Volume = volume,
                IsLoop = type == AudioType.BACKGROUND,
                HapticTypes = haptic,
            });
        }
        return rows;
    }

    /// <summary>The shell's manager with its design data.</summary>
    public static SettingManager Build(GameObject? parent = null)
    {
        var go = new GameObject("SettingManager", parent);
        var m = go.AddComponent<SettingManager>();
        m.settingDatas = DefaultSettingDatas();
        m.AudioDatas = DefaultAudioDatas();
        return m;
    }
}

/// <summary>Holds one voice of the settings manager's pool (the object is named after it).</summary>
public sealed class PooledAudioSource : Component
{
    public IAudioSource? source;
    protected override bool WantsUpdate => false;
}
