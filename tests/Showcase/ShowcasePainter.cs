using Qinghe.Engine;

namespace Qinghe.Showcase;

/// <summary>
/// Paints a texture a band of rows at a time, one band a frame from the bottom up, the way the
/// cleaning tools write pixels: straight into the buffer, then the written rectangle marked and
/// applied, so a host uploads only those rows. Odd frames paint <see cref="OddColour"/>, even frames
/// <see cref="EvenColour"/>, so a picture shows which frame's band reached the screen.
/// </summary>
public sealed class ShowcasePainter : Behaviour
{
    public static readonly Color32 BaseColour = new(250, 240, 200, 255);
    public static readonly Color32 OddColour = new(230, 80, 60, 255);
    public static readonly Color32 EvenColour = new(40, 120, 200, 255);

    public Texture2D? Target { get; set; }
    public int RowsPerFrame { get; set; } = 3;

    /// <summary>The band painted in a frame (frame 1 paints rows 0 up to <see cref="RowsPerFrame"/>).</summary>
    public (int FirstRow, int Rows) BandOf(int frame) => (RowsPerFrame * (frame - 1), RowsPerFrame);

    public static Color32 ColourOf(int frame) => frame % 2 == 1 ? OddColour : EvenColour;

    protected override void Update()
    {
        if (Target is not { } texture) return;
        int frame = Runtime.FrameCount;
        var (first, rows) = BandOf(frame);
        if (first < 0 || first + rows > texture.Height) return;
        var pixels = texture.Pixels;
        pixels.Slice(first * texture.Width, rows * texture.Width).Fill(ColourOf(frame));
        texture.MarkWritten(new RectInt(0, first, texture.Width, rows));
        texture.Apply();
    }
}
