using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// One acne spot beneath the instep's "_acne" node: a red base, a white head, the puncture mark, a
/// burst when pierced and a squeeze-out animation. The needle and the acne swab drive its look.
/// </summary>
public sealed class Acne : Behaviour, IAcneSpot
{
    public enum State { idle = 0, pierce = 1, extrusion = 2, repair = 3 }

    public const float FadeSeconds = 2f;

    public ParticleSystem? effect;
    public Animator? animator;
    public SpriteRenderer? bgcolor;
    public SpriteRenderer? whiteskin;
    public SpriteRenderer? reddot;
    public Color defaultcolor = Color.White;

    /// <summary>The look last set, for the tools' and tests' reading.</summary>
    public State state { get; private set; } = State.idle;

    public void ChangState(State next, bool show)
    {
        state = next;
        switch (next)
        {
            case State.idle:
                Restore(bgcolor); Restore(whiteskin);
                Show(bgcolor, true); Show(whiteskin, true); ShowAnimator(false); ShowEffect(false, false); Show(reddot, false);
                break;
            case State.pierce:
                Restore(bgcolor); Restore(whiteskin);
                Show(bgcolor, true); Show(whiteskin, true); ShowAnimator(false); ShowEffect(true, show); Show(reddot, true);
                break;
            case State.extrusion:
                Restore(bgcolor);
                Show(bgcolor, true); FadeOrHide(whiteskin, show); ShowAnimator(true); ShowEffect(false, false); Show(reddot, false);
                break;
            case State.repair:
                Restore(whiteskin);
                FadeOrHide(bgcolor, show); Show(whiteskin, false); ShowAnimator(false); ShowEffect(false, false); Show(reddot, false);
                break;
        }
    }

    private void Restore(SpriteRenderer? r)
    {
        if (r is null) return;
        r.KillTweens();
        r.Color = defaultcolor;
    }

    private static void Show(SpriteRenderer? r, bool show) => r?.SceneObject.SetActive(show);

    private static void FadeOrHide(SpriteRenderer? r, bool show)
    {
        if (r is null) return;
        r.KillTweens();
        r.SceneObject.SetActive(show);
        if (!show) return;
        var obj = r.SceneObject;
        r.TweenFade(0f, FadeSeconds).OnComplete(() => obj.SetActive(false));
    }

    private void ShowAnimator(bool show)
    {
        if (animator is null) return;
        animator.SceneObject.SetActive(show);
        if (show && animator.HasState(SpotArt.SqueezeState)) animator.Play(SpotArt.SqueezeState);
    }

    /// <summary>Shown and played when <paramref name="play"/>; otherwise hidden.</summary>
    private void ShowEffect(bool shown, bool play)
    {
        if (effect is null) return;
        bool on = shown && play;
        effect.SceneObject.SetActive(on);
        if (on) effect.Play();
    }
}
