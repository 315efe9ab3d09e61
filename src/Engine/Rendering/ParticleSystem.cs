using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> along the object's forward, spread by the cone angle.</summary>
    Cone,

    /// <summary>From inside a sphere, outwards in every direction.</summary>
    Sphere,
}

/// <summary>What a system does once it has stopped and its last particle died.</summary>
public enum ParticleStopAction { None, Disable, Remove }

/// <summary>A burst of particles at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Colour StartColour;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// Simulated particles (a behaviour: it runs headless too): continuous emission per second and timed bursts, start
/// lifetime, speed, size and colour ranges with run-time multipliers, gravity, size and colour over life, and a stop
/// action that removes the object once the system is done. The renderer draws the particles as soft camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = GameMath.StandardGravity;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;

    public float StartLifetimeMin { get; set; } = 5f;
    public float StartLifetimeMax { get; set; } = 5f;
    public float StartSpeedMin { get; set; } = 5f;
    public float StartSpeedMax { get; set; } = 5f;
    public float StartSizeMin { get; set; } = 1f;
    public float StartSizeMax { get; set; } = 1f;
    public Colour StartColourA { get; set; } = Colour.White;
    public Colour StartColourB { get; set; } = Colour.White;

    /// <summary>Scales every new particle's start speed (so smoke can follow how fast its emitter moves).</summary>
    public float StartSpeedMultiplier { get; set; } = 1f;

    /// <summary>Scales every new particle's lifetime; zero or below, new particles die at once.</summary>
    public float StartLifetimeMultiplier { get; set; } = 1f;

    /// <summary>Multiple of <see cref="Gravity"/> pulling particles down.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Size multiplier at birth and at death (linear in between).</summary>
    public float SizeAtStart { get; set; } = 1f;
    public float SizeAtEnd { get; set; } = 1f;

    /// <summary>Colour multiplier at birth and at death (linear in between).</summary>
    public Colour ColourAtStart { get; set; } = Colour.White;
    public Colour ColourAtEnd { get; set; } = Colour.White;

    /// <summary>Particles live in the world (trails stay behind a moving emitter) or move with the object.</summary>
    public bool WorldSpace { get; set; } = true;

    public ParticleStopAction StopAction { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Transparent;

    [NotCloned, KeptByPool] private Particle[] _particles = [];
    [NotCloned] private int _count;
    [NotCloned] private float _cycleTime;
    [NotCloned] private float _emitDebt;
    [NotCloned] private bool _playing;
    [NotCloned] private bool _stopped;

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _cycleTime;

    public void Play()
    {
        if (!_playing) _cycleTime = 0f;
        _playing = true;
        _stopped = false;
    }

    /// <summary>Stops emitting; live particles play out unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _stopped = true;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !_stopped) Play();
        RenderSystem.For(World).ParticleSystems.Add(this);
    }

    protected internal override void OnDisable() => RenderSystem.For(World).ParticleSystems.Remove(this);

    // A clone (a pool's, made while the scene loads) gets the room its settings can fill, so an effect shown mid-run
    // never grows its buffer; a pool's refill keeps the buffer it has.
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        int room = Room();
        if (_particles.Length < room) _particles = new Particle[room];
    }

    protected internal override void OnFrameStep() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by dt seconds (the frame step does this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        Age(dt);
        if (_playing) EmitOver(dt);
        if (!_playing && _count == 0 && _stopped) Finish();
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    private void EmitOver(float dt)
    {
        float end = _cycleTime + dt;
        // A frame that crosses the end of a cycle fires the rest of this cycle's bursts, then those of the next.
        while (true)
        {
            float stop = Duration > 0f ? MathF.Min(end, Duration) : end;
            FireBursts(_cycleTime, stop);
            if (Duration <= 0f || end < Duration)
            {
                _cycleTime = end;
                break;
            }
            if (!Looping)
            {
                _cycleTime = Duration;
                _playing = false;
                _stopped = true;
                break;
            }
            end -= Duration;
            _cycleTime = 0f;
        }
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    private void FireBursts(float from, float to)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            if (Bursts[i].Time >= from && Bursts[i].Time < to) Emit(Bursts[i].Count);
        }
    }

    private void Finish()
    {
        _stopped = false;
        switch (StopAction)
        {
            case ParticleStopAction.Remove: World.Remove(SceneObject); break;
            case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
        }
    }

    private void Spawn()
    {
        float lifetime = Random.Range(StartLifetimeMin, StartLifetimeMax) * StartLifetimeMultiplier;
        if (lifetime <= 0f || _count >= MaxParticles) return;
        if (_particles.Length == _count) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(Room(), _particles.Length * 2)));
        Vector3 localPos, localDir;
        if (Shape == ParticleShape.Sphere)
        {
            localPos = Random.InsideUnitSphere() * ShapeRadius;
            localDir = VectorMath.NormalizedOrZero(Random.InsideUnitSphere());
            if (localDir == Vector3.Zero) localDir = Vector3.UnitY;
        }
        else
        {
            var disc = Random.InsideUnitCircle();
            localPos = new Vector3(disc * ShapeRadius, 0f);
            float spread = MathF.Tan(GameMath.Clamp(ShapeAngle, 0f, 89f) * GameMath.Deg2Rad);
            localDir = Vector3.Normalize(new Vector3(disc * spread, 1f));
        }
        float speed = Random.Range(StartSpeedMin, StartSpeedMax) * StartSpeedMultiplier;
        var p = new Particle
        {
            Lifetime = lifetime,
            StartSize = Random.Range(StartSizeMin, StartSizeMax),
            StartColour = Colour.Lerp(StartColourA, StartColourB, Random.Value),
        };
        if (WorldSpace)
        {
            p.Position = Transform.TransformPoint(localPos);
            p.Velocity = Transform.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        _particles[_count++] = p;
    }

    /// <summary>Size of a particle now (start size × size over life).</summary>
    // The most particles these settings keep alive at once: the first buffer has that room, so it never grows again.
    // A small cap is room enough at once: its multipliers (a standing car's longer smoke) would otherwise grow the
    // buffer mid-run; a large one starts at what its settings fill.
    private const int SmallCap = 64;

    private int Room() => MaxParticles <= SmallCap ? Math.Max(0, MaxParticles) : ExpectedPeak();

    private int ExpectedPeak()
    {
        float lifetime = MathF.Max(0f, StartLifetimeMax * StartLifetimeMultiplier);
        float peak = EmissionRate * lifetime + 1f;
        int cycles = Looping && Duration > 0f ? (int)MathF.Ceiling(lifetime / Duration) + 1 : 1;
        for (int i = 0; i < Bursts.Count; i++) peak += Bursts[i].Count * (float)cycles;
        // At least a small buffer, never more than the cap (which may be below that small size).
        int cap = Math.Max(0, MaxParticles);
        return (int)Math.Clamp(MathF.Ceiling(peak), Math.Min(16, cap), cap);
    }

    public float SizeOf(in Particle p) => p.StartSize * GameMath.LerpUnclamped(SizeAtStart, SizeAtEnd, GameMath.Clamp01(p.NormalizedAge));

    /// <summary>Colour of a particle now (start colour × colour over life).</summary>
    public Colour ColourOf(in Particle p) => p.StartColour * Colour.Lerp(ColourAtStart, ColourAtEnd, p.NormalizedAge);
}
