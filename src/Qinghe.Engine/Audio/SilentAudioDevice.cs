namespace Qinghe.Engine;

/// <summary>The output when there is no sound device: nothing is heard, but voices still last as long as their clips.</summary>
public sealed class SilentAudioDevice : VirtualAudioDevice
{
    /// <summary>A device that keeps time by the source given.</summary>
    public SilentAudioDevice(Func<double> time) : base(time) { }
    /// <summary>A device that keeps time by the runtime's unscaled clock.</summary>
    public SilentAudioDevice(Runtime runtime) : base(runtime) { }
}
