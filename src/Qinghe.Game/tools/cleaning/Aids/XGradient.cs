using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A colour animation on a UI element that exposes its current colour.</summary>
public interface IColorTween
{
    Color CurrentColor { get; }
}

/// <summary>An alpha animation on a UI element that exposes its current alpha.</summary>
public interface IAlphaTween
{
    float CurrentAlpha { get; }
}

/// <summary>
/// A vertical two-colour gradient on a UI element. A colour animation on the element drives the top
/// colour, an alpha animation the alpha of both. A flat element takes the top colour.
/// </summary>
public sealed class XGradient : VerticalGradient
{
    public Color32 topColor { get => TopColor; set => TopColor = value; }
    public Color32 bottomColor { get => BottomColor; set => BottomColor = value; }

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var b in SceneObject.Behaviours)
        {
            if (b.IsDestroyed) continue;
            if (b is IColorTween colour) topColor = colour.CurrentColor.ToColor32();
            if (b is IAlphaTween fade)
            {
                byte a = (byte)Math.Clamp(MathF.Round(fade.CurrentAlpha * 255f), 0, 255);
                topColor = topColor with { A = a };
                bottomColor = bottomColor with { A = a };
            }
        }
        base.ModifyMesh(mesh);
    }
}
