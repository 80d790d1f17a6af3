namespace Qinghe.Engine;

/// <summary>Finds the runtime's haptics.</summary>
public static class HapticsServices
{
    /// <summary>
    /// The runtime's <see cref="IHaptics"/> service; when the host set none, a
    /// <see cref="RecordingHaptics"/> is put in its place so pulses always work.
    /// </summary>
    public static IHaptics GetHaptics(this Runtime runtime)
    {
        var haptics = runtime.GetService<IHaptics>();
        if (haptics is not null) return haptics;
        haptics = new RecordingHaptics(runtime);
        runtime.SetService<IHaptics>(haptics);
        return haptics;
    }
}
