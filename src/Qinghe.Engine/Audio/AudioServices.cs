namespace Qinghe.Engine;

/// <summary>Finds the runtime's sound output.</summary>
public static class AudioServices
{
    /// <summary>
    /// The runtime's <see cref="IAudioDevice"/> service. When the host set none (headless runs,
    /// tests), a <see cref="RecordingAudioDevice"/> is put in its place so sound calls always work.
    /// </summary>
    public static IAudioDevice GetAudioDevice(this Runtime runtime)
    {
        var device = runtime.GetService<IAudioDevice>();
        if (device is not null) return device;
        device = new RecordingAudioDevice(runtime);
        runtime.SetService<IAudioDevice>(device);
        return device;
    }
}
