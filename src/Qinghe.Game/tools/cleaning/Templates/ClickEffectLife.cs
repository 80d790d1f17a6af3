using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The press effect of a painting tool. The tool shows it when it paints; it emits while the tool keeps
/// painting with the finger down, lets its last particles play out once the painting stops, and then
/// hides, so the tool shows it again at the next stroke.
/// </summary>
public sealed class ClickEffectLife : Behaviour
{
    /// <summary>Seconds after the last painted pixel during which it still emits.</summary>
    public float KeepEmitting = 0.15f;

    private ParticleSystem? _particles;
    private SmearPixels? _tool;

    protected override void OnEnable()
    {
        _particles ??= GetBehaviour<ParticleSystem>();
        _tool ??= GetBehaviourInParent<SmearPixels>();
        _particles?.Play(false);
    }

    protected override void Update()
    {
        bool working = Input.GetMouseButton(0) && _tool is not null && Time.Time - _tool.LastPaintTime <= KeepEmitting;
        if (_particles is null)
        {
            if (!working) SceneObject.SetActive(false);
            return;
        }
        if (working)
        {
            if (!_particles.IsPlaying) _particles.Play(false);
            return;
        }
        if (_particles.IsPlaying) _particles.Stop(false);
        if (!_particles.IsAlive) SceneObject.SetActive(false);
    }
}
