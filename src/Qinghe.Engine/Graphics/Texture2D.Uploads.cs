namespace Qinghe.Engine;

public sealed partial class Texture2D
{
    /// <summary>The pixel array itself (inflated first when packed), for a host's uploads, which split a
    /// large picture's rows over worker threads and cannot carry a span. Pixels inflated for it alone
    /// are let go once the host's copy is made (<see cref="ReadDone"/>).</summary>
    internal Color32[] PixelArray => HostLive;
}
