using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// One live particle, in world space: where it is, how large (world units, the side of its
/// sprite's square), turned how far (degrees about the depth axis) and in which colour
/// (the system's <see cref="Renderer.Color"/> is not yet multiplied in).
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
    public Color Color;
    /// <summary>The emitter's scale when the particle was born; gravity acts on it scaled alike.</summary>
    public float Scale;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A small particle emitter drawn with one sprite: a steady rate and bursts per emission
/// cycle, random lifetime, speed, size, turn and colour in given ranges, a spread cone
/// around a direction, gravity and drag, size and colour over life. Particles live in world
/// space, so moving the emitter leaves those already out where they are. Randomness comes
/// from the engine's random source, so a seeded run repeats exactly. The sorting layer and
/// order are the renderer's, as for every renderer.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float PrewarmStep = 1f / 30f;

    private Particle[] _particles = [];
    private int _count;
    private bool _started;
    private bool _emitting;
    private float _cycleTime;
    private float _emitDebt;

    // ---- settings (content fills these by name) ----

    public Sprite? Sprite { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle; bursts repeat every cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>A looping system that starts already full, as if it had run a whole cycle.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public int MaxParticles { get; set; } = 500;

    public float LifetimeMin { get; set; } = 2f;
    public float LifetimeMax { get; set; } = 2f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 1f;
    public float SizeMin { get; set; } = 0.2f;
    public float SizeMax { get; set; } = 0.2f;
    public float RotationMin { get; set; }
    public float RotationMax { get; set; }
    public float AngularVelocityMin { get; set; }
    public float AngularVelocityMax { get; set; }

    /// <summary>Each particle's colour is drawn between these two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColor2 { get; set; } = Color.White;

    /// <summary>Direction of travel in degrees in the emitter's plane (90 is up), turned with the emitter.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Half-angle of the cone around <see cref="Direction"/>; 180 sends particles every way.</summary>
    public float Spread { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    public float ShapeRadius { get; set; } = 0.5f;
    public Vector2 ShapeSize { get; set; } = Vector2.One;

    /// <summary>World acceleration in units per second squared (snow falls with a little, fireworks with more).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }

    public LifeCurve? SizeOverLife { get; set; }
    public LifeGradient? ColorOverLife { get; set; }

    // ---- state ----

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    public int ParticleCount => _count;

    public bool IsPaused { get; private set; }

    /// <summary>Emitting or with particles still alive, and not paused.</summary>
    public bool IsPlaying => _started && !IsPaused && (_emitting || _count > 0);
    public bool IsEmitting => _started && _emitting;

    // ---- control ----

    /// <summary>Starts emitting; a paused system goes on where it stopped.</summary>
    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            if (_started && (_emitting || _count > 0)) return;
        }
        if (_started && _emitting) return;
        _started = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        if (Prewarm && Looping)
            for (var t = 0f; t < CycleLength; t += PrewarmStep) Simulate(PrewarmStep);
    }

    /// <summary>Freezes emission and every live particle until the next <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Stops emitting; the particles out live their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle; emission goes on if it was running.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    protected override void Start()
    {
        if (PlayOnAwake && !_started) Play();
    }

    protected override void Update()
    {
        if (IsPaused || !_started) return;
        Simulate(Time.DeltaTime);
    }

    private float CycleLength => Duration > 0f ? Duration : 1f;

    private void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) EmitOver(dt);
    }

    private void Age(float dt)
    {
        var w = 0;
        var damping = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (var r = 0; r < _count; r++)
        {
            var p = _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + Gravity * (p.Scale * dt)) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var life = p.NormalizedAge;
            p.Size = SizeOverLife is null ? p.StartSize : p.StartSize * SizeOverLife.Evaluate(life);
            p.Color = ColorOverLife is null ? p.StartColor : p.StartColor * ColorOverLife.Evaluate(life);
            _particles[w++] = p;
        }
        _count = w;
    }

    private void EmitOver(float dt)
    {
        var from = _cycleTime;
        var to = from + dt;
        var cycle = CycleLength;
        EmitBursts(from, MathF.Min(to, cycle));
        var rateTime = dt;
        if (to >= cycle)
        {
            if (Looping)
            {
                // Wrap into the next cycle; its bursts fire again.
                to -= cycle;
                if (to >= cycle) to %= cycle;
                EmitBursts(0f, to);
            }
            else
            {
                rateTime = cycle - from;
                _emitting = false;
            }
        }
        _cycleTime = to;

        _emitDebt += EmissionRate * rateTime;
        var n = (int)_emitDebt;
        _emitDebt -= n;
        for (var i = 0; i < n; i++) Spawn();
    }

    private void EmitBursts(float from, float to)
    {
        foreach (var b in Bursts)
            if (b.Time >= from && b.Time < to)
                for (var i = 0; i < b.Count; i++) Spawn();
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));

        var rnd = Engine.Random;
        var t = Transform;
        var scale = MathF.Abs(t.LossyScale.X);
        Vector3 offset = Shape switch
        {
            EmitterShape.Circle => InDisc(rnd) * ShapeRadius,
            EmitterShape.Box => new Vector3(rnd.Range(-0.5f, 0.5f) * ShapeSize.X, rnd.Range(-0.5f, 0.5f) * ShapeSize.Y, 0f),
            _ => Vector3.Zero,
        };
        var angle = (Direction + rnd.Range(-Spread, Spread)) * Mathf.Deg2Rad;
        var dir = t.TransformDirection(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f));
        var color = Color.Lerp(StartColor, StartColor2, rnd.Value);
        var size = rnd.Range(SizeMin, SizeMax) * scale;
        var life = rnd.Range(LifetimeMin, LifetimeMax);
        var p = new Particle
        {
            Position = t.TransformPoint(offset),
            Velocity = dir * (rnd.Range(SpeedMin, SpeedMax) * scale),
            Lifetime = life > 0f ? life : 0.0001f,
            StartSize = size,
            Rotation = rnd.Range(RotationMin, RotationMax),
            AngularVelocity = rnd.Range(AngularVelocityMin, AngularVelocityMax),
            StartColor = color,
            Scale = scale,
        };
        p.Size = SizeOverLife is null ? size : size * SizeOverLife.Evaluate(0f);
        p.Color = ColorOverLife is null ? color : color * ColorOverLife.Evaluate(0f);
        _particles[_count++] = p;
    }

    private static Vector3 InDisc(IRandomSource rnd)
    {
        var a = rnd.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(rnd.Value);
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
    }
}
