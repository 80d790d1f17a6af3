using System.Numerics;

namespace Qinghe.Engine.Tests.Motion;

/// <summary>A headless host with a chosen frame time, and small stand-ins for renderers.</summary>
internal static class MotionKit
{
    public static HeadlessHost Host(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false }) { FrameTime = frameTime };
        // Long frames in these tests are meant: a big step must cross events in one go.
        host.Runtime.Clock.MaximumDeltaTime = 10f;
        MotionSystems.Install(host.Runtime);
        return host;
    }

    public static void AssertNear(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Stands in for a sprite renderer's tint.</summary>
internal sealed class FakeTint : Behaviour, ITintable
{
    public Color Color { get; set; } = Color.White;
}

internal sealed class FakeSpriteHolder : Behaviour, ISpriteHolder
{
    public Sprite? Sprite { get; set; }
}

/// <summary>Writes the operations called on it, by name, into a shared list.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Into { get; set; } = new();
    public Action<string>? OnCall { get; set; }

    private void Add(string what)
    {
        Into.Add(what);
        OnCall?.Invoke(what);
    }

    public void Ping() => Add($"{Name}:Ping");
    public void Mark(string label) => Add($"{Name}:{label}");
    public void Finish() => Add($"{Name}:Finish");
    private void OnTriggerEnter2D(Collider2D other) => Add($"{Name} enter {other.Name}");
    private void OnTriggerExit2D(Collider2D other) => Add($"{Name} exit {other.Name}");
    private void OnMouseDown() => Add($"{Name}:down");
    private void OnMouseDrag() => Add($"{Name}:drag");
    private void OnMouseUp() => Add($"{Name}:up");
    private void OnMouseUpAsButton() => Add($"{Name}:click");
}
