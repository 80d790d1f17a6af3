using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The scissors snip loose flaps of dead skin along their bones, free end first: a marker shows the
/// next bone; bring the blades to it and they turn across the flap and snip; after the last bone the
/// flap drops away. The icon counts to 5; the bar fills per bone.
/// </summary>
public sealed class Scissors : HandTool
{
    /// <summary>Squared distance from a bone at which the blades take it.</summary>
    public const float ReachSquared = 0.1f;
    public const int AnnouncedCount = 5;

    public List<SceneObject> target = new();
    public Animator? _animator;
    public Node? tips;
    public SpriteRenderer? my_Part;

    /// <summary>The bone the blades are to take next, for anyone watching (the autoplayer reads it).</summary>
    public Node? NextBone { get; private set; }

    public override Node? NextTarget => NextBone;

    protected override void Awake()
    {
        base.Awake();
        _animator ??= GetBehaviour<Animator>();
    }

    public override void Init()
    {
        base.Init();
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._deadskin, true);
        if (target.Count == 0) target = SpritePath?.FindSymptom(ToesSymptom.none, InstepSymptom._deadskin) ?? new List<SceneObject>();
        nothingToDo = target.Count == 0 ? "no loose skin to snip on this foot" : null;
        tips?.SceneObject.SetActive(false);
    }

    public override void OnStartTool(int max)
    {
        if (!StartCounting(AnnouncedCount)) return;
        StartRoutine(GetBones());
        StartRoutine(InitRotateTool());
    }

    private IEnumerator GetBones()
    {
        yield return FlyIn(target.FirstOrDefault()?.Node);
        tips?.SetParent(null, keepWorldPose: true);
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, 0, null);

        foreach (var flap in target)
        {
            var skin = flap.GetBehaviour<SpriteSkin>();
            CameraSize.OnChangePosition?.Invoke(flap.Node, 0, null);
            if (skin is null || skin.Bones.Count == 0) continue;
            int n = skin.Bones.Count;
            for (int i = n - 1; i >= 0; i--)
            {
                var bone = skin.Bones[i];
                NextBone = bone;
                if (tips is not null)
                {
                    tips.SceneObject.SetActive(true);
                    tips.Position = bone.Position;
                }
                while (Vector3.DistanceSquared((ToolTrans ?? Node).Position with { Z = 0 }, bone.Position with { Z = 0 }) >= ReachSquared)
                    yield return null;

                Following = false;
                var turn = bone.EulerAngles + new Vector3(0, 0, 90);
                Node.TweenRotate(turn, 0.5f).SetLink(SceneObject).OnComplete(() =>
                {
                    _animator?.Play("onTrim");
                    Play(Sounds?.CutNail);
                    Play(Sounds?.SnipSkin);
                    tips?.SceneObject.SetActive(false);
                    if (my_Part is not null) { my_Part.SortingLayerName = "Foot"; my_Part.SortingOrder = 29; }
                });
                yield return Wait.Seconds(1f);

                AddToolBar((n - i) / (float)n);
                bone.Rotation = Node.Rotation;
                Following = true;
                if (my_Part is not null) { my_Part.SortingLayerName = "Tool"; my_Part.SortingOrder = 0; }
            }
            NextBone = null;
            flap.Node.TweenMoveY(-10, 5f).SetLink(flap);
            FinishOne(1);
        }

        tips?.SetParent(Node, keepWorldPose: true);
        CameraSize.OnReset?.Invoke(true, null);
        yield return Wait.Seconds(1f);
        yield return FlyOut(new Vector3(-25, 0, 0));
        currentLevelItem?.NextTool();
    }

    /// <summary>Per frame: a little closer while a finger is down off the UI.</summary>
    protected override void Update() => ZoomWhileTouching();
}
