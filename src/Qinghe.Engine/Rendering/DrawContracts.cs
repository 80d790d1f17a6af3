namespace Qinghe.Engine;

/// <summary>Something in the world that cameras draw (sprites, lines, particles, world-space UI).
/// Cameras sort these by sorting layer, then sorting order, then hierarchy order.</summary>
public interface IWorldDrawable
{
    /// <summary>The object drawn; its layer decides which cameras see it.</summary>
    SceneObject SceneObject { get; }
    /// <summary>The index of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    int SortingLayerIndex { get; }
    /// <summary>The order within the sorting layer, higher on top.</summary>
    int SortingOrder { get; }
    /// <summary>False when there is nothing to draw (disabled, no sprite, fully clear).</summary>
    bool IsVisible { get; }
    /// <summary>Appends this thing's triangles or text, in world space, to the camera's list.</summary>
    void Draw(DrawList list);
}

/// <summary>Adds whole passes after the cameras' passes: the screen-space UI, overlays, dialogs.</summary>
public interface IOverlayDrawSource
{
    /// <summary>Lower draws first.</summary>
    int OverlayOrder { get; }
    /// <summary>Appends this source's passes to the frame.</summary>
    void AddPasses(FrameDrawData frame);
    /// <summary>Does what <see cref="AddPasses"/> does for the game besides drawing (layout, hooks), for a
    /// frame whose passes nobody reads; a source that knows no such split simply draws.</summary>
    void AddNothing(FrameDrawData frame) => AddPasses(frame);
}
