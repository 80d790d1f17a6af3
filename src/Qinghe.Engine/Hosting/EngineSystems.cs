namespace Qinghe.Engine;

/// <summary>Installs every engine system a game needs, in the order the frame relies on.</summary>
public static class EngineSystems
{
    /// <summary>Installs the engine's systems into a run: physics, animation, tweens, UI events, rendering and audio.</summary>
    public static void Install(Runtime runtime)
    {
        // The UI comes first so its pass (and the immediate-mode GUI's) is ready the frame it is drawn.
        var ui = UISystem.Install(runtime);
        var renderer = SceneRenderer.Install(runtime);
        foreach (var source in ui.OverlaySources)
            if (!renderer.OverlaySources.Contains(source)) renderer.Register(source);
        MotionSystems.Install(runtime);
        SaveProblemNotice.Install(runtime);
    }
}
