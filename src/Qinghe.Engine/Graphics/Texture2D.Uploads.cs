namespace Qinghe.Engine;

public sealed partial class Texture2D
{
    /// <summary>The pixel array itself (inflated first when packed), for uploads that split a large
    /// picture's rows over worker threads, which cannot carry a span.</summary>
    internal Color32[] PixelArray => Live;
}
