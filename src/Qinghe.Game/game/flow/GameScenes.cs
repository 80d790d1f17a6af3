using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The two scenes: the first scene with the behaviours that live for the whole run, and "Game";
/// each ends with the steps the installers added to the runtime's <see cref="GameSceneBuilders"/>.</summary>
public static class GameScenes
{
    public static readonly Color RoomMint = Color.FromHex("#e8f4ef");

    public static void BuildFirstScene(Runtime runtime)
    {
        runtime.CreateObject("Loading").AddBehaviour<Loading>();
        var data = runtime.CreateObject("GameData");
        data.AddBehaviour<GameData>();
        runtime.Scenes.MarkSurviveLoad(data);
        runtime.Scenes.MarkSurviveLoad(runtime.CreateObject("NumberManager").AddBehaviour<NumberManager>().SceneObject);
        CurtainTemplate.Build(runtime);
        // The services front starts on its own: consent first, then ads, analytics and the account client.
        _ = SDKBinding.Instance;
        GameSceneBuilders.Run(runtime, GameSceneBuilders.Of(runtime).FirstScene);
    }

    public static void BuildGameScene(Runtime runtime)
    {
        // The rig carries the camera moves to the tool box and back.
        var rig = runtime.CreateObject("CameraRig");
        rig.AddBehaviour<Animation>(a => { foreach (var clip in CameraRigClips()) a.AddClip(clip); });
        var mainObj = runtime.CreateObject("Main Camera", rig.Node);
        mainObj.Tag = Camera.MainCameraTag;
        mainObj.Node.LocalPosition = new Vector3(0, 0, -30);
        var main = mainObj.AddBehaviour<Camera>(c => { c.BackgroundColor = RoomMint; c.Depth = 0; });

        var focalObj = runtime.CreateObject("Focal Camera");
        focalObj.Node.LocalPosition = new Vector3(0, 0, -30);
        var focal = focalObj.AddBehaviour<Camera>(c =>
        {
            c.BackgroundColor = null;
            c.Depth = 1;
            c.CullingMask = GameLayers.Mask(GameLayers.Foot, GameLayers.Tool);
        });
        mainObj.AddBehaviour<CameraSize>(s => s.focalCamera = focal);
        mainObj.AddBehaviour<FocalCameraMask>(m => { m.Main = main; m.Focal = focal; });
        var backdropObj = runtime.CreateObject("Banner Backdrop");
        var backdrop = backdropObj.AddBehaviour<Camera>(c =>
        {
            c.Enabled = false;
            c.Depth = -10;
            c.CullingMask = 0;
            c.BackgroundColor = BannerClearance.Floor;
        });
        mainObj.AddBehaviour<BannerClearance>(b => { b.Main = main; b.Focal = focal; b.Backdrop = backdrop; });

        // The spa room behind the foot, large enough for the tallest window shape.
        var room = runtime.CreateObject("Room");
        room.Node.LocalPosition = new Vector3(0, 0, 10);
        room.Node.LocalScale = new Vector3(2.1f, 2.1f, 1);
        room.AddBehaviour<SpriteRenderer>(r => { r.Sprite = runtime.Resources.Load<Sprite>("ui/room_background"); r.SortingLayerName = "Default"; r.SortingOrder = -100; });

        var canvas = UIObjects.CreateCanvas(runtime, "UIRoot", sortingOrder: 0);
        canvas.SceneObject.AddBehaviour<UIManager>();

        runtime.CreateObject("LevelManager").AddBehaviour<LevelManager>();
        var gm = runtime.CreateObject("GameManager").AddBehaviour<GameManager>();
        var win = runtime.CreateObject("EffectWin");
        win.SetActive(false);
        win.AddBehaviour<WinBurst>();
        gm.EffectWin = win;
        GameSceneBuilders.Run(runtime, GameSceneBuilders.Of(runtime).GameScene);
    }

    /// <summary>Rig moves: to the tool box beside the foot, and back to the foot.</summary>
    private static IEnumerable<AnimationClip> CameraRigClips()
    {
        var box = new Vector3(-22, 0, 0);
        yield return new AnimationClipBuilder("CameraToBox").Length(0.8f).Position("", (0, Vector3.Zero), (0.8f, box)).Build();
        yield return new AnimationClipBuilder("ToolBoxCamera").Length(0.01f).Position("", (0, box)).Build();
        yield return new AnimationClipBuilder("FootCamera").Length(0.8f).Position("", (0, box), (0.8f, Vector3.Zero)).Build();
    }
}

/// <summary>While the focal camera is on, the main camera leaves the foot and tools to it, so
/// nothing is drawn twice.</summary>
public sealed class FocalCameraMask : Behaviour
{
    public Camera? Main;
    public Camera? Focal;

    protected override void LateUpdate()
    {
        if (Main is null) return;
        bool focalOn = Focal is not null && !Focal.IsDestroyed && Focal.IsActiveAndEnabled;
        Main.CullingMask = focalOn ? ~FootAndTools : -1;
    }

    // made once: a debug build puts the layers of each call on the heap, every frame the focal camera is on
    private static readonly int FootAndTools = GameLayers.Mask(GameLayers.Foot, GameLayers.Tool);
}
