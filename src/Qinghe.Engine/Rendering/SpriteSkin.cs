using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Bends the sprite of the <see cref="SpriteRenderer"/> on the same object with a chain of bone
/// nodes: the picture becomes a strip of quads along the chain, each corner weighted to its two
/// nearest bones, and follows the bones as they turn and move (the dead-skin flaps).
/// </summary>
public sealed class SpriteSkin : Behaviour
{
    private const int MaxSegments = 64;
    private readonly List<Node> _bones = new();
    private Matrix4x4[] _bindToBone = [];
    private Matrix4x4[] _skin = [];
    private Vector2[] _bindPositions = [];
    private Vector2[] _boneEnds = [];
    private bool _bound;

    // The strip mesh, rebuilt when the picture changes.
    private Vector3[] _restPositions = [];
    private Vector2[] _uvs = [];
    private int[] _boneA = [], _boneB = [];
    private float[] _weightA = [];
    private int[] _indices = [];
    private DrawVertex[] _vertices = [];
    private (Sprite? Sprite, RectF Local, RectF UV, int Segments) _meshKey;

    /// <summary>The bone nodes, root first. The rest pose is taken when they are set.</summary>
    public IReadOnlyList<Node> Bones => _bones;

    /// <summary>The first bone, or null.</summary>
    public Node? RootBone => _bones.Count > 0 ? _bones[0] : null;

    /// <summary>Quads along the chain per bone (more bends more smoothly).</summary>
    public int SegmentsPerBone { get; set; } = 6;

    /// <summary>Sets the bones (root first) and takes their present pose as the rest pose.</summary>
    public void SetBones(IEnumerable<Node> bones)
    {
        _bones.Clear();
        foreach (var b in bones) if (b is not null) _bones.Add(b);
        Rebind();
    }

    /// <summary>Takes the bones' present pose, relative to this object, as the pose in which the picture is unbent.</summary>
    public void Rebind()
    {
        int n = _bones.Count;
        _bindToBone = new Matrix4x4[n];
        _skin = new Matrix4x4[n];
        _bindPositions = new Vector2[n];
        _boneEnds = new Vector2[n];
        var toLocal = Node.WorldToLocal;
        for (int i = 0; i < n; i++)
        {
            Matrix4x4.Invert(_bones[i].LocalToWorld, out var inverseBone);
            _bindToBone[i] = Node.LocalToWorld * inverseBone;
            var p = Vector3.Transform(_bones[i].Position, toLocal);
            _bindPositions[i] = new Vector2(p.X, p.Y);
        }
        for (int i = 0; i < n; i++)
        {
            if (i + 1 < n) { _boneEnds[i] = _bindPositions[i + 1]; continue; }
            // The last bone reaches along its own x axis as far as the bone before it did.
            float length = n > 1 ? Vector2.Distance(_bindPositions[i - 1], _bindPositions[i]) : 0.5f;
            var tip = Vector3.Transform(_bones[i].TransformPoint(Vector3.UnitX * length / MathF.Max(1e-6f, _bones[i].LossyScale.X)), toLocal);
            _boneEnds[i] = new Vector2(tip.X, tip.Y);
        }
        _bound = n > 0;
        _meshKey = default;
    }

    /// <summary>Appends the bent picture; false when there is nothing to bend with (the renderer then draws it flat).</summary>
    internal bool Draw(SpriteRenderer renderer, DrawList list)
    {
        if (!Prepare(renderer)) return false;
        var color = renderer.Color;
        for (int v = 0; v < _restPositions.Length; v++) _vertices[v] = new DrawVertex(Bend(v), _uvs[v], color);
        list.AddTriangles(renderer.Sprite!.Texture, _vertices, _indices);
        return true;
    }

    internal bool TryGetBounds(SpriteRenderer renderer, out RectF bounds)
    {
        bounds = default;
        if (!Prepare(renderer)) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int v = 0; v < _restPositions.Length; v++)
        {
            var p = Bend(v);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        bounds = RectF.FromMinMax(min, max);
        return true;
    }

    private bool Prepare(SpriteRenderer renderer)
    {
        if (!_bound || renderer.Sprite is not { } sprite) return false;
        for (int i = 0; i < _bones.Count; i++)
        {
            if (_bones[i].SceneObject.IsDestroyed) return false;
            _skin[i] = _bindToBone[i] * _bones[i].LocalToWorld;
        }
        var key = (sprite, renderer.LocalBounds, renderer.UVWithFlips(sprite), SegmentsPerBone * _bones.Count);
        if (key != _meshKey) BuildMesh(key.Item2, key.Item3);
        _meshKey = key;
        return true;
    }

    private Vector3 Bend(int v)
    {
        var rest = _restPositions[v];
        float wa = _weightA[v];
        var a = Vector3.Transform(rest, _skin[_boneA[v]]);
        if (wa >= 1f) return a;
        var b = Vector3.Transform(rest, _skin[_boneB[v]]);
        return a * wa + b * (1f - wa);
    }

    private void BuildMesh(RectF local, RectF uv)
    {
        // The strip runs along the chain's main direction, across the whole picture.
        var dir = _bones.Count > 1 ? _bindPositions[^1] - _bindPositions[0] : _boneEnds[0] - _bindPositions[0];
        bool alongX = MathF.Abs(dir.X) >= MathF.Abs(dir.Y);
        int segments = Math.Clamp(SegmentsPerBone * _bones.Count, 1, MaxSegments);
        int count = (segments + 1) * 2;
        _restPositions = new Vector3[count];
        _uvs = new Vector2[count];
        _boneA = new int[count];
        _boneB = new int[count];
        _weightA = new float[count];
        _vertices = new DrawVertex[count];
        _indices = new int[segments * 6];

        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments;
            for (int side = 0; side < 2; side++)
            {
                int v = s * 2 + side;
                float fx = alongX ? t : side, fy = alongX ? side : t;
                var p = new Vector2(local.X + fx * local.Width, local.Y + fy * local.Height);
                _restPositions[v] = new Vector3(p, 0);
                _uvs[v] = new Vector2(uv.X + fx * uv.Width, uv.Y + fy * uv.Height);
                Weigh(p, out _boneA[v], out _boneB[v], out _weightA[v]);
            }
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = s * 2 + 1, c = s * 2 + 3, d = s * 2 + 2;
            _indices[s * 6 + 0] = a; _indices[s * 6 + 1] = d; _indices[s * 6 + 2] = c;
            _indices[s * 6 + 3] = a; _indices[s * 6 + 4] = c; _indices[s * 6 + 5] = b;
        }
    }

    /// <summary>The two bones nearest to a rest point, with inverse-square distance weights.</summary>
    private void Weigh(Vector2 p, out int first, out int second, out float firstWeight)
    {
        first = 0; second = 0;
        float d1 = float.MaxValue, d2 = float.MaxValue;
        for (int i = 0; i < _bones.Count; i++)
        {
            float d = DistanceToSegment(p, _bindPositions[i], _boneEnds[i]);
            if (d < d1) { second = first; d2 = d1; first = i; d1 = d; }
            else if (d < d2) { second = i; d2 = d; }
        }
        if (_bones.Count == 1 || d2 == float.MaxValue) { firstWeight = 1f; return; }
        float w1 = 1f / (d1 * d1 + 1e-6f), w2 = 1f / (d2 * d2 + 1e-6f);
        firstWeight = w1 / (w1 + w2);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
