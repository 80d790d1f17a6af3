namespace Qinghe.Engine;

public sealed partial class SceneObject
{
    // UI layout asks every element's parent for its rectangle and canvas, up the tree, several
    // times a frame; a lookup by generic type is a slow cast each time, so the answers are kept
    // until a behaviour comes or goes (or the one kept is destroyed).
    private UIRect? _layoutRect;
    private Canvas? _layoutCanvas;
    private bool _layoutKnown;

    /// <summary>The first live <see cref="Engine.UIRect"/> here, as <c>GetBehaviour&lt;UIRect&gt;()</c> gives it.</summary>
    internal UIRect? LayoutRect
    {
        get
        {
            if (!_layoutKnown || _layoutRect is { IsDestroyed: true } || _layoutCanvas is { IsDestroyed: true }) FindLayout();
            return _layoutRect;
        }
    }

    /// <summary>The first live <see cref="Engine.Canvas"/> here, as <c>GetBehaviour&lt;Canvas&gt;()</c> gives it.</summary>
    internal Canvas? LayoutCanvas
    {
        get
        {
            if (!_layoutKnown || _layoutRect is { IsDestroyed: true } || _layoutCanvas is { IsDestroyed: true }) FindLayout();
            return _layoutCanvas;
        }
    }

    private void FindLayout()
    {
        _layoutRect = null;
        _layoutCanvas = null;
        foreach (var b in _behaviours)
        {
            if (b.IsDestroyed) continue;
            if (_layoutRect is null && b is UIRect r) _layoutRect = r;
            else if (_layoutCanvas is null && b is Canvas c) _layoutCanvas = c;
        }
        _layoutKnown = true;
    }
}
