using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Tells the player once per run, over the game, that progress is not being saved and why; the log
/// has the details. The notice survives scene loads, takes no touches and goes after a few seconds.
/// </summary>
public sealed class SaveProblemNotice
{
    /// <summary>The name of the notice's object.</summary>
    public const string ObjectName = "SaveProblemNotice";
    /// <summary>How long the notice shows.</summary>
    public const float ShownSeconds = 8f;

    private readonly Runtime _runtime;
    private SceneObject? _shown;
    private double _hideAt;
    private bool _told;

    private SaveProblemNotice(Runtime runtime) => _runtime = runtime;

    /// <summary>Shows the notice whenever the run's settings cannot be written.</summary>
    public static void Install(Runtime runtime)
    {
        var notice = new SaveProblemNotice(runtime);
        runtime.AddSystem(SystemPhase.Animate, notice.Update);
    }

    /// <summary>The text the player reads for a problem.</summary>
    public static string TextFor(string problem) => $"Progress cannot be saved: {problem}.";

    private void Update()
    {
        if (_shown is not null)
        {
            if (_runtime.Clock.RealTimeSinceStartup < _hideAt) return;
            _runtime.Destroy(_shown);
            _shown = null;
            return;
        }
        if (_told || _runtime.Settings.SaveProblem is not { } problem) return;
        _told = true;
        _shown = Build(TextFor(problem));
        _hideAt = _runtime.Clock.RealTimeSinceStartup + ShownSeconds;
    }

    private SceneObject Build(string message)
    {
        var canvas = UIObjects.CreateCanvas(_runtime, ObjectName, sortingOrder: short.MaxValue);
        _runtime.Scenes.MarkSurviveLoad(canvas.SceneObject);
        var panel = UIObjects.CreateImage(canvas.Node, "Panel").At(new Vector2(1000, 220), new Vector2(0, -40), new Vector2(0.5f, 1f));
        panel.Color = new Color(0.12f, 0.1f, 0.1f, 0.88f);
        panel.raycastTarget = false;
        var text = UIObjects.CreateText(panel.Node, "Text", message, 40);
        text.Rect.SetStretch(30, 20, 30, 20);
        text.Alignment = TextAlign.Center;
        text.VerticalAlignment = TextVerticalAlign.Middle;
        text.Color = Color.White;
        // A reason may carry a long path: the text shrinks to fit rather than spilling out.
        text.BestFit = true;
        text.MinSize = 20;
        text.MaxSize = 40;
        text.raycastTarget = false;
        return canvas.SceneObject;
    }
}
