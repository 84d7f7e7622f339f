namespace Zelquist.Desktop.Audio;

/// <summary>
/// Whether opening a sound device is worth trying: on Linux a sound server's socket (PulseAudio, PipeWire) or an
/// ALSA playback device must exist. Without one, trying only fills stderr with the sound library's complaints.
/// </summary>
public static class SoundSystem
{
    public static bool Present()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            return Directory.Exists("/dev/snd") &&
                   Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
