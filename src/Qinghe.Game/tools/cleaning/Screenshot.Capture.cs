using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The capture half of the photo camera: square photos of the foot as PNG bytes, served
/// through <see cref="CameraScreenshot"/>.</summary>
public sealed partial class Screenshot
{
    public const string CameraObjectName = "ScreenshotCamera";
    /// <summary>Most half the photo's side takes in world units: a whole sole, or an upper face to the ankle.</summary>
    public const float PhotoHalfSize = 16f;
    public const float MinPhotoHalfSize = 4f;
    /// <summary>Room left round the foot.</summary>
    public const float PhotoMargin = 1.1f;
    /// <summary>Where the photo looks when no foot is showing.</summary>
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

    /// <summary>Frames the foot that is showing: its drawn parts (not its shadow) with a little room round
    /// them; a foot taller than the photo keeps its toes and loses the end of the leg.</summary>
    private void FrameFoot(Camera camera)
    {
        var bounds = FootBounds();
        Vector2 centre;
        float half;
        if (bounds is { } b)
        {
            half = Math.Clamp(MathF.Max(b.Width, b.Height) / 2f * PhotoMargin, MinPhotoHalfSize, PhotoHalfSize);
            centre = b.Center;
            if (b.Height / 2f * PhotoMargin > half) centre.Y = b.YMax + (PhotoMargin - 1f) * b.Height / 2f - half;
        }
        else
        {
            centre = PhotoCentre;
            half = PhotoHalfSize;
        }
        camera.Node.Position = new Vector3(centre, camera.Node.Position.Z);
        camera.OrthographicSize = half;
    }

    private RectF? FootBounds()
    {
        var level = LevelManager.instance;
        var foot = level is not null && level.Runtime == Runtime ? level.currentLevel?.FootTrans : null;
        IEnumerable<SpriteRenderer> renderers = foot is not null && !foot.SceneObject.IsDestroyed
            ? foot.SceneObject.GetBehavioursInChildren<SpriteRenderer>()
            : Runtime.FindBehaviours<SpriteRenderer>().Where(r => r.SceneObject.Layer == GameLayers.Foot);
        RectF? all = null;
        foreach (var r in renderers)
        {
            if (!r.IsVisible || r.Name == "Shadow" || r.SceneObject.Layer != GameLayers.Foot) continue;
            var b = r.Bounds;
            all = all is { } a ? RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)) : b;
        }
        return all;
    }

    /// <summary>
    /// The photo camera of the scene "Game": it draws the foot alone on the room's mint (never the room's
    /// furniture, the tool box, the UI or the tools)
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
            c.CullingMask = GameLayers.Mask(GameLayers.Foot);
        });
        return obj.AddBehaviour<Screenshot>(s => s.cropCamera = camera);
    }
}
