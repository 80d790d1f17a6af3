using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.ContactSheet;

/// <summary>
/// Watches an autoplayed run and says when a moment worth a picture has come: each screen once, and
/// each tool once it has been at work for a second and a half.
/// </summary>
internal sealed class Moments(Runtime runtime)
{
    private const int ToolWorkFrames = 90, WinFrames = 40;
    // A tool's done moment: the frames after its tick appears on the row.
    private int _doneFrames = -1;
    private readonly GameView _view = new(runtime);
    private readonly HashSet<string> _taken = new(StringComparer.Ordinal);
    private ToolManager? _tool;
    private int _toolFrames, _winFrames, _endFrames;

    public IReadOnlyCollection<string> Taken => _taken;

    /// <summary>The name of the moment this frame shows, when it is one not pictured yet.</summary>
    public string? Now()
    {
        if (_view.StartButton is { } start && start.SceneObject.ActiveInHierarchy && _view.State == GameState.Start) return Once("start screen");
        if (_view.Wash is not null && _view.State == GameState.Playing && _view.CurrentTool is null) return Once("washing");
        var tool = _view.CurrentTool;
        if (tool != _tool) { _tool = tool; _toolFrames = 0; }
        if (tool is not null && ++_toolFrames == ToolWorkFrames) return Once(tool.mode + " at work");
        if (_doneFrames < 0 && runtime.FindBehaviours<ToolImageScript>().Any(t => t.IsDone && t.sparkle is { SceneObject.ActiveSelf: true })) _doneFrames = 0;
        if (_doneFrames >= 0 && ++_doneFrames == 12) return Once("a tool done");
        if (GameManager.instance?.EffectWin is { ActiveSelf: true }) { if (++_winFrames == WinFrames) return Once("win"); }
        else _winFrames = 0;
        if (UIManager.instance?.boxUI is { } box && box.SceneObject.ActiveInHierarchy) return Once("tool box");
        if (UIManager.instance?.storeUI is { } store && store.SceneObject.ActiveInHierarchy) return Once("store");
        _endFrames = _view.EndScreenShowing ? _endFrames + 1 : 0;
        if (_endFrames == 20) return Once("coins flying in");
        if (_view.EndScreenShowing && _view.NextButton is { } next && next.SceneObject.ActiveInHierarchy) return Once("end screen");
        return null;
    }

    private string? Once(string name) => _taken.Add(name) ? name : null;
}
