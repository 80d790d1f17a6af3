using Qinghe.Engine;

namespace Qinghe.Autoplay;

/// <summary>
/// One thing the autoplayer does with its finger, written as a script: <see cref="Run"/> yields once per
/// frame, after setting the finger for that frame. A play looks at the game each frame and may end
/// early; the autoplayer drops it (and lifts the finger) when the situation it was made for is over.
/// </summary>
public abstract class Play(Runtime runtime, Finger finger)
{
    protected Runtime Runtime { get; } = runtime;
    protected Finger Finger { get; } = finger;

    /// <summary>What the play is doing right now, for reports of a stuck level.</summary>
    public string Detail { get; protected set; } = "";

    public abstract string Name { get; }

    public abstract IEnumerable<object?> Run();

    public override string ToString() => Detail.Length == 0 ? Name : $"{Name}: {Detail}";

    // ---- small gestures every play uses ----

    /// <summary>Lets frames go by with the finger up.</summary>
    protected IEnumerable<object?> Idle(int frames)
    {
        Finger.Lift();
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>A tap as a person makes it: down, a couple of frames, up.</summary>
    protected IEnumerable<object?> Tap(System.Numerics.Vector2 at, int holdFrames = 2)
    {
        if (Finger.IsDown) { Finger.Lift(); yield return null; }
        Finger.MoveTo(at);
        Finger.Press(at);
        for (int i = 0; i < holdFrames; i++) yield return null;
        Finger.Lift();
        yield return null;
    }

    /// <summary>Presses at one point and drags in a straight line to another over some frames, then lifts.</summary>
    protected IEnumerable<object?> Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int frames, int holdAtEnd = 2)
    {
        if (Finger.IsDown) { Finger.Lift(); yield return null; }
        Finger.Press(from);
        yield return null;
        for (int i = 1; i <= frames; i++)
        {
            Finger.MoveTo(System.Numerics.Vector2.Lerp(from, to, i / (float)frames));
            yield return null;
        }
        for (int i = 0; i < holdAtEnd; i++) yield return null;
        Finger.Lift();
        yield return null;
    }
}
