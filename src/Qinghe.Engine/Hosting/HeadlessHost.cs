using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Runs a game without a window: a fixed frame time, a seed, and scripted input at screen points
/// and frames. Tests write "press at (540, 900), drag to (540, 400) over 30 frames, release" and
/// then look at the scene.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SortedDictionary<int, List<Action<HeadlessHost>>> _script = new();
    private Vector2 _pointer;
    private bool _pressed;

    /// <param name="install">Registers the game's scenes, templates and assets.</param>
    /// <param name="firstScene">The scene built before the first frame; null builds none.</param>
    public HeadlessHost(RuntimeOptions options, Action<Runtime>? install = null, string? firstScene = null)
    {
        Runtime = new Runtime(options);
        install?.Invoke(Runtime);
        if (firstScene is not null) Runtime.Scenes.LoadNow(firstScene);
    }

    /// <summary>The run this host steps.</summary>
    public Runtime Runtime { get; }
    /// <summary>Seconds per frame; 1/60 unless a test says otherwise.</summary>
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Frames stepped so far.</summary>
    public int Frame => Runtime.Clock.FrameCount;
    /// <summary>Where the scripted pointer is, in virtual screen pixels.</summary>
    public Vector2 Pointer => _pointer;
    /// <summary>Whether the scripted pointer is pressed.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Called before each frame is stepped (after scripted input for that frame).</summary>
    public event Action<HeadlessHost>? BeforeFrame;

    /// <summary>Runs frames, applying scripted input at the frames it was scheduled for.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // scripted input and the frame hooks see this run's game, even with other hosts alive
            Runtime.MakeCurrent();
            int next = Frame + 1;
            if (_script.Remove(next, out var actions))
                foreach (var a in actions) a(this);
            BeforeFrame?.Invoke(this);
            Runtime.Input.SetPointer(_pointer, _pressed);
            Runtime.Step(FrameTime);
        }
    }

    /// <summary>Steps enough frames to cover <paramref name="seconds"/> (at least one).</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until the condition holds, yielding real time between frames so work on other
    /// threads (an encoded photo, a reply, a file) can finish; false when it did not within
    /// <paramref name="realTimeout"/>. How many frames that takes depends on the machine's load, so a
    /// wait for such work is bounded by time, never by a count of frames. <paramref name="step"/>
    /// replaces the host's own step for callers that step the runtime their own way.
    /// </summary>
    public bool WaitFor(Func<bool> condition, TimeSpan realTimeout, Action? step = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > realTimeout) return condition();
            if (step is null) Step();
            else step();
            // between frames, not inside one: the host hands the other threads real time
#pragma warning disable RS0030
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return true;
    }

    // ---- input, in virtual screen pixels (origin bottom-left, y up) ----

    /// <summary>Puts the pointer down at a screen point; it takes effect at the next frame.</summary>
    public void Press(Vector2 at) { _pointer = at; _pressed = true; }
    /// <summary>Puts the pointer down at a screen point; it takes effect at the next frame.</summary>
    public void Press(float x, float y) => Press(new Vector2(x, y));
    /// <summary>Moves the pointer (pressed or not) to a screen point.</summary>
    public void MoveTo(Vector2 to) => _pointer = to;
    /// <summary>Moves the pointer (pressed or not) to a screen point.</summary>
    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));
    /// <summary>Lifts the pointer.</summary>
    public void Release() => _pressed = false;

    /// <summary>Schedules input at an absolute frame number (the frame it takes effect in).</summary>
    public void At(int frame, Action<HeadlessHost> action)
    {
        if (!_script.TryGetValue(frame, out var list)) _script[frame] = list = new();
        list.Add(action);
    }

    /// <summary>A press and one frame, then a release and one frame: a click.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Step();
        Release();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/>
    /// over <paramref name="frames"/> frames, then releases (unless told not to) and steps once more.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (!release) return;
        Release();
        Step();
    }

    /// <summary>Moves along a path of points while pressed, <paramref name="framesPerSegment"/> frames per segment.</summary>
    public void DragPath(IReadOnlyList<Vector2> points, int framesPerSegment, bool release = true)
    {
        if (points.Count == 0) return;
        Press(points[0]);
        Step();
        for (int s = 1; s < points.Count; s++)
            for (int i = 1; i <= framesPerSegment; i++)
            {
                MoveTo(Vector2.Lerp(points[s - 1], points[s], i / (float)framesPerSegment));
                Step();
            }
        if (!release) return;
        Release();
        Step();
    }

    /// <summary>Ends the run: quit hooks, every object destroyed, settings flushed.</summary>
    public void Dispose()
    {
        Runtime.MakeCurrent();
        Runtime.Shutdown();
        Runtime.DestroyAll();
        Runtime.Dispose();
    }
}
