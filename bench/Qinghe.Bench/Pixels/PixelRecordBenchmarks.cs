/*
 * Times PixelsInfo.Build and Restore separately for each Case, on one texture that Setup makes
 * before any timing starts.
 */
using BenchmarkDotNet.Attributes;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Bench;

/// <summary>Building the per-pixel record of a 512 x 512 texture at level set-up, and putting it back.</summary>
[MemoryDiagnoser]
public class PixelRecordBenchmarks
{
    public enum BuildCase { HideScraper, FillFoam }

    private Texture2D _texture = null!;
    private PixelsInfo _built = null!;

    [Params(BuildCase.HideScraper, BuildCase.FillFoam)]
    public BuildCase Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _texture = BenchTextures.Symptom();
        // Restore needs a record that already exists, so one is built here, outside the timed
        // calls.
        _built = Build();
    }

    [Benchmark]
    public PixelsInfo BuildRecord() => Build();

    /// <summary>
    /// Every call reuses the record from Setup, and nothing is painted between calls.
    /// </summary>
    [Benchmark]
    public bool Restore() => _built.Restore();

    private PixelsInfo Build() => Case == BuildCase.HideScraper
        ? PixelsInfo.Build(_texture, SmearMode.Hide, ToolMode.Scraper)
        : PixelsInfo.Build(_texture, SmearMode.Fill, ToolMode.Foam);
}
