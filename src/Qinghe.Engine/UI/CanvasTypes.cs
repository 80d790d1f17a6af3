namespace Qinghe.Engine;

/// <summary>Where a canvas draws: over everything on the screen, in front of a camera, or in the world.</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>How a screen canvas sizes its pixels: one canvas pixel per screen pixel times a fixed
/// factor, or scaled so the reference resolution fills the screen.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
