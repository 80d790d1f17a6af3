using Qinghe.Engine;
using Qinghe.Game.StandIns;

namespace Qinghe.Game;

/// <summary>
/// Keeps the work above the banner: while the services front shows one, the main and focal cameras
/// draw into the part of the screen above its strip, so the foot is fitted into the free space and no
/// target of a tool ever sits under the advert. A backdrop fills the strip with the floor's colour
/// until the banner covers it. The change eases in and out rather than jumping.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    private const float EaseSeconds = 0.3f;
    public static readonly Color Floor = Color.FromHex("#e9d3b6");

    public Camera? Main;
    public Camera? Focal;
    public Camera? Backdrop;
    private float _bottom;

    /// <summary>The fraction of the screen's height kept free at the bottom now.</summary>
    public float Bottom => _bottom;

    protected override void LateUpdate()
    {
        float target = BannerShowing() ? ExpressAd.StripHeight / MathF.Max(1f, Input.ScreenHeight) : 0f;
        if (_bottom == target) return;
        float step = Time.UnscaledDeltaTime / EaseSeconds * (ExpressAd.StripHeight / 1920f);
        _bottom = _bottom < target ? MathF.Min(target, _bottom + step) : MathF.Max(target, _bottom - step);
        var rect = new RectF(0, _bottom, 1, 1 - _bottom);
        if (Main is not null) Main.Rect = rect;
        if (Focal is not null) Focal.Rect = rect;
        if (Backdrop is not null) Backdrop.Enabled = _bottom > 0f;
    }

    private bool BannerShowing() =>
        SDKBinding.HasInstance && SDKBinding.Instance.BannerIsShowing() && GameManager.instance?.GameState == GameState.Playing;
}
