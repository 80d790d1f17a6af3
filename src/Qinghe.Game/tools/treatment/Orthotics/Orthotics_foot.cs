using System.Collections;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Sits on the foot's crooked-toe symptom and owns its pictures: the crooked toe, the straight one that
/// fades in over it once the brace has done its work, and the red highlight under the toe.
/// </summary>
public sealed class Orthotics_foot : Behaviour
{
    public Action<ToolManager>? OnStart;
    public Action? OnEnd;
    /// <summary>[0] the crooked toe, [1] the straight toe; any further ones start hidden.</summary>
    public List<SpriteRenderer> sprites = new();
    public Color transparent = new(1, 1, 1, 0);
    public Color no_transparent = new(1, 1, 1, 1);
    public float change_time = 3f;
    public float wait_time = 1f;
    public SpriteRenderer? red;

    protected override void Awake() => OnStart = DoStart;

    protected override void OnEnable()
    {
        for (int i = 0; i < sprites.Count; i++) sprites[i].Color = i == 0 ? no_transparent : transparent;
        if (red is not null) red.Color = no_transparent;
    }

    protected override void OnDisable() => StopAllRoutines();

    public void DoStart(ToolManager tool) => StartRoutine(Change());

    private IEnumerator Change()
    {
        if (sprites.Count == 0)
        {
            OnEnd?.Invoke();
            yield break;
        }
        sprites[0].TweenFade(0, change_time).SetLink(SceneObject);
        if (sprites.Count > 1) sprites[1].TweenFade(1, change_time).SetLink(SceneObject);
        yield return Wait.Seconds(change_time);
        yield return Wait.Seconds(wait_time);
        OnEnd?.Invoke();
    }

    public void SetLayerName(string name)
    {
        foreach (var s in sprites) s.SortingLayerName = name;
    }

    public void Fade(float time)
    {
        red?.TweenFade(0, time).SetLink(SceneObject);
    }
}
