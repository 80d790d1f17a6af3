namespace Qinghe.Engine;

#pragma warning disable CS1591 // the values are the ones the summaries name, in their order
/// <summary>Where a canvas draws: over everything on the screen, in front of a camera, or in the world.</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>How a screen canvas sizes its pixels: one canvas pixel per screen pixel times a fixed
/// factor, or scaled so the reference resolution fills the screen.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
#pragma warning restore CS1591

/// <summary>What a canvas needs of a camera to stand in front of it and to turn screen points into
/// world rays. The engine's <see cref="Camera"/> is one; tests may pass a stand-in.</summary>
public interface ICanvasCamera
{
    /// <summary>The camera's node: its world position and rotation place the canvas (it looks along +z).</summary>
    Node Node { get; }
    /// <summary>Half the visible height in world units.</summary>
    float OrthographicSize { get; }
    /// <summary>The world point under a screen point (virtual pixels); z is the distance in front of the camera.</summary>
    System.Numerics.Vector3 ScreenToWorldPoint(System.Numerics.Vector3 screenPoint);
    /// <summary>The screen point (virtual pixels) of a world point; z is the distance in front of the camera.</summary>
    System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 worldPoint);
}
