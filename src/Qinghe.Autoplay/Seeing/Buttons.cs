using Qinghe.Engine;

namespace Qinghe.Autoplay;

/// <summary>Finds the buttons a player looks for on a screen.</summary>
public static class Buttons
{
    /// <summary>The shown button of that name under a screen.</summary>
    public static Button? Named(SceneObject? screen, string name)
    {
        if (screen is null || !screen.ActiveInHierarchy) return null;
        var shown = screen.GetBehavioursInChildren<Button>().Where(b => b.IsInteractable()).ToList();
        return shown.FirstOrDefault(b => b.SceneObject.Name == name);
    }

    /// <summary>The biggest shown button under a screen.</summary>
    public static Button? Biggest(SceneObject? screen)
    {
        if (screen is null || !screen.ActiveInHierarchy) return null;
        return screen.GetBehavioursInChildren<Button>()
            .Where(b => b.IsInteractable() && b.GetBehaviour<UIRect>() is not null)
            .OrderByDescending(b => Area(ScreenGeometry.ScreenRect(b.GetBehaviour<UIRect>()!)))
            .FirstOrDefault();
    }

    private static float Area(RectF r) => r.Width * r.Height;
}
