namespace Qinghe.Engine;

/// <summary>The output when there is no sound device: nothing is heard, but voices still last as long as their clips.</summary>
public sealed class SilentAudioDevice : VirtualAudioDevice
{
    public SilentAudioDevice(Func<double> time) : base(time) { }
    public SilentAudioDevice(Runtime runtime) : base(runtime) { }
}
