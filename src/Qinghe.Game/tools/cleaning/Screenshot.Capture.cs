using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The capture half of the photo camera: square photos of the foot as PNG bytes, served
/// through <see cref="CameraScreenshot"/>.</summary>
public sealed partial class Screenshot
{
    public const string CameraObjectName = "ScreenshotCamera";
    /// <summary>Half the photo's side in world units: the whole foot from heel (or ankle) to toes.</summary>
    public const float PhotoHalfSize = 15.5f;
    /// <summary>The photo's centre relative to the foot's node.</summary>
    public static readonly Vector2 PhotoCentre = new(0.5f, -1f);

    /// <summary>Set from the object's camera when not given.</summary>
    public Camera? cropCamera;

    private Action<RectInt, Action<byte[]>>? _hub;

    protected override void Awake()
    {
        cropCamera ??= GetBehaviour<Camera>();
        _hub = CameraCapture;
        CameraScreenshot = _hub;
    }

    protected override void OnDestroy()
    {
        // A hub left pointing at a destroyed camera would swallow the next scene's photos.
        if (CameraScreenshot == _hub) CameraScreenshot = null;
    }

    public void CameraCapture(RectInt rect, Action<byte[]> action)
    {
        if (!SceneObject.ActiveInHierarchy) { Log.Warning("The photo camera is hidden; no photo is taken."); return; }
        StartRoutine(OnCameraCapture(rect, action));
    }

    private IEnumerator OnCameraCapture(RectInt rect, Action<byte[]> action)
    {
        yield return Wait.EndOfFrame;
        if (cropCamera is null || cropCamera.IsDestroyed) { Log.Warning("The photo camera has no camera."); yield break; }
        cropCamera.SceneObject.SetActive(true);
        FrameFoot(cropCamera);
        // The engine draws the camera in the next render phase and encodes the PNG off the main loop;
        // a failed photo (logged by the engine) hands nothing over.
        SceneRenderer.Of(Runtime).Capture.Capture(cropCamera, rect, bytes =>
        {
            if (bytes is not null) action?.Invoke(bytes);
        });
    }

    /// <summary>Centres the photo on the running level's foot (the world origin before there is one).</summary>
    private static void FrameFoot(Camera camera)
    {
        var foot = LevelManager.instance?.currentLevel?.FootTrans;
        var centre = foot is not null && !foot.SceneObject.IsDestroyed ? new Vector2(foot.Position.X, foot.Position.Y) : Vector2.Zero;
        centre += PhotoCentre;
        camera.Node.Position = new Vector3(centre, camera.Node.Position.Z);
        camera.OrthographicSize = PhotoHalfSize;
    }

    /// <summary>
    /// The photo camera of the scene "Game": it draws the room and the foot (never the UI or the tools)
    /// only when asked, so it is kept switched off and takes no part in the screen's drawing.
    /// </summary>
    public static Screenshot CreateCamera(Runtime runtime)
    {
        var obj = runtime.CreateObject(CameraObjectName);
        obj.Node.Position = new Vector3(PhotoCentre, -30);
        var camera = obj.AddBehaviour<Camera>(c =>
        {
            c.Enabled = false;
            c.OrthographicSize = PhotoHalfSize;
            c.BackgroundColor = GameScenes.RoomMint;
            c.CullingMask = GameLayers.Mask(GameLayers.Default, GameLayers.Foot);
        });
        return obj.AddBehaviour<Screenshot>(s => s.cropCamera = camera);
    }
}
