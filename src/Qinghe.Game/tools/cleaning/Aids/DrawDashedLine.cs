using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The crawling dashed outline that marks where a tool must go next: a closed line through the given
/// points, its dash texture sliding along it one step per frame.
/// </summary>
public sealed partial class DrawDashedLine : Behaviour
{
    public const float Width = 0.3f;
    public const float CornerPush = 0.2f;
    public const float MaxOffset = 9999f;

    /// <summary>The dash material; a white dash is made when the template gives none.</summary>
    public Material? _material;
    public SceneObject? line;
    public LineRenderer? m_line;
    public Vector2 offset;
    /// <summary>Texture offset added per frame (0 to 0.2).</summary>
    public float offset_speed = 0.05f;

    protected override void OnEnable() => offset = Vector2.Zero;

    protected override void Update()
    {
        if (_material is null || offset_speed == 0) return;
        _material.MainTextureOffset = offset;
        if (offset.X > MaxOffset) offset.X = 0;
        else offset.X += offset_speed;
    }

    /// <summary>Draws a closed line through <paramref name="points"/> (world space).</summary>
    public void OnDraw(IReadOnlyList<Vector3> points)
    {
        if (!SceneObject.Exists(line)) line = Runtime.CreateObject("DashedLine");
        if (m_line is null || m_line.IsDestroyed || line!.GetBehaviour<LineRenderer>() is null)
        {
            _material ??= DefaultMaterial();
            var material = _material;
            m_line = line!.AddBehaviour<LineRenderer>(r =>
            {
                r.Loop = true;
                r.UseWorldSpace = true;
                r.TextureMode = LineTextureMode.Tile;
                r.Material = material;
                r.SortingLayerName = "Tool";
                r.SortingOrder = 0;
                r.StartWidth = Width;
                r.EndWidth = Width;
                r.NumCornerVertices = 90;
            });
            line.Node.SetParent(Node, keepWorldPose: true);
        }
        // Drawn by whichever camera shows the foot and the tools: the focal camera leaves the UI
        // layer to the unzoomed main camera, where the outline would miss its target.
        line!.Layer = GameLayers.Tool;
        line.SetActive(true);
        m_line.PositionCount = points.Count;
        for (int i = 0; i < points.Count; i++) m_line.SetPosition(i, points[i]);
    }

    /// <summary>Outlines a box given by its corners, each pushed 0.2 outwards, top-left first, clockwise.</summary>
    public void SetLine(Vector2 leftTop, Vector2 rightTop, Vector2 rightBottom, Vector2 leftBottom) => OnDraw(
    [
        new Vector3(leftTop + new Vector2(-CornerPush, CornerPush), 0),
        new Vector3(rightTop + new Vector2(CornerPush, CornerPush), 0),
        new Vector3(rightBottom + new Vector2(CornerPush, -CornerPush), 0),
        new Vector3(leftBottom + new Vector2(-CornerPush, -CornerPush), 0),
    ]);

    public void SetHide()
    {
        if (SceneObject.Exists(line)) line!.SetActive(false);
    }

    /// <summary>White dashes edged in mint, half a unit on and half off, readable on skin and on the room.</summary>
    public static Material DefaultMaterial()
    {
        var texture = new Texture2D(16, 6, "dashed_line") { WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        var edge = Color.FromHex("#5fb89a").ToColor32();
        var clear = new Color32(255, 255, 255, 0);
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                texture.SetPixel32(x, y, x >= 8 ? clear : y is 0 or 5 ? edge : new Color32(255, 255, 255, 255));
        texture.ApplyAll();
        return new Material(texture, "DashedLine");
    }
}
