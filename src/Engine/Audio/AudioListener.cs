namespace Engine.Audio;

/// <summary>The listener: one global volume that scales every audio source.</summary>
public static class AudioListener
{
    static float _volume = 1f;

    /// <summary>The global volume, 0 to 1.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (AudioDevice.State != AudioDeviceState.Unknown) AudioDevice.Backend.SetMasterVolume(_volume);
        }
    }
}
