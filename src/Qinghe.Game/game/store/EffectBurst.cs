using System.Collections;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A short effect: plays its clip each time it is switched on, then switches itself off.</summary>
public sealed class EffectBurst : Behaviour
{
    public const string Clip = "Burst";
    public float length = 0.9f;

    protected override void OnEnable()
    {
        GetBehaviour<Animation>()?.Play(Clip);
        StartRoutine(HideAfter());
    }

    private IEnumerator HideAfter()
    {
        yield return Wait.Seconds(length);
        SceneObject.SetActive(false);
    }
}
