using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The box prop beside the foot: every tool in its place, and the taking-out of the next foot's tools.</summary>
public sealed class ToolBox : Behaviour
{
    public const float TakeOutPause = 0.3f;

    public List<ToolBoxItem> toolBoxItems = new();
    /// <summary>Takes the camera back to the foot once the tools are out.</summary>
    public bool returnCamera = true;

    /// <summary>The take-out sequence in progress, if any.</summary>
    public Routine? Using { get; private set; }

    private Camera? _hiddenFocal;

    protected override void Awake()
    {
        // Hidden before its places are made: a place's pictures are made only once it is shown.
        SceneObject.SetActive(false);
        if (toolBoxItems.Count == 0) toolBoxItems = ToolBoxTemplate.BuildItems(Runtime, Node);
        ToolBoxUI.OnToolBoxUI += Open;
        ToolBoxUI.OnToolBoxUser += OnUser;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        RestoreFocal();
    }

    protected override void OnDisable() => RestoreFocal();

    // The focal camera draws the foot and the tools over everything; while the rig is away at the box
    // it stays off, so the box is seen and not the foot floating over it.
    protected override void LateUpdate()
    {
        var main = Camera.Main;
        var focal = CameraSize.instance?.focalCamera;
        if (main is null || focal is null || focal.IsDestroyed) return;
        bool away = new Vector2(main.Node.Position.X, main.Node.Position.Y).Length() > 0.25f;
        if (away && focal.Enabled)
        {
            focal.Enabled = false;
            _hiddenFocal = focal;
        }
        else if (!away) RestoreFocal();
    }

    private void RestoreFocal()
    {
        if (_hiddenFocal is { IsDestroyed: false } focal) focal.Enabled = true;
        _hiddenFocal = null;
    }

    private void Unsubscribe()
    {
        ToolBoxUI.OnToolBoxUI -= Open;
        ToolBoxUI.OnToolBoxUser -= OnUser;
    }

    // A box left behind by an earlier run in this process lets go of the hubs.
    private bool Stale()
    {
        if (!IsDestroyed && Runtime == Runtime.Current) return false;
        Unsubscribe();
        return true;
    }

    public void Open(bool show)
    {
        if (Stale()) return;
        // Each place is set before the box shows, so only the picture it shows is made.
        if (show) foreach (var item in toolBoxItems) item.Init();
        SceneObject.SetActive(true);
    }

    public void OnUser(List<LevelToolClass> tools)
    {
        if (Stale()) return;
        // The box hides itself at creation; the sequence needs it shown.
        foreach (var item in toolBoxItems) item.Init();
        SceneObject.SetActive(true);
        Using = StartRoutine(UseTools(tools.ToList()));
    }

    private IEnumerator UseTools(List<LevelToolClass> tools)
    {
        foreach (var tool in tools)
            foreach (var item in toolBoxItems)
            {
                if (item.toolMode != tool.toolMode) continue;
                item.User();
                yield return Wait.Seconds(TakeOutPause);
            }
        yield return null;
        if (returnCamera) Camera.Main?.GetBehaviourInParent<Animation>()?.Play("FootCamera");
        Using = null;
    }
}
