using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Bench;

/// <summary>
/// One brush stamp of a 48-pixel round brush on a 512 x 512 texture, with what the host needs to upload it
/// (the texture's dirty rectangle taken once per stamp, as the host does once per frame).
/// Each iteration starts from a freshly prepared record so every stamp does real painting.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Stamps)]
public class PixelStampBenchmarks
{
    public enum PaintCase { Hide, SprinklerFill }

    private const int Stamps = 100;
    private const int Brush = 48;

    private Texture2D _texture = null!;
    private Color32[] _original = null!;
    private PixelBrush _brush = null!;
    private PixelPainter _painter = null!;
    private PixelsInfo _info = null!;
    private readonly Vector2[] _fresh = new Vector2[Stamps];
    private readonly Vector2[] _drag = new Vector2[Stamps];
    private int _next;

    [Params(PaintCase.Hide, PaintCase.SprinklerFill)]
    public PaintCase Case { get; set; }

    [GlobalSetup]
    public void GlobalSetup()
    {
        _texture = BenchTextures.Symptom();
        _original = _texture.GetPixels32();
        _brush = PixelBrush.FromPattern(PixelBrush.RoundPattern(Brush));
        // a 10 x 10 grid of brush places that do not overlap: every pixel under the brush is new
        for (int k = 0; k < Stamps; k++)
            _fresh[k] = new Vector2(Brush / 2 + 2 + (k % 10) * (Brush + 2), Brush / 2 + 2 + (k / 10) * (Brush + 2));
        // a finger dragging 4 pixels a frame across the middle: most of the brush lands on what the last frame painted
        for (int k = 0; k < Stamps; k++)
            _drag[k] = new Vector2(50 + 4 * k, 256);
        WarmUp();
    }

    // A short run's few hundred calls would be measured before the JIT has promoted the stamp to its optimised
    // tier; in play it is called every frame for minutes, so paint like a player for half a second first.
    private void WarmUp()
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 500)
        {
            PrepareRecord();
            for (int k = 0; k < Stamps; k++)
            {
                StampAt(_fresh[k]);
                StampAt(_drag[k]);
            }
        }
    }

    [IterationSetup]
    public void PrepareRecord()
    {
        _texture.SetPixels32(_original);
        var (mode, smear) = Case == PaintCase.Hide ? (ToolMode.Scraper, SmearMode.Hide) : (ToolMode.Sprinkler, SmearMode.Fill);
        _painter = new PixelPainter(mode, smear, _brush);
        _info = _painter.AddRecord(_texture);
        _texture.TakeDirtyRegion(out _);
        _next = 0;
    }

    [Benchmark(Baseline = true)]
    public int StampOnFreshPixels() => StampAt(_fresh[_next++ % Stamps]);

    [Benchmark]
    public int StampWhileDragging() => StampAt(_drag[_next++ % Stamps]);

    private int StampAt(Vector2 point)
    {
        var result = _painter.Stamp(_info, point);
        _info.Upload();
        _texture.TakeDirtyRegion(out var region);
        return result.Found + region.Width;
    }
}
