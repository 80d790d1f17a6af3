using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A room decoration shown together with the start and store screens.</summary>
public sealed class SceneDemo : Behaviour
{
    protected override void Awake() => StartUI.OnStartUI += Show;

    protected override void OnDestroy() => StartUI.OnStartUI -= Show;

    private void Show(bool show)
    {
        // A decoration left behind by an earlier run in this process lets go of the hub.
        if (IsDestroyed || Runtime != Runtime.Current) { StartUI.OnStartUI -= Show; return; }
        SceneObject.SetActive(show);
    }
}
