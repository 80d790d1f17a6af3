using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The win: confetti shot up from both sides of the clean foot, petals drifting down and sparkles
/// twinkling over it, with a bright chime and a pulse, all within the 1.5 seconds before the end
/// screen. Drawn on the tool layer, so the after photo (which sees only the foot) never holds it.
/// Plays once each time its object is shown.
/// </summary>
public sealed class WinBurst : Behaviour
{
    public const float Seconds = 1.45f;
    private const int Confetti = 28, Petals = 8, Sparkles = 9;
    private const float Gravity = -26f;

    private sealed class Piece
    {
        public SceneObject Object = null!;
        public SpriteRenderer Renderer = null!;
        public Vector2 Velocity;
        public float Spin, Delay, Life, Size;
        public bool Twinkles, Drifts;
    }

    private readonly List<Piece> _pieces = new();
    // Its own chance, so the burst never moves the game's seeded draws (rewards, props).
    private Random _chance = new(20240611);
    private float _age = -1f;

    /// <summary>Times the burst has played, for tests and the contact sheet.</summary>
    public int Plays { get; private set; }

    protected override void Awake()
    {
        string[] confetti = ["ui/confetti_mint", "ui/confetti_coral", "ui/confetti_gold"];
        for (int i = 0; i < Confetti; i++) Add($"Confetti{i}", confetti[i % confetti.Length], 3.4f);
        for (int i = 0; i < Petals; i++) Add($"Petal{i}", "ui/petal", 2.8f, drifts: true);
        for (int i = 0; i < Sparkles; i++) Add($"Sparkle{i}", "ui/win_sparkle", 1.5f, twinkles: true);
    }

    private void Add(string name, string sprite, float size, bool twinkles = false, bool drifts = false)
    {
        var obj = Runtime.CreateObject(name);
        obj.Node.SetParent(Node, keepWorldPose: false);
        obj.Layer = GameLayers.Tool;
        var renderer = obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = Runtime.Resources.Load<Sprite>(sprite);
            r.SortingLayerName = "Tool";
            r.SortingOrder = 400;
        });
        obj.SetActive(false);
        _pieces.Add(new Piece { Object = obj, Renderer = renderer, Size = size, Twinkles = twinkles, Drifts = drifts });
    }

    protected override void OnEnable()
    {
        Plays++;
        _age = 0f;
        var area = FootArea();
        int i = 0;
        foreach (var p in _pieces)
        {
            p.Object.SetActive(true);
            p.Spin = Range(-540f, 540f);
            if (p.Twinkles)
            {
                p.Velocity = Vector2.Zero;
                p.Delay = 0.05f + 0.1f * (i % Sparkles) + Range(0f, 0.05f);
                p.Life = 0.6f;
                Place(p, new Vector2(Range(area.X, area.XMax), Range(area.Y + area.Height * 0.2f, area.YMax)));
            }
            else if (p.Drifts)
            {
                p.Velocity = new Vector2(Range(-1.5f, 1.5f), Range(-5f, -3f));
                p.Delay = Range(0f, 0.35f);
                p.Life = Seconds - p.Delay;
                Place(p, new Vector2(Range(area.X, area.XMax), area.YMax + 2f));
            }
            else
            {
                // Two cannons at the foot's lower corners, aiming up and inwards.
                bool left = i % 2 == 0;
                var from = new Vector2(left ? area.X - 0.5f : area.XMax + 0.5f, area.Y + area.Height * 0.12f);
                // A fan of angles and speeds, so the ribbons spread over the whole foot.
                float angle = Range(58f, 86f) * MathF.PI / 180f, speed = Range(20f, 36f);
                p.Velocity = new Vector2((left ? 1f : -1f) * speed * MathF.Cos(angle), speed * MathF.Sin(angle));
                p.Delay = Range(0f, 0.25f);
                p.Life = Seconds - p.Delay;
                Place(p, from);
            }
            p.Renderer.Color = Color.White with { A = 0f };
            i++;
        }
        SourceBase.instance?.PlaySound(GameSounds.Shared.Get("Winner"), 0f);
        VibrationController.instance?.MediumImpact();
    }

    protected override void OnDisable()
    {
        foreach (var p in _pieces) p.Object.SetActive(false);
        _age = -1f;
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        float dt = Time.DeltaTime;
        _age += dt;
        foreach (var p in _pieces)
        {
            float t = _age - p.Delay;
            if (t < 0f || t > p.Life)
            {
                p.Renderer.Color = Color.White with { A = 0f };
                continue;
            }
            float k = t / p.Life;
            if (p.Twinkles)
            {
                // Grows to full, turns a little, and shrinks away.
                float s = MathF.Sin(MathF.PI * k);
                p.Object.Node.LocalScale = new Vector3(p.Size * s, p.Size * s, 1f);
                p.Object.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * 0.8f);
                p.Renderer.Color = Color.White with { A = MathF.Min(1f, 2f * s) };
                continue;
            }
            p.Velocity.Y += Gravity * dt * (p.Velocity.Y < 0 ? 0.35f : 1f); // falling pieces flutter, not drop
            p.Velocity.X *= 1f - 1.2f * dt;
            var pos = p.Object.Node.LocalPosition;
            p.Object.Node.LocalPosition = pos + new Vector3(p.Velocity * dt, 0f);
            float turn = p.Spin * t * MathF.PI / 180f;
            p.Object.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
            // A ribbon turning over shows its edge: its width breathes.
            float flip = 0.35f + 0.65f * MathF.Abs(MathF.Cos(turn * 0.7f));
            p.Object.Node.LocalScale = new Vector3(p.Size * flip, p.Size, 1f);
            p.Renderer.Color = Color.White with { A = MathF.Min(1f, MathF.Min(t / 0.06f, (1f - k) / 0.3f)) };
        }
        if (_age > Seconds + 0.5f) _age = -1f;
    }

    private static void Place(Piece p, Vector2 at)
    {
        p.Object.Node.Position = new Vector3(at, -5f);
        p.Object.Node.LocalScale = new Vector3(p.Size, p.Size, 1f);
    }

    private float Range(float a, float b) => a + (float)_chance.NextDouble() * (b - a);

    // Where the foot is on the screen, or the middle of the room when none shows.
    private RectF FootArea()
    {
        var foot = LevelManager.instance?.currentLevel?.FootTrans;
        RectF? all = null;
        if (foot is not null && !foot.SceneObject.IsDestroyed)
            foreach (var r in foot.SceneObject.GetBehavioursInChildren<SpriteRenderer>())
            {
                if (!r.IsVisible || r.Name == "Shadow") continue;
                var b = r.Bounds;
                all = all is { } a ? RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)) : b;
            }
        var area = all ?? RectF.FromMinMax(new Vector2(-7f, -12f), new Vector2(7f, 10f));
        // Kept on the screen whatever the foot's size.
        return RectF.FromMinMax(Vector2.Max(area.Min, new Vector2(-8.5f, -15f)), Vector2.Min(area.Max, new Vector2(8.5f, 14f)));
    }
}
