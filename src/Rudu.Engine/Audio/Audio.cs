namespace Rudu.Engine;

/// <summary>A loaded sound.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? handle = null) { this.name = name; this.length = length; Handle = handle; }
    public string name { get; }
    public float length { get; }
    /// <summary>The device's own copy of the sound.</summary>
    public object? Handle { get; }
}

/// <summary>One voice that plays a clip.</summary>
public interface IAudioSource
{
    AudioClip? clip { get; set; }
    float volume { get; set; }
    float pitch { get; set; }
    bool loop { get; set; }
    bool isPlaying { get; }
    void Play();
    void Stop();
    void Pause();
    void UnPause();
}

/// <summary>The sound device: Raylib in the window, a silent recorder in tests and on machines with no sound card.</summary>
public interface IAudioDevice
{
    bool IsSilent { get; }
    AudioClip? LoadClip(string path);
    IAudioSource CreateSource();
    /// <summary>Called once a frame (streams, finished voices).</summary>
    void Update(float unscaledDelta);
}

/// <summary>A device that plays nothing but keeps a log of what was played, with voices that "play" for the clip's length.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    readonly List<NullSource> _sources = new();
    public List<string> Played { get; } = new();
    public bool IsSilent => true;

    public AudioClip? LoadClip(string path)
    {
        float len = 0.5f;
        try
        {
            // A WAV file's length from its header, so silent voices stay busy as long as real ones.
            var fi = new FileInfo(path);
            if (!fi.Exists) return null;
            using var f = fi.OpenRead();
            var h = new byte[44];
            if (f.Read(h, 0, 44) == 44 && h[0] == 'R' && h[8] == 'W')
            {
                int byteRate = BitConverter.ToInt32(h, 28);
                if (byteRate > 0) len = (fi.Length - 44) / (float)byteRate;
            }
        }
        catch (IOException) { return null; }
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), len);
    }

    public IAudioSource CreateSource()
    {
        var s = new NullSource(this);
        _sources.Add(s);
        return s;
    }

    public void Update(float dt)
    {
        foreach (var s in _sources) s.Advance(dt);
    }

    sealed class NullSource : IAudioSource
    {
        readonly NullAudioDevice _dev;
        float _left;
        bool _paused;
        public NullSource(NullAudioDevice d) { _dev = d; }
        public AudioClip? clip { get; set; }
        public float volume { get; set; } = 1;
        public float pitch { get; set; } = 1;
        public bool loop { get; set; }
        public bool isPlaying => !_paused && _left > 0;
        public void Play()
        {
            if (clip == null) return;
            _dev.Played.Add(clip.name);
            _left = loop ? float.PositiveInfinity : MathF.Max(0.01f, clip.length / MathF.Max(0.01f, pitch));
            _paused = false;
        }
        public void Stop() { _left = 0; _paused = false; }
        public void Pause() { if (_left > 0) _paused = true; }
        public void UnPause() { _paused = false; }
        public void Advance(float dt) { if (!_paused && _left > 0) _left -= dt; }
    }
}
