using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Washing;

/// <summary>A headless runtime with the engine systems and the washing overlay, hidden after its first frame.</summary>
internal sealed class WashScene : IDisposable
{
    public WashScene(int seed = 7, IEnumerable<string>? extraAssetRoots = null)
    {
        Host = GameSession.Start(new GameSessionOptions { Seed = seed, ExtraAssetRoots = [.. extraAssetRoots ?? []], Install = SessionInstall.Engine });
        Renderer = Runtime.GetService<SceneRenderer>()!;
        Wash = WashFeetTemplate.Build(Runtime);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SceneRenderer Renderer { get; }
    public WashFeet Wash { get; }
    public int Finished { get; private set; }

    /// <summary>Starts a wash whose completion is counted in <see cref="Finished"/>.</summary>
    public void Start() => WashFeet.OnWashfeet!(() => Finished++);

    /// <summary>A point given from the screen's centre (the overlay's own coordinates) as a screen point.</summary>
    public static Vector2 Screen(Vector2 fromCentre) => fromCentre + new Vector2(540, 960);
    public static Vector2 Screen(Vector3 world) => new(world.X, world.Y);

    public Vector2 BallOnScreen => Screen(Wash.ball!.Node.Position + WashFeetClips.BallFloat);
    public Vector2 BasinOnScreen => Screen(Wash.Node.Position);
    public Vector2 DrainOnScreen => Screen(Wash._open!.Node.Position);

    public string HandState => Wash.hand!.SceneObject.ActiveSelf ? Wash.hand.CurrentStateName ?? "" : "hidden";

    public bool RunUntil(Func<bool> condition, float seconds = 10f) => Host.RunUntil(condition, (int)(seconds * 60));

    /// <summary>Steps one frame and composites the screen.</summary>
    public Texture2D Render()
    {
        Host.Step();
        var screen = new Texture2D(1080, 1920, "screen");
        new CpuCompositor(Runtime).Compose(Renderer.LastFrame, screen);
        return screen;
    }

    public void Dispose() => Host.Dispose();
}
