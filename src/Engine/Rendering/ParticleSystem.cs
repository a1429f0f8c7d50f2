using System.Numerics;

namespace Engine.Rendering;

public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleShapeType
{
    Sphere = 0,
    Cone = 1,
    Box = 2,
}

public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; live particles finish their lives.</summary>
    StopEmitting = 0,

    /// <summary>Stop emitting and remove every particle.</summary>
    StopEmittingAndClear = 1,
}

/// <summary>A value picked at random between two bounds for each particle.</summary>
[Serializable]
public struct MinMax
{
    public float Min;
    public float Max;

    public MinMax(float value)
    {
        Min = value;
        Max = value;
    }

    public MinMax(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator MinMax(float value) => new(value);

    public readonly float Pick(Random random) => Min == Max ? Min : Min + ((Max - Min) * random.NextSingle());
}

/// <summary>Emits <see cref="Count"/> particles at once when the cycle reaches <see cref="Time"/>.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>A colour gradient of two or more keys at times 0 to 1 (alpha interpolated with the colour).</summary>
[Serializable]
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> _keys = new();

    public Gradient()
    {
    }

    public Gradient(params (float Time, Color Color)[] keys) => SetKeys(keys);

    /// <summary>A two-key gradient.</summary>
    public static Gradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public void SetKeys(IEnumerable<(float Time, Color Color)> keys)
    {
        _keys.Clear();
        _keys.AddRange(keys);
        _keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }

        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (int i = 1; i < _keys.Count; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return _keys[^1].Color;
    }
}

