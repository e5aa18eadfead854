using Engine.App;
using Raylib_cs;

namespace Engine.Audio;

public enum AudioDeviceState
{
    /// <summary>Not tried yet; it is tried when the first sound plays.</summary>
    Unknown = 0,
    Device = 1,
    Silent = 2,
}

/// <summary>
/// The process's audio output: raylib's device when one can be opened, otherwise silence with the
/// same clocks. Opened once, on the main thread, when audio is first used.
/// </summary>
public static class AudioDevice
{
    static IAudioBackend? _backend;

    public static AudioDeviceState State { get; private set; }

    /// <summary>Keeps audio silent without trying the device (headless jobs, tests); set before first use.</summary>
    public static bool ForceSilent { get; set; }

    internal static IAudioBackend Backend => _backend ?? Open();

    internal static IAudioBackend Open()
    {
        if (_backend is not null) return _backend;
        if (!ForceSilent && TryOpenDevice())
        {
            State = AudioDeviceState.Device;
            _backend = new RaylibAudioBackend();
        }
        else
        {
            State = AudioDeviceState.Silent;
            _backend = new SilentAudioBackend();
            Log.Info("AUDIO: no audio device; sound stays silent, clocks run as usual");
        }
        _backend.SetMasterVolume(AudioListener.Volume);
        return _backend;
    }

    static bool TryOpenDevice()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }
}
