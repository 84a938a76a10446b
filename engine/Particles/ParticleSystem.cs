using System.Numerics;
using Engine.Core;

namespace Engine.Particles;

/// <summary>CPU particles: emitted at a rate and in bursts from a point, sphere or cone, with a
/// lifetime, start size, speed and colour, pulled by gravity, in local or world space. The
/// particle store is made once at its largest size, so a running system allocates nothing.
/// Drawn by a <see cref="ParticleSystemRenderer"/> on the same object.</summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    private readonly List<ParticleBurst> _bursts = new();
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 1000;
    private float _time;
    private float _emitCarry;
    private bool _emitting;
    private bool _playing;
    private uint _random = 0x9E3779B9u;
    private bool _woken;

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public ValueRange StartLifetime { get; set; } = 1f;

    public ValueRange StartSpeed { get; set; } = 2f;

    public ValueRange StartSize { get; set; } = 0.1f;

    public ValueRange StartRotation { get; set; } = 0f;

    /// <summary>Turning speed in degrees per second.</summary>
    public ValueRange AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorB { get; set; }

    /// <summary>Multiplies the colour at the end of a particle's life (alpha fades by it).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Multiplies the size at the end of a particle's life.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Share of Earth's gravity that pulls the particles down (world -y).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Runs on real time, so it goes on while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (_particles.Length > 0 && _particles.Length != _maxParticles) Reserve();
        }
    }

    // ---- emission and shape ----

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public IList<ParticleBurst> Bursts => _bursts;

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    // ---- state ----

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsRunning => _emitting || _count > 0;

    public int ParticleCount => _count;

    internal ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Seeds this system's own random sequence, so a run repeats.</summary>
    public void Seed(int seed) => _random = (uint)seed | 1u;

    /// <summary>Starts emitting from the start of a cycle.</summary>
    public void Play()
    {
        Reserve();
        if (!_playing) _time = 0f;
        _playing = true;
        _emitting = true;
        _emitCarry = 0f;
        if (!_woken) return;
        SceneObject.World.GetSystem<ParticleSimulation>().Add(this);
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        Reserve();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
        if (_woken) SceneObject.World.GetSystem<ParticleSimulation>().Add(this);
    }

    protected override void Awake()
    {
        _random ^= (uint)(Rng.Range(1, int.MaxValue));
        if (_random == 0) _random = 1;
    }

    protected override void OnEnable()
    {
        _woken = true;
        var sim = SceneObject.World.GetSystem<ParticleSimulation>();
        if (PlayOnAwake && !_playing && _count == 0) Play();
        else if (IsRunning) sim.Add(this);
    }

    protected override void OnDisable()
    {
        _woken = false;
        _playing = false;
        _emitting = false;
        _count = 0;
        SceneObject.World.FindSystem<ParticleSimulation>()?.Remove(this);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) EmitFor(dt);
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        float before = _time;
        float after = before + dt;
        float duration = MathF.Max(1e-3f, Duration);
        EmitBursts(before, MathF.Min(after, duration));
        float emitEnd = Looping ? after : MathF.Min(after, duration);
        float span = MathF.Max(0f, emitEnd - before);
        _emitCarry += EmissionRate * span;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        for (int i = 0; i < n && _count < _particles.Length; i++) Spawn();
        if (after >= duration)
        {
            if (Looping)
            {
                after -= duration;
                EmitBursts(0f, after);
            }
            else
            {
                _emitting = false;
                _playing = false;
            }
        }
        _time = after;
    }

    /// <summary>Bursts whose time lies in [from, to) of the cycle; back-to-back spans hit each once.</summary>
    private void EmitBursts(float from, float to)
    {
        for (int b = 0; b < _bursts.Count; b++)
        {
            var burst = _bursts[b];
            if (burst.Time < from || burst.Time >= to) continue;
            for (int i = 0; i < burst.Count && _count < _particles.Length; i++) Spawn();
        }
    }

    private void Spawn()
    {
        var (position, direction) = ShapePoint();
        ref var p = ref _particles[_count++];
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }
        p.Position = position;
        p.Velocity = direction * StartSpeed.Lerp(Next());
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(Next()));
        p.StartSize = StartSize.Lerp(Next());
        p.StartColor = StartColorB is { } b ? Color.Lerp(StartColor, b, Next()) : StartColor;
        p.Rotation = StartRotation.Lerp(Next());
        p.AngularVelocity = AngularVelocity.Lerp(Next());
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
            {
                var d = RandomDirection();
                if (Shape == EmitterShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                return (d * ShapeRadius * MathF.Cbrt(Next()), d);
            }
            case EmitterShape.Cone:
            {
                float angle = Next() * MathF.PI * 2f;
                float r = MathF.Sqrt(Next());
                var disc = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                var direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                return (new Vector3(disc.X * ShapeRadius, disc.Y * ShapeRadius, 0f), direction);
            }
            default:
                return (Vector3.Zero, RandomDirection());
        }
    }

    private Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A float in [0, 1) from the system's own xorshift sequence.</summary>
    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void Reserve()
    {
        if (_particles.Length == _maxParticles) return;
        var next = new Particle[_maxParticles];
        _count = Math.Min(_count, _maxParticles);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }
}
