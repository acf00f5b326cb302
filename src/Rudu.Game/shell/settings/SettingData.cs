using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Game;

/// <summary>One user switch (sound, music or vibration) and its preferences key.</summary>
[Serializable]
public sealed class SettingData
{
    public const string KeyPrefix = "setting_data_";

    /// <summary>Preferences key: "setting_data_" + the lower-cased switch name.</summary>
    public string keyName = "";
    public SettingType settingType;
    /// <summary>Value of an absent key: 1 (on) or 0 (off).</summary>
    public int defaultValue;
    /// <summary>The last value read or written.</summary>
    public bool m_IsOn;

    public SettingData() { }

    public SettingData(SettingType type, bool defaultOn)
    {
        settingType = type;
        UpdateKey(defaultOn);
    }

    /// <summary>Reading reads the stored integer (absent: the default); writing stores 1 or 0.</summary>
    public bool IsOn
    {
        get
        {
            m_IsOn = Preferences.GetInt(keyName, defaultValue) == 1;
            return m_IsOn;
        }
        set
        {
            m_IsOn = value;
            Preferences.SetInt(keyName, value ? 1 : 0);
        }
    }

    /// <summary>Fixes the key from the switch type and the default from <paramref name="isOn"/>.</summary>
    public void UpdateKey(bool isOn)
    {
        keyName = KeyFor(settingType);
        defaultValue = isOn ? 1 : 0;
    }

    public static string KeyFor(SettingType type) => KeyPrefix + type.ToString().ToLowerInvariant();
}

/// <summary>One sound cue: its clip, loudness, loop flag and the haptic pattern played with it.</summary>
[Serializable]
public sealed class AudioData
{
    public bool IsLoop;
    public float Volume = 1f;
    public AudioClip? AudioClip;
    public AudioType AudioType;
    public HapticTypes HapticTypes = HapticTypes.None;

    /// <summary>The pooled source this cue used last; null until first played (or when the last play found none free).</summary>
    public IAudioSource? AudioSource;

    /// <summary>With a source set: gives it the clip, loop flag, pitch and volume, and starts it.</summary>
    public void Play(float pitch)
    {
        var s = AudioSource;
        if (s == null) return;
        s.clip = AudioClip;
        s.loop = IsLoop;
        s.pitch = float.IsFinite(pitch) && pitch > 0f ? pitch : 1f;
        s.volume = Volume;
        s.Play();
    }

    public void SetVolume(float volume)
    {
        if (AudioSource != null) AudioSource.volume = volume;
    }

    public void SetAudioSource(IAudioSource? source) => AudioSource = source;
}
