using System.Numerics;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Particles born by a rate, by bursts or on demand, moved by their speed and gravity, coloured and sized over their
/// life, and drawn as camera-facing quads (or, in <see cref="ParticleSpace.Screen"/>, as screen quads in the
/// interface pass). Particles live in a pool of <see cref="MaxParticles"/>: nothing is allocated per frame once the
/// system has drawn once. Settings may be changed at any time; new values apply to particles born afterwards.
/// </summary>
public sealed class ParticleSystem : Renderer3D, IScreenDrawable
{
    private Particle[] _particles = [];
    private WorldQuad[] _quads = [];
    private Vertex2D[] _screenVerts = [];
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _screenRegistered;
    private Random _random = new(1);
    private int _seed = 1;
    private int _burstCycle;
    private ParticleSpace _space = ParticleSpace.Local;
    private List<int> _burstFired = new();

    // Main
    /// <summary>Length of one cycle in seconds; emission stops after it unless <see cref="Looping"/>.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; }
    public ParticleRange StartLifetime { get; set; } = 1f;
    public ParticleRange StartSpeed { get; set; } = 1f;
    public ParticleRange StartSize { get; set; } = 0.2f;
    /// <summary>Degrees.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    /// <summary>Times 9.81 units/s² downwards (negative floats up).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Share of its speed a particle loses per second (0 none, 1 all).</summary>
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 100;
    public ParticleSpace SimulationSpace
    {
        get => _space;
        set
        {
            if (_space == value) return;
            _space = value;
            _count = 0;
            SyncScreenLayer();
        }
    }
    /// <summary>Runs on unscaled time (effects that play while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    // Emission
    /// <summary>Whether the rate and the bursts emit; <see cref="Emit"/> works either way.</summary>
    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();

    // Shape
    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBox { get; set; } = Vector3.One;
    /// <summary>The direction particles start along, in the emitter's local axes (screen space: y up).</summary>
    public Vector3 EmitDirection { get; set; } = Vector3.UnitY;

    // Over lifetime
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size; evaluated at the normalised age (0 to 1).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    // Drawing
    public Texture2D? Texture { get; set; }
    /// <summary>Part of the texture to draw, in pixels; null draws it whole.</summary>
    public Rect? TextureRect { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    public Material? Material { get; set; }
    /// <summary>Screen space: stretches each particle along its motion by this many seconds of travel (streaks).</summary>
    public float VelocityStretch { get; set; }
    /// <summary>Screen space: the emitter's position in screen pixels (top-left origin).</summary>
    public Vector2 ScreenPosition { get; set; }

    /// <summary>Seeds the random picks (deterministic effects in tests); re-seeding restarts the sequence.</summary>
    public int Seed
    {
        get => _seed;
        set { _seed = value; _random = new Random(value); }
    }

    public bool IsPlaying => _playing;
    /// <summary>Playing and still inside its cycle (or looping), with emission on.</summary>
    public bool IsEmitting => _playing && EmissionEnabled && (Looping || _time < Duration);
    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsAlive => IsEmitting || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override bool IsTransparent => true;

    // IScreenDrawable (screen-space systems only)
    int IScreenDrawable.SortingOrder => SortingOrder;
    bool IScreenDrawable.IsVisible => SimulationSpace == ParticleSpace.Screen && Visible && _count > 0 && IsActiveAndEnabled;

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _time = 0f;
        _emitCarry = 0f;
        _burstCycle = 0;
        _burstFired.Clear();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the system plays; as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        EnsurePool();
        if (_playing) Advance(dt);
        Age(dt);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _enabled = true;
        SyncScreenLayer();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _enabled = false;
        SyncScreenLayer();
    }

    private bool _enabled;

    /// <summary>Screen-space systems draw in the interface pass: registered there while enabled.</summary>
    private void SyncScreenLayer()
    {
        var want = _enabled && _space == ParticleSpace.Screen;
        if (want == _screenRegistered) return;
        if (want) RenderPipeline.Register(this);
        else RenderPipeline.Unregister(this);
        _screenRegistered = want;
    }

