/*
 * Turns a press or drag on the track into a value and shows it with the fill and knob. Both
 * pointer events go through Follow, which sets Value and then calls changed; assigning Value from
 * code calls nothing.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A horizontal slider 0..1: press or drag along its track; it reports each new value.</summary>
public sealed class VolumeSlider : Behaviour, IPointerDownHandler, IDragHandler
{
    public UIRect? track;
    public Image? fill;
    public UIRect? knob;
    public Action<float>? changed;
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp lets NaN through, so it is replaced first.
            _value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (fill is not null) fill.FillAmount = _value;
            if (knob is not null && track is not null)
                knob.Node.LocalPosition = new Vector3((_value - 0.5f) * track.Rect.Width, 0, 0);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);
    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    private void Follow(PointerEventData eventData)
    {
        if (track is null || !track.ScreenPointToLocal(eventData.Position, out var local)) return;
        var rect = track.Rect;
        if (rect.Width <= 0) return;
        // With rect.X = -320 and width 640, a local X of 160 gives 0.75. A drag past either end is
        // clamped by the setter, so the clamped _value is reported.
        Value = (local.X - rect.X) / rect.Width;
        changed?.Invoke(_value);
    }
}
