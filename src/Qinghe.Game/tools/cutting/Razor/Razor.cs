using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The razor smooths the clipped corners of the nails: at the first touch its blade unfolds, then a
/// dashed outline marks each corner in turn; pass the blade over it and the corner is shaved smooth.
/// One unit per corner.
/// </summary>
public sealed class Razor : HandTool
{
    public List<OnychiaLateralis> target = new();
    /// <summary>The folding blade.</summary>
    public SceneObject? _razor;
    public ScopeMonitoring.Rectangle? rectangle;
    private static readonly WaitEndOfFrame EndOfFrame = Wait.EndOfFrame;

    /// <summary>The corner being worked, for anyone watching (the autoplayer reads it).</summary>
    public OnychiaLateralisItem? CurrentItem { get; private set; }

    public override Node? NextTarget => CurrentItem is { } item ? ActiveBelow.First<SpriteRenderer>(item.SceneObject)?.Node ?? item.Node : null;

    public override void Init()
    {
        base.Init();
        currentLevelItem = LevelManager.instance?.currentLevel;
        target = new List<OnychiaLateralis>();
        foreach (var toe in SpritePath?.FindSymptom(ToesSymptom._Trim, InstepSymptom.none) ?? new List<SceneObject>())
            if (ActiveBelow.First<OnychiaLateralis>(toe) is { } nail) target.Add(nail);
        nothingToDo = Items().Count == 0 ? "no clipped nail corner to smooth on this foot" : null;
    }

    public override void OnInit() => base.OnInit();

    /// <summary>Every corner, toe by toe, in order.</summary>
    public List<OnychiaLateralisItem> Items() => target.SelectMany(t => ActiveBelow.All<OnychiaLateralisItem>(t.SceneObject)).ToList();

    /// <summary>Announces one unit per corner and counts one per corner, so the icon ends full.</summary>
    public override void OnStartTool(int max)
    {
        if (!StartCounting(Items().Count)) return;
        StartRoutine(InitRotateTool());
        StartRoutine(Working());
    }

    /// <summary>Turns a node from one local Euler angle to another at every end of frame.</summary>
    public IEnumerator RotateBlade(Node node, Vector3 from, Vector3 to, float speed)
    {
        node.LocalEulerAngles = from;
        float t = 0;
        while (t <= 1)
        {
            yield return EndOfFrame;
            t += Time.DeltaTime * speed;
            node.LocalEulerAngles = from + (to - from) * MathF.Min(t, 1);
        }
        node.LocalEulerAngles = to;
    }

    private IEnumerator Working()
    {
        var items = Items();
        if (_razor is not null) _razor.Node.LocalEulerAngles = new Vector3(0, -90, 0);
        yield return FlyIn(items.FirstOrDefault()?.Node);
        yield return EndOfFrame;
        while (!InputUnified.IsTouching) yield return EndOfFrame;
        if (_razor is not null) yield return RotateBlade(_razor.Node, new Vector3(0, -90, 0), Vector3.Zero, 1);

        foreach (var toe in target)
        {
            foreach (var item in ActiveBelow.All<OnychiaLateralisItem>(toe.SceneObject))
            {
                CurrentItem = item;
                var picture = ActiveBelow.First<SpriteRenderer>(item.SceneObject);
                CameraSize.OnChangePosition?.Invoke(item.Node, 0, null);
                bool built = false;
                if (picture is not null)
                {
                    rectangle = new ScopeMonitoring.Rectangle(picture.Node, out built);
                    if (built) Outline(rectangle);
                }
                if (built)
                    while (!rectangle!.IsPointInRectangle(ToolPoint)) yield return EndOfFrame;

                Following = false;
                Node.Position += item.Node.Position - (ToolTrans ?? Node).Position;
                Play(Sounds?.ShaveNail);
                yield return EndOfFrame;
                // The blade takes the corner: it is smooth now.
                picture?.TweenFade(0, 0.35f).SetLink(item.SceneObject);
                dashedLine?.SetHide();
                Following = true;
                FinishOne(1);
            }
        }
        CurrentItem = null;
        yield return FlyOut(new Vector3(-15, 0, 0));
        currentLevelItem?.NextTool();
    }
}