/// <summary>Where new particles start and which way they fly.</summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeType Type = ParticleShapeType.Cone;

    /// <summary>Sphere and cone base radius.</summary>
    public float Radius = 1f;

    /// <summary>Cone half angle in degrees (0 flies straight along the object's forward axis).</summary>
    public float Angle = 25f;

    /// <summary>Box size.</summary>
    public Vector3 BoxSize = Vector3.One;

    /// <summary>Start on the sphere's surface instead of inside it.</summary>
    public bool FromShell;
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Lifetime;
    public float Age;
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// A particle emitter simulated by the engine on game time (so it runs headless): a cycle of
/// <see cref="Duration"/> seconds that emits at <see cref="EmissionRate"/> per second plus timed
/// bursts, particles with a random lifetime, speed, size, colour and spin that fall with
/// <see cref="GravityModifier"/> x 9.81 and change colour and size over their lives. Drawing is
/// done by the <see cref="ParticleSystemRenderer"/> on the same object.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    [NonSerialized]
    private Particle[] _particles = new Particle[16];

    [NonSerialized]
    private int _count;

    [NonSerialized]
    private float _time;

    [NonSerialized]
    private float _emitDebt;

    [NonSerialized]
    private int _nextBurst;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private bool _emitting;

    // Seeded from the engine's decoration stream, so a seeded run (and its replay) shows the same particles.
    [NonSerialized]
    private Random _random = new(RandomSource.DecorationSeed());

    [NonSerialized]
    private bool _live;

    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public MinMax StartLifetime { get; set; } = 5f;

    public MinMax StartSpeed { get; set; } = 5f;

    public MinMax StartSize { get; set; } = 1f;

    /// <summary>Start spin in degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;

    /// <summary>Spin speed in degrees per second.</summary>
    public MinMax RotationSpeed { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When not empty, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[] StartColorChoices { get; set; } = Array.Empty<Color>();

    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (0 none).</summary>
    public float Drag { get; set; }

    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = new();

    /// <summary>Multiplies the start colour over each particle's life; null leaves it unchanged.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>When set, the size is multiplied from the first value at birth to the second at death.</summary>
    public (float Start, float End)? SizeOverLifetime { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Seed for the random picks; 0 picks a new seed each time the system plays.</summary>
    public int RandomSeed { get; set; }

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Playing or still has live particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles (positions in world space, or local to the object in local space).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The renderer on this object (added if missing).</summary>
    public ParticleSystemRenderer Renderer => GetComponent<ParticleSystemRenderer>() ?? SceneObject.AddComponent<ParticleSystemRenderer>();

    /// <summary>Colour of a particle now, with the gradient applied.</summary>
    public Color CurrentColor(in Particle p) => ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(p.NormalizedAge) : p.StartColor;

    public float CurrentSize(in Particle p)
    {
        if (SizeOverLifetime is not { } s)
        {
            return p.StartSize;
        }

        float t = MathUtil.Clamp01(p.NormalizedAge);
        return p.StartSize * (s.Start + ((s.End - s.Start) * t));
    }

    /// <summary>Starts (or restarts when stopped) the cycle, here and, when asked, on every child system.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        ForEach(withChildren, ps =>
        {
            ps._playing = false;
            ps._emitting = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear)
            {
                ps._count = 0;
            }
        });
    }

    /// <summary>Removes every particle (the system keeps playing if it was).</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the simulation (the engine calls this every frame with the game-time step).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        Age(dt);
        if (!_playing || !_emitting)
        {
            if (_playing && !_emitting && _count == 0)
            {
                _playing = false;
            }

            return;
        }

        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float step = Duration > 0 ? MathF.Min(remaining, Duration - _time) : remaining;
            float end = _time + step;
            EmitOverTime(step);
            EmitBursts(end);
            _time = end;
            remaining -= step;
            if (Duration > 0 && _time >= Duration)
            {
                if (Loop)
                {
                    _time = 0f;
                    _nextBurst = 0;

                    // A burst at time 0 belongs to the new cycle.
                    EmitBursts(0f);
                }
                else
                {
                    _emitting = false;
                }
            }

            if (Duration <= 0)
            {
                break;
            }
        }

        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void PlaySelf()
    {
        if (_playing)
        {
            return;
        }

        if (RandomSeed != 0)
        {
            _random = new Random(RandomSeed);
        }

        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        SortBursts();
        EmitBursts(0f);
    }

    /// <summary>
    /// Makes room now for every particle the bursts emit (up to <see cref="MaxParticles"/>), so that the
    /// first play, which may come in the middle of play, allocates nothing; call it once the bursts are set.
    /// </summary>
    public void ReserveForBursts()
    {
        long total = 0;
        foreach (var burst in Bursts)
        {
            total += Math.Max(0, burst.Count);
        }

        int wanted = (int)Math.Min(total, MaxParticles);
        if (_particles.Length < wanted)
        {
            Array.Resize(ref _particles, wanted);
        }
    }

    private void SortBursts() => Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            action(ps);
        }
    }

    private void EmitOverTime(float step)
    {
        if (EmissionRate <= 0f)
        {
            return;
        }

        _emitDebt += EmissionRate * step;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn();
        }
    }

    /// <summary>Fires every burst whose time is at or before <paramref name="upTo"/> in this cycle.</summary>
    private void EmitBursts(float upTo)
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= upTo)
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        if (SimulationSpace == ParticleSimulationSpace.Local && _live)
        {
            // Gravity pulls down in the world; express it in the object's space.
            gravity = Transform.InverseTransformDirection(gravity);
        }

        float damp = Drag > 0 ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            _particles[write++] = p;
        }

        _count = write;
    }

    private void Spawn()
    {
        if (_count >= MaxParticles)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(16, MaxParticles)));
        }

        var (pos, dir) = PickStart();
        var p = new Particle
        {
            Lifetime = MathF.Max(0.001f, StartLifetime.Pick(_random)),
            StartSize = StartSize.Pick(_random),
            Rotation = StartRotation.Pick(_random),
            AngularVelocity = RotationSpeed.Pick(_random),
            StartColor = StartColorChoices.Length > 0 ? StartColorChoices[_random.Next(StartColorChoices.Length)] : StartColor,
        };
        float speed = StartSpeed.Pick(_random);
        if (SimulationSpace == ParticleSimulationSpace.World && _live)
        {
            p.Position = Transform.TransformPoint(pos);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }

        _particles[_count++] = p;
    }

    private Vector3 RandomUnit()
    {
        // Uniform on the sphere.
        float z = (_random.NextSingle() * 2f) - 1f;
        float a = _random.NextSingle() * 2f * MathF.PI;
        float r = MathF.Sqrt(1f - (z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private (Vector3 Position, Vector3 Direction) PickStart()
    {
        var s = Shape;
        switch (s.Type)
        {
            case ParticleShapeType.Sphere:
                {
                    var d = RandomUnit();
                    float r = s.FromShell ? s.Radius : s.Radius * MathF.Cbrt(_random.NextSingle());
                    return (d * r, d);
                }

            case ParticleShapeType.Box:
                {
                    var p = new Vector3(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * s.BoxSize;
                    return (p, Vector3.UnitZ);
                }

            default:
                {
                    // Cone along +Z: a point on the base disc, flying out at up to the cone angle.
                    float a = _random.NextSingle() * 2f * MathF.PI;
                    float f = MathF.Sqrt(_random.NextSingle());
                    var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                    var pos = radial * (s.Radius * f);
                    float tilt = s.Angle * MathUtil.Deg2Rad * f;
                    var dir = Vector3.Normalize((radial * MathF.Sin(tilt)) + (Vector3.UnitZ * MathF.Cos(tilt)));
                    return (pos, dir);
                }
        }
    }

    // Every system draws: one without a renderer gets the default one when it first wakes.
    internal override void EngineAwake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null)
        {
            SceneObject.AddComponent<ParticleSystemRenderer>();
        }
    }

    internal override void EngineSetLive(bool live)
    {
        _live = live;
        var sim = World.Current.GetSystem<ParticleSimulation>();
        if (live)
        {
            sim.Add(this);
            if (PlayOnAwake)
            {
                PlaySelf();
            }
        }
        else
        {
            // A deactivated system starts from nothing when it comes back (pooled effects).
            sim.Remove(this);
            _playing = false;
            _emitting = false;
            _count = 0;
        }
    }

    internal override void EngineDestroy() => World.Current.TryGetSystem<ParticleSimulation>()?.Remove(this);
}

public enum ParticleRenderMode
{
    /// <summary>Quads facing the camera.</summary>
    Billboard = 0,

    /// <summary>Quads lying on the X-Z plane of the world (flat confetti, ground rings).</summary>
    Horizontal = 1,

    /// <summary>A small mesh per particle.</summary>
    Mesh = 2,
}

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [NonSerialized]
    private ParticleSystem? _system;

    public ParticleSystemRenderer()
    {
        ShadowCasting = false;
        SharedMaterial = new Material(Material.ParticleShader) { Name = "Default-Particle" };
    }

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    public Mesh? Mesh { get; set; }

    public ParticleSystem? System
    {
        get
        {
            if (_system is null || _system.IsDestroyed)
            {
                _system = GetComponent<ParticleSystem>();
            }

            return _system;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var ps = System;
            if (ps is null || ps.ParticleCount == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var parts = ps.Particles;
            var b = new Bounds(local ? Transform.TransformPoint(parts[0].Position) : parts[0].Position, default);
            foreach (ref readonly var p in parts)
            {
                b.Encapsulate(local ? Transform.TransformPoint(p.Position) : p.Position);
            }

            return b;
        }
    }
}

/// <summary>Steps every live particle system on game time after Update.</summary>
public sealed class ParticleSimulation : IWorldSystem
{
    private readonly List<ParticleSystem> _systems = new();

    public int Order => 100;

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem ps)
    {
        if (!_systems.Contains(ps))
        {
            _systems.Add(ps);
        }
    }

    internal void Remove(ParticleSystem ps) => _systems.Remove(ps);

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate)
        {
            return;
        }

        float dt = Time.DeltaTime;
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Simulate(dt);
        }
    }
}
