using Qinghe.Showcase;

namespace Qinghe.Engine.Tests.Showcase;

/// <summary>The showcase stepped <see cref="ShowcaseScene.Frames"/> frames headless and composed by the CPU
/// compositor, once for all the checks. With QINGHE_RENDER_DUMP set to a folder the picture is written there
/// as showcase-headless.png.</summary>
public sealed class ShowcaseHeadlessFixture : IDisposable
{
    public ShowcaseHeadlessFixture()
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false });
        Scene = ShowcaseScene.Build(Host.Runtime);
        Host.Step(ShowcaseScene.Frames);
        Screen = new CpuCompositor(Host.Runtime).Compose(SceneRenderer.Of(Host.Runtime).LastFrame);
        if (Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is { Length: > 0 } dump)
        {
            Directory.CreateDirectory(dump);
            Screen.SavePng(Path.Combine(dump, "showcase-headless.png"));
        }
    }

    public HeadlessHost Host { get; }
    public ShowcaseScene Scene { get; }
    /// <summary>The virtual screen, row 0 at the bottom.</summary>
    public Texture2D Screen { get; }

    public Color32 At(System.Numerics.Vector2 virtualPoint) => Screen.GetPixel32((int)virtualPoint.X, (int)virtualPoint.Y);

    public void Dispose() => Host.Dispose();
}

/// <summary>A fact about the showcase's labels: skipped, saying what to install, where the fonts are missing.</summary>
public sealed class ShowcaseFontFactAttribute : FactAttribute
{
    public ShowcaseFontFactAttribute()
    {
        if (ShowcaseFonts.MissingReason is { } reason) Skip = reason;
    }
}
