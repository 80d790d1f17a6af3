using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Emits sprites that fly, fall and fade: a steady rate plus bursts per cycle, each particle with a
/// speed, a direction within a spread, gravity, a life, a size that can shrink or grow, and a fade.
/// Advances with game time, or real time with <see cref="UseUnscaledTime"/>; <see cref="Simulate"/>
/// steps it by hand (and pauses it, so it is not advanced twice).
/// </summary>
public sealed class ParticleSystem : Behaviour, IWorldDrawable
{
    private const float MaxStep = 1f / 30f;
    private Particle[] _particles = new Particle[32];
    private DrawVertex[] _vertices = new DrawVertex[128];
    private int[] _indices = new int[192];
    private float _cycleTime;
    private float _rateCarry;
    private bool _emitting;
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex;
    private float _duration = 5f;
    private bool _playing;
    private bool _controlled; // played, stopped or stepped by hand before the first frame

    /// <summary>The picture of each particle; null draws plain squares of the start colour.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Starts emitting on the first frame.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Starts the cycle again when it ends.</summary>
    public bool Loop { get; set; } = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get => _duration; set => _duration = MathF.Max(0.01f, value); }
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Particles emitted at once at times of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>Seconds each new particle lives.</summary>
    public MinMax StartLifetime { get; set; } = 1f;
    /// <summary>World units per second.</summary>
    public MinMax StartSpeed { get; set; } = 2f;
    /// <summary>World units across.</summary>
    public MinMax StartSize { get; set; } = 0.3f;
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;
    /// <summary>Colour of each new particle.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Direction of emission in degrees in the emitter's space (90 is up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full width in degrees of the cone particles leave in (360 for all around).</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Radius in world units of the disc particles start in.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>The most particles alive at once; more are not emitted.</summary>
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Whether particles move with the emitter or stay where they were emitted.</summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    /// <summary>Advance on real time, so the effect moves while the game's time is stopped.</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>A tint over every particle.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The sorting layer by name.</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; _sortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName); }
    }

    /// <inheritdoc/>
    public int SortingLayerIndex => _sortingLayerIndex;
    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    /// <summary>Played and not stopped, while emitting or with particles alive.</summary>
    public bool IsPlaying => _playing && IsAlive;
    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => _emitting || ParticleCount > 0;
    /// <summary>Particles alive now.</summary>
    public int ParticleCount { get; private set; }
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;
    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <inheritdoc/>
    public bool IsVisible => IsActiveAndEnabled && ParticleCount > 0;

    /// <summary>Plays when it is to play on awake.</summary>
    protected override void Start()
    {
        if (PlayOnAwake && !_controlled) Play(false);
    }

    /// <summary>Emits and ages the particles by the frame time.</summary>
    protected override void Update()
    {
        // Stopped systems still let their live particles play out.
        if (IsPaused || ParticleCount == 0 && !(_playing && _emitting)) return;
        Advance(UseUnscaledTime ? Runtime.Clock.UnscaledDeltaTime : Runtime.Clock.DeltaTime);
    }

    /// <summary>Starts (or resumes) emitting, here and in the systems below unless told not to.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p =>
        {
            if (!p._playing || !p._emitting) { p._cycleTime = 0; p._rateCarry = 0; }
            p._playing = true;
            p._controlled = true;
            p.IsPaused = false;
            p._emitting = true;
        });
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, clear ? StopAndClear : StopEmitting);

    // Made once: a lambda reading `clear` would be a new object on every stop.
    private static readonly Action<ParticleSystem> StopEmitting = static p =>
    {
        p._emitting = false;
        p._playing = false;
        p._controlled = true;
        p.IsPaused = false;
    };

    private static readonly Action<ParticleSystem> StopAndClear = static p =>
    {
        StopEmitting(p);
        p.ParticleCount = 0;
    };

    /// <summary>Holds everything where it is.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => { p.IsPaused = true; p._controlled = true; });

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.ParticleCount = 0);

    /// <summary>Advances by <paramref name="seconds"/> now and leaves the system paused; with
    /// <paramref name="restart"/> it starts over first.</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = false)
    {
        ForEach(withChildren, p =>
        {
            if (restart) { p.ParticleCount = 0; p._cycleTime = 0; p._rateCarry = 0; p._emitting = true; }
            else if (!p._playing && !p.IsPaused) { p._emitting = true; p._cycleTime = 0; }
            p._playing = true;
            p._controlled = true;
            p.IsPaused = true;
            p.Advance(seconds);
        });
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren) return;
        _family.Clear();
        SceneObject.GetBehavioursInChildren(_family, includeInactive: true);
        foreach (var child in _family)
            if (child != this) action(child);
        _family.Clear();
    }

    // The systems below, gathered into a kept list when played or stopped together.
    private readonly List<ParticleSystem> _family = new();

    private void Advance(float seconds)
    {
        if (!(seconds > 0)) return;
        while (seconds > 0)
        {
            float step = MathF.Min(seconds, MaxStep);
            Move(step);
            if (_emitting) EmitOver(step);
            seconds -= step;
        }
    }

    private void Move(float dt)
    {
        int alive = 0;
        for (int i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.Position += new Vector3(p.Velocity * dt, 0);
            p.Rotation += p.AngularVelocity * dt;
            _particles[alive++] = p;
        }
        ParticleCount = alive;
    }

    private void EmitOver(float dt)
    {
        float from = _cycleTime, to = MathF.Min(_cycleTime + dt, Duration);
        foreach (var burst in Bursts)
            if (burst.Time >= from && burst.Time < to)
                Emit(Runtime.Random.Range(burst.MinCount, burst.MaxCount + 1));
        _rateCarry += RateOverTime * (to - from);
        int n = (int)_rateCarry;
        _rateCarry -= n;
        Emit(n);
        _cycleTime = to;
        if (_cycleTime < Duration) return;
        if (Loop) _cycleTime = 0;
        else _emitting = false;
    }

    private void Spawn()
    {
        if (ParticleCount >= MaxParticles) return;
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        var random = Runtime.Random;
        float angle = (Direction + random.Range(-Spread * 0.5f, Spread * 0.5f)) * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        var start = Vector3.Zero;
        if (ShapeRadius > 0)
        {
            float a = random.Range(0f, MathF.Tau), r = ShapeRadius * MathF.Sqrt(random.Value);
            start = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        if (SimulationSpace == ParticleSpace.World)
        {
            dir = Node.TransformDirection(dir);
            start = Node.TransformPoint(start);
        }
        float speed = StartSpeed.Pick(random);
        _particles[ParticleCount++] = new Particle
        {
            Position = start,
            Velocity = new Vector2(dir.X, dir.Y) * speed,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            StartSize = StartSize.Pick(random),
            Rotation = StartRotation.Pick(random),
            AngularVelocity = AngularVelocity.Pick(random),
            StartColor = StartColor,
        };
    }

    /// <inheritdoc/>
    public void Draw(DrawList list)
    {
        int n = ParticleCount;
        if (n == 0) return;
        if (_vertices.Length < n * 4) Array.Resize(ref _vertices, n * 4);
        if (_indices.Length < n * 6) Array.Resize(ref _indices, n * 6);
        var uv = Sprite?.UV ?? new RectF(0, 0, 1, 1);
        var aspect = Sprite is { } s ? s.Size.Y / MathF.Max(1e-6f, s.Size.X) : 1f;
        var toWorld = SimulationSpace == ParticleSpace.Local ? Node.LocalToWorld : Matrix4x4.Identity;
        int q = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            float t = p.NormalizedAge;
            float size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
            var color = p.StartColor * Tint;
            if (FadeOut) color = color.WithAlpha(color.A * (1f - t));
            if (size <= 0 || color.A <= 0) continue;
            float hw = size * 0.5f, hh = size * 0.5f * aspect;
            float rad = p.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var center = Vector3.Transform(p.Position, toWorld);
            Vector3 Corner(float x, float y) => center + new Vector3(x * cos - y * sin, x * sin + y * cos, 0);
            int v = q * 4;
            _vertices[v] = new DrawVertex(Corner(-hw, -hh), new Vector2(uv.X, uv.Y), color);
            _vertices[v + 1] = new DrawVertex(Corner(hw, -hh), new Vector2(uv.XMax, uv.Y), color);
            _vertices[v + 2] = new DrawVertex(Corner(hw, hh), new Vector2(uv.XMax, uv.YMax), color);
            _vertices[v + 3] = new DrawVertex(Corner(-hw, hh), new Vector2(uv.X, uv.YMax), color);
            int k = q * 6;
            _indices[k] = v; _indices[k + 1] = v + 1; _indices[k + 2] = v + 2;
            _indices[k + 3] = v; _indices[k + 4] = v + 2; _indices[k + 5] = v + 3;
            q++;
        }
        if (q > 0) list.AddTriangles(Sprite?.Texture, _vertices.AsSpan(0, q * 4), _indices.AsSpan(0, q * 6));
    }
}