    protected internal override void OnInstantiated(Component source)
    {
        // A copy gets a pool of its own and its own settings lists.
        _particles = [];
        _quads = [];
        _screenVerts = [];
        _count = 0;
        _enabled = _screenRegistered = false;
        Bursts = new List<ParticleBurst>(Bursts);
        _random = new Random(_seed);
        _burstFired = new List<int>();
    }

    protected internal override void Update()
    {
        Simulate(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);
    }

    private void EnsurePool()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var old = _particles;
        _particles = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(old, _particles, _count);
    }

    private void Advance(float dt)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var start = _time;
        var end = _time + dt;
        if (!Looping && start >= duration) { if (_count == 0) _playing = false; return; }
        if (EmissionEnabled)
        {
            // Rate: whole particles with the remainder carried, so 10/s at 30 frames a second is exactly 10.
            var emitTime = Looping ? dt : MathF.Max(0f, MathF.Min(end, duration) - start);
            _emitCarry += RateOverTime * emitTime;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
            FireBursts(start, MathF.Min(end, Looping ? end : duration), duration);
        }
        _time = end;
        if (Looping && _time >= duration)
        {
            _time -= duration * MathF.Floor(_time / duration);
            _burstCycle++;
            _burstFired.Clear();
        }
    }

    private void FireBursts(float from, float to, float duration)
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            for (var c = 0; c < Math.Max(1, burst.Cycles); c++)
            {
                var at = burst.Time + c * burst.Interval;
                if (at >= duration) break;
                // A burst at time 0 fires on the first step of a cycle.
                var due = at >= from && at < to || at == 0f && from == 0f;
                if (!due) continue;
                var key = b * 1024 + c;
                if (_burstFired.Contains(key)) continue;
                _burstFired.Add(key);
                Emit(burst.Count);
            }
        }
        // Bursts of the next cycle that fall within this step (long frames) fire on the next cycle's first step.
    }

    private void Age(float dt)
    {
        var g = GravityModifier * 9.81f;
        var drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= g * dt;
            if (Drag > 0f) p.Velocity *= drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.NormalizedAge;
            p.Color = ColorOverLifetime != null ? p.StartColor * ColorOverLifetime.Evaluate(t) : p.StartColor;
            p.Size = SizeOverLifetime != null ? p.StartSize * SizeOverLifetime.Evaluate(t) : p.StartSize;
            i++;
        }
    }

    private void Spawn()
    {
        var (offset, dir) = ShapePoint();
        var speed = StartSpeed.Sample(_random);
        Vector3 position = offset, velocity = dir * speed;
        if (SimulationSpace == ParticleSpace.World && Owner != null)
        {
            var m = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(offset, m);
            velocity = Vector3.TransformNormal(dir, m) * speed;
        }
        var colour = StartColorMax is { } max ? Color.Lerp(StartColor, max, _random.NextSingle()) : StartColor;
        var size = StartSize.Sample(_random);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(_random)),
            StartSize = size,
            Size = SizeOverLifetime != null ? size * SizeOverLifetime.Evaluate(0f) : size,
            Rotation = StartRotation.Sample(_random),
            AngularVelocity = AngularVelocity.Sample(_random),
            StartColor = colour,
            Color = ColorOverLifetime != null ? colour * ColorOverLifetime.Evaluate(0f) : colour,
        };
    }

    private (Vector3 Offset, Vector3 Direction) ShapePoint()
    {
        var axis = EmitDirection.LengthSquared() > 0f ? Vector3.Normalize(EmitDirection) : Vector3.UnitY;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomUnit();
                if (Shape == ParticleShape.Hemisphere && Vector3.Dot(d, axis) < 0f) d = -d;
                return (d * ShapeRadius * MathF.Cbrt(_random.NextSingle()), d);
            }
            case ParticleShape.Cone:
            {
                var (u, v) = Basis(axis);
                var a = _random.NextSingle() * MathF.Tau;
                var r = ShapeRadius * MathF.Sqrt(_random.NextSingle());
                var across = u * MathF.Cos(a) + v * MathF.Sin(a);
                var tilt = ShapeAngle * MathF.PI / 180f * (r / MathF.Max(ShapeRadius, 1e-6f));
                return (across * r, Vector3.Normalize(axis * MathF.Cos(tilt) + across * MathF.Sin(tilt)));
            }
            case ParticleShape.Box:
            {
                var b = ShapeBox;
                return (new Vector3((_random.NextSingle() - 0.5f) * b.X, (_random.NextSingle() - 0.5f) * b.Y, (_random.NextSingle() - 0.5f) * b.Z), axis);
            }
            case ParticleShape.Ring:
            {
                var (u, v) = Basis(axis);
                var a = _random.NextSingle() * MathF.Tau;
                var d = u * MathF.Cos(a) + v * MathF.Sin(a);
                return (d * ShapeRadius, d);
            }
            default:
                return (Vector3.Zero, axis);
        }
    }

    private Vector3 RandomUnit()
    {
        var z = _random.NextSingle() * 2f - 1f;
        var a = _random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static (Vector3 U, Vector3 V) Basis(Vector3 axis)
    {
        var other = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(other, axis));
        return (u, Vector3.Cross(axis, u));
    }

    private (Vector2 Uv0, Vector2 Uv1) Uvs()
    {
        if (Texture == null || TextureRect is not { } r) return (Vector2.Zero, Vector2.One);
        return (new Vector2(r.X / Texture.Width, r.Y / Texture.Height), new Vector2(r.XMax / Texture.Width, r.YMax / Texture.Height));
    }

    protected internal override void Draw3D(IRenderer renderer)
    {
        if (_count == 0 || SimulationSpace == ParticleSpace.Screen) return;
        if (_quads.Length < _particles.Length) _quads = new WorldQuad[_particles.Length];
        var (right, up) = RenderPipeline.CurrentView.Axes;
        var local = SimulationSpace == ParticleSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var (uv0, uv1) = Uvs();
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var centre = local ? Vector3.Transform(p.Position, m) : p.Position;
            var half = p.Size * 0.5f;
            Vector3 r = right * half, u = up * half;
            if (p.Rotation != 0f)
            {
                var a = p.Rotation * MathF.PI / 180f;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                (r, u) = (r * c + u * s, u * c - r * s);
            }
            ref var q = ref _quads[i];
            q = WorldQuad.Around(centre, r, u, p.Color);
            q.UvTopLeft = uv0;
            q.UvBottomRight = uv1;
        }
        renderer.DrawWorldQuads(Material, Texture, _quads.AsSpan(0, _count), Blend);
    }

    void IScreenDrawable.DrawScreen(IRenderer renderer)
    {
        if (_screenVerts.Length < _particles.Length * 6) _screenVerts = new Vertex2D[_particles.Length * 6];
        var (uv0, uv1) = Uvs();
        var k = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var c = new Vector2(ScreenPosition.X + p.Position.X, ScreenPosition.Y - p.Position.Y);
            var h = p.Size * 0.5f;
            Vector2 rx, ry;
            var v = new Vector2(p.Velocity.X, -p.Velocity.Y);
            if (VelocityStretch > 0f && v.LengthSquared() > 1e-6f)
            {
                // A streak: long along the motion, the particle's size across it.
                var dir = Vector2.Normalize(v);
                rx = new Vector2(-dir.Y, dir.X) * h;
                ry = dir * (h + v.Length() * VelocityStretch * 0.5f);
            }
            else
            {
                var a = p.Rotation * MathF.PI / 180f;
                rx = new Vector2(MathF.Cos(a), -MathF.Sin(a)) * h;
                ry = new Vector2(MathF.Sin(a), MathF.Cos(a)) * h;
            }
            Vertex2D tl = new(c - rx - ry, uv0, p.Color), tr = new(c + rx - ry, new Vector2(uv1.X, uv0.Y), p.Color),
                br = new(c + rx + ry, uv1, p.Color), bl = new(c - rx + ry, new Vector2(uv0.X, uv1.Y), p.Color);
            _screenVerts[k++] = tl; _screenVerts[k++] = tr; _screenVerts[k++] = br;
            _screenVerts[k++] = tl; _screenVerts[k++] = br; _screenVerts[k++] = bl;
        }
        renderer.SetBlendMode(Blend);
        renderer.DrawTriangles(Texture, _screenVerts.AsSpan(0, k), Color.White);
    }
}
