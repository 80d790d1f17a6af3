namespace Qinghe.Engine;

/// <summary>
/// A mesh effect that colours a UI element from <see cref="BottomColor"/> at its lowest vertex to
/// <see cref="TopColor"/> at its highest. The element's own alpha still applies, so fading the element
/// fades the gradient. A flat element (all vertices at one height) takes the top colour.
/// </summary>
public class VerticalGradient : Behaviour, IMeshModifier
{
    /// <summary>The colour at the top of the rectangle.</summary>
    public Color32 TopColor { get; set; } = new(255, 255, 255, 255);
    /// <summary>The colour at the bottom of the rectangle.</summary>
    public Color32 BottomColor { get; set; } = new(0, 0, 0, 255);

    /// <summary>Colours each vertex by the gradient at its height, keeping its own alpha.</summary>
    public virtual void ModifyMesh(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        if (vertices.Length == 0) return;
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        foreach (var v in vertices)
        {
            low = MathF.Min(low, v.Position.Y);
            high = MathF.Max(high, v.Position.Y);
        }
        float height = high - low;
        Color top = TopColor.ToColor(), bottom = BottomColor.ToColor();
        for (int i = 0; i < vertices.Length; i++)
        {
            float t = height > 1e-6f ? (vertices[i].Position.Y - low) / height : 1f;
            var c = Color.Lerp(bottom, top, t);
            vertices[i].Color = c with { A = c.A * vertices[i].Color.A };
        }
    }
}
