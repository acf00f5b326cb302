/*
 * Plays the game's sound through Raylib, or hands back a silent device when Open finds sound
 * switched off or no usable output. LoadClip turns a file into an AudioClip whose handle is a
 * Clip, holding either a whole sound or an open stream. A Source made by CreateSource takes that
 * handle when its clip is set, then plays its own alias or the stream it shares with other
 * sources. Update has to run regularly while sound plays, since it refills streams, restarts
 * looping sounds and notices when playback has ended. Dispose releases sources before clips and
 * closes the audio device last.
 */
using Raylib_cs;
using Rudu.Engine;

namespace Rudu.Desktop;

/// <summary>
/// Sound through Raylib. Short clips are loaded whole and each source plays its own alias of them; long
/// clips (music loops) are streamed.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Clips longer than this are streamed instead of loaded whole.</summary>
    public const float StreamAbove = 5f;

    /// <summary>
    /// Update walks this list to advance playback, Play to find another source using the same
    /// stream, and Dispose to free the aliases.
    /// </summary>
    readonly List<Source> _sources = new();
    readonly List<Clip> _clips = new();
    bool _closed;

    RaylibAudioDevice() { }

    /// <summary>
    /// Opens the sound device, or returns a silent device when there is none (a machine with no sound card,
    /// or RUDU_NO_AUDIO=1): the game runs silent rather than fail.
    /// </summary>
    public static IAudioDevice Open()
    {
        // The match is exact: "TRUE" or "yes" leaves sound on.
        if (Environment.GetEnvironmentVariable("RUDU_NO_AUDIO") is "1" or "true")
        {
            Log.Info("sound is off (RUDU_NO_AUDIO): running silent");
            return new NullAudioDevice();
        }
        if (!MaySoundPlay())
        {
            Log.Warn("no sound device: running silent");
            return new NullAudioDevice();
        }
        Raylib.InitAudioDevice();
        // InitAudioDevice returns nothing, so this check is how a failed start shows.
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("no sound device: running silent");
            return new NullAudioDevice();
        }
        return new RaylibAudioDevice();
    }

    /// <summary>
    /// On Linux, whether there is any sound card or sound server at all; asking the audio libraries on a
    /// machine without one (a CI box) only fills the log with their complaints.
    /// </summary>
    static bool MaySoundPlay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // The variable may name a server on another machine, so a local card is not required.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (Directory.Exists("/dev/snd")) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    public bool IsSilent => false;

    /// <summary>
    /// Streamed tells which of the two handles is filled; the other stays at its default and must
    /// not be passed to Raylib.
    /// </summary>
    internal sealed class Clip
    {
        public Sound Sound;
        public Music Music;
        public bool Streamed;
    }

    public AudioClip? LoadClip(string path)
    {
        if (_closed) return null;
        if (!File.Exists(path))
        {
            Log.Warn($"sound '{path}' not found");
            return null;
        }
        var name = Path.GetFileNameWithoutExtension(path);
        // Opening as a stream gives the length without decoding the whole file. A 3 s clip is then
        // closed and loaded again as a sound, a 60 s one keeps this stream, and one of exactly 5 s
        // is loaded whole.
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warn($"sound '{path}' could not be read");
            return null;
        }
        float length = Raylib.GetMusicTimeLength(music);
        var clip = new Clip();
        if (length > StreamAbove)
        {
            clip.Streamed = true;
            clip.Music = music;
        }
        else
        {
            Raylib.UnloadMusicStream(music);
            clip.Sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(clip.Sound))
            {
                Log.Warn($"sound '{path}' could not be read");
                return null;
            }
        }
        // Only handles that passed their validity check get here, so Dispose unloads nothing that
        // failed to load.
        _clips.Add(clip);
        return new AudioClip(name, length, clip);
    }

    public IAudioSource CreateSource()
    {
        var s = new Source(this);
        _sources.Add(s);
        return s;
    }

    public void Update(float unscaledDelta)
    {
        if (_closed) return;
        foreach (var s in _sources) s.Update();
    }

    public void Dispose()
    {
        if (_closed) return;
        // Aliases share the sample data of their clip's sound, so they must go before the sounds
        // are unloaded. _closed is set only at the end because Stop and ReleaseAlias skip their
        // Raylib calls once it is true.
        foreach (var s in _sources) s.Release();
        foreach (var c in _clips)
        {
            if (c.Streamed) Raylib.UnloadMusicStream(c.Music);
            else Raylib.UnloadSound(c.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _closed = true;
    }

    sealed class Source : IAudioSource
    {
        readonly RaylibAudioDevice _dev;
        AudioClip? _clip;
        Clip? _data;
        Sound _alias;
        bool _hasAlias;
        bool _playing, _paused;
        float _volume = 1f, _pitch = 1f;

        public Source(RaylibAudioDevice dev) { _dev = dev; }

        public AudioClip? clip
        {
            get => _clip;
            set
            {
                // Setting the same clip again leaves it playing.
                if (ReferenceEquals(value, _clip)) return;
                // Both calls act on the old clip, so they must come before _data changes.
                Stop();
                ReleaseAlias();
                _clip = value;
                // A handle of another type gives null, and Play then does nothing.
                _data = value?.Handle as Clip;
            }
        }

        public float volume
        {
            get => _volume;
            // 1.5 becomes 1, while NaN and infinities become 0, which is silence.
            set { _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); Apply(); }
        }

        public float pitch
        {
            get => _pitch;
            // 0 becomes 0.05 and 10 becomes 4, but an infinity becomes 1, the normal speed.
            set { _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.05f, 4f); Apply(); }
        }

        public bool loop { get; set; }

        public bool isPlaying => _playing && !_paused;

        public void Play()
        {
            if (_dev._closed || _data == null) return;
            Stop();
            if (_data.Streamed)
            {
                // One stream per clip: a second source playing it takes it over.
                foreach (var other in _dev._sources)
                    if (other != this && other._data == _data && other._playing) other.Stop();
                _data.Music.Looping = loop;
                Raylib.SeekMusicStream(_data.Music, 0);
                Apply();
                Raylib.PlayMusicStream(_data.Music);
            }
            else
            {
                // The alias is made on the first Play and kept until the clip changes. Two sources
                // can therefore overlap on one clip, while replaying a single source restarts it.
                if (!_hasAlias) { _alias = Raylib.LoadSoundAlias(_data.Sound); _hasAlias = true; }
                // Volume and pitch set before the alias existed are kept only in the fields, so
                // they must be applied here.
                Apply();
                Raylib.PlaySound(_alias);
            }
            _playing = true;
            _paused = false;
        }

        public void Stop()
        {
            if (!_playing || _data == null) { _playing = _paused = false; return; }
            if (!_dev._closed)
            {
                if (_data.Streamed) Raylib.StopMusicStream(_data.Music);
                else if (_hasAlias) Raylib.StopSound(_alias);
            }
            _playing = _paused = false;
        }

        public void Pause()
        {
            if (!_playing || _paused || _data == null) return;
            if (_data.Streamed) Raylib.PauseMusicStream(_data.Music);
            else if (_hasAlias) Raylib.PauseSound(_alias);
            _paused = true;
        }

        public void UnPause()
        {
            if (!_playing || !_paused || _data == null) return;
            if (_data.Streamed) Raylib.ResumeMusicStream(_data.Music);
            else if (_hasAlias) Raylib.ResumeSound(_alias);
            _paused = false;
        }

        void Apply()
        {
            if (_dev._closed || _data == null) return;
            if (_data.Streamed)
            {
                Raylib.SetMusicVolume(_data.Music, _volume);
                Raylib.SetMusicPitch(_data.Music, _pitch);
            }
            else if (_hasAlias)
            {
                Raylib.SetSoundVolume(_alias, _volume);
                Raylib.SetSoundPitch(_alias, _pitch);
            }
        }

        public void Update()
        {
            // A paused alias also reports that it is not playing, so without this return a pause
            // would be taken for the end.
            if (!_playing || _paused || _data == null) return;
            if (_data.Streamed)
            {
                // Copied on each update so that a change of loop during playback takes effect.
                _data.Music.Looping = loop;
                Raylib.UpdateMusicStream(_data.Music);
                if (!Raylib.IsMusicStreamPlaying(_data.Music)) _playing = false;
            }
            else if (_hasAlias && !Raylib.IsSoundPlaying(_alias))
            {
                // The alias is looped by starting it again, so the repeat begins at the first
                // Update after the sound ends.
                if (loop) Raylib.PlaySound(_alias);
                else _playing = false;
            }
        }

        void ReleaseAlias()
        {
            if (_hasAlias && !_dev._closed) Raylib.UnloadSoundAlias(_alias);
            _hasAlias = false;
        }

        public void Release()
        {
            Stop();
            ReleaseAlias();
        }
    }
}
