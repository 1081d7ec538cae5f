/*
 * Simulates a capped pool of particles on the CPU and reports how each one is to be drawn. Play
 * starts a cycle, and Update passes the frame's time to Simulate, which emits what is due and then
 * ages, moves and removes particles. Bursts and the steady rate both go through Emit to Spawn,
 * which picks a shape position and random start values. Live particles fill the front of one
 * array, so the count alone marks where they end. Enabled systems also sit in a list shared
 * through the engine context, from which a renderer can read them and call GetDrawn.
 */
using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Rendering;

public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Circle }

/// <summary>
/// World particles stay where they were spawned when the object moves; Local ones are stored
/// relative to the object and follow it.
/// </summary>
public enum ParticleSpace { World, Local }

/// <summary>A random value between two bounds (equal bounds for a constant).</summary>
public readonly record struct MinMax(float min, float max)
{
    public static implicit operator MinMax(float v) => new(v, v);
    /// <summary>
    /// Takes one random draw even when the bounds are equal, so making a value constant does not
    /// shift the later draws of a seeded run. With bounds 0.6 and 1, a draw of 0.5 gives 0.8.
    /// </summary>
    public float Pick(Random r) => min + (max - min) * r.NextSingle();
}

/// <summary>At <paramref name="time"/> seconds into a cycle, emit <paramref name="count"/> particles at once.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// Position and velocity are in the system's simulation space. Size and colour are the values at
/// birth; the over-life curves are applied only when drawing.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float spin;
    public Color color;
}

/// <summary>
/// Camera-facing particles: bursts and a steady rate over a cycle of <see cref="duration"/> seconds (repeating when
/// <see cref="loop"/>), a spawn shape, gravity and drag, colour and size over each particle's life. Fixed storage
/// per system, so playing, stopping and pooling it allocate nothing.
/// </summary>
public sealed class ParticleSystem : Component, IUpdate
{
    static List<ParticleSystem> Active => EngineContext.Current.rendering.particles;

    Particle[] _particles = Array.Empty<Particle>();
    /// <summary>
    /// The fixed seed makes a new system repeat the same sequence until SetSeed is called.
    /// </summary>
    Random _random = new(1);
    float _time;
    /// <summary>
    /// Fraction of a particle owed by the steady rate, carried from step to step.
    /// </summary>
    float _emitDebt;
    int _count;
    /// <summary>
    /// This system's slot in the active list, or -1 while it is not listed; it lets OnDisable
    /// remove it without a search.
    /// </summary>
    int _activeIndex = -1;

    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    /// <summary>
    /// Takes effect when storage is next checked, in Awake, Play or Emit. Once the array is full,
    /// further spawns are dropped.
    /// </summary>
    public int maxParticles { get; set; } = 100;
    public MinMax startLifetime { get; set; } = new(0.6f, 1f);
    public MinMax startSpeed { get; set; } = new(1f, 2f);
    public MinMax startSize { get; set; } = new(0.08f, 0.15f);
    public MinMax startSpin { get; set; } = 0f;
    public Color startColor { get; set; } = Color.white;
    /// <summary>With a second colour each particle starts at a random blend of the two.</summary>
    public Color? startColor2 { get; set; }
    /// <summary>Multiples of 9.81 downward.</summary>
    public float gravityModifier { get; set; }
    /// <summary>Share of the speed lost per second.</summary>
    public float drag { get; set; }
    public ParticleSpace simulationSpace { get; set; } = ParticleSpace.World;
    public bool useUnscaledTime { get; set; }

    public float rateOverTime { get; set; }
    public ParticleBurst[] bursts { get; set; } = Array.Empty<ParticleBurst>();

    public ParticleShape shape { get; set; } = ParticleShape.Sphere;
    public float shapeRadius { get; set; } = 0.1f;
    /// <summary>Opening of the cone shape, degrees from its axis (the object's up).</summary>
    public float coneAngle { get; set; } = 25f;

    public Gradient? colorOverLifetime { get; set; }
    public Curve? sizeOverLifetime { get; set; }

    public BlendMode blend { get; set; } = BlendMode.Alpha;
    /// <summary>The particle image; a soft round dot when unset.</summary>
    public Texture? texture { get; set; }

    public bool isPlaying { get; private set; }
    public bool isEmitting { get; private set; }
    public int particleCount => _count;
    public float time => _time;

    /// <summary>
    /// Removal moves the last particle into the gap, so an index does not identify a particle from
    /// one step to the next.
    /// </summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    public static IReadOnlyList<ParticleSystem> all => Active;

    /// <summary>Reseeds the system's random numbers (tests, replays).</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    protected override void Awake()
    {
        EnsureStorage();
        if (playOnAwake) Play();
    }

    protected override void OnEnable()
    {
        if (_activeIndex >= 0) return;
        var active = Active;
        _activeIndex = active.Count;
        active.Add(this);
    }

    protected override void OnDisable()
    {
        var active = Active;
        var i = _activeIndex;
        // The slot is trusted only if it still holds this system; otherwise the list is left alone
        // and just the index is reset.
        if (i < 0 || i >= active.Count || active[i] != this) { _activeIndex = -1; return; }
        var last = active[^1];
        // Fills the gap with the last entry and tells that system its new slot. When this system
        // is itself the last, the entry is rewritten in place, so its own index must be reset
        // after this.
        active[i] = last;
        last._activeIndex = i;
        active.RemoveAt(active.Count - 1);
        _activeIndex = -1;
    }

    protected override void OnCloned(Component source)
    {
        // A clone needs its own array and starts with no live particles. Its seed is drawn from
        // the current generator, so its sequence differs but stays repeatable.
        _particles = new Particle[_particles.Length];
        _count = 0;
        _random = new Random(_random.Next());
        _activeIndex = -1;
    }

    void EnsureStorage()
    {
        if (_particles.Length != maxParticles) { _particles = new Particle[Math.Max(1, maxParticles)]; _count = Math.Min(_count, _particles.Length); }
    }

    /// <summary>Starts a new cycle from its beginning (particles still alive stay).</summary>
    public void Play()
    {
        EnsureStorage();
        _time = 0f;
        _emitDebt = 0f;
        isPlaying = true;
        isEmitting = true;
        // Bursts at time 0 go out with the first update.
        EmitBurstsBetween(-1f, 0f);
    }

    /// <summary>Stops emitting; living particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) Clear();
        // With particles still alive, isPlaying stays true so that Simulate keeps running until
        // the last one dies.
        if (_count == 0) isPlaying = false;
    }

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        EnsureStorage();
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    public void Update()
    {
        if (!isPlaying) return;
        Simulate(useUnscaledTime ? Loop.Time.unscaledDeltaTime : Loop.Time.deltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !isPlaying) return;
        if (isEmitting)
        {
            var before = _time;
            _time += dt;
            // Capped at the end of the cycle; the time past it is handled after the wrap below.
            EmitBurstsBetween(before, MathF.Min(_time, duration));
            if (rateOverTime > 0f)
            {
                // At 30 per second and steps of 1/60 s, 0.5 is owed per step, so one particle
                // appears every second step.
                _emitDebt += rateOverTime * (MathF.Min(_time, duration) - before);
                var n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_time >= duration)
            {
                if (loop)
                {
                    // Keeps the overshoot so cycles do not drift. With a duration of 1, a step
                    // from 0.95 to 1.05 wraps to 0.05, and bursts from 0 to 0.05 go out in the
                    // same step.
                    _time -= duration;
                    EmitBurstsBetween(-1f, _time);
                }
                else isEmitting = false;
            }
        }

        var gravity = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        // Drag 2 over 0.1 s keeps 0.8 of the velocity. The floor at 0 stops a long step from
        // reversing the motion.
        var keep = MathF.Max(0f, 1f - drag * dt);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                // The particle moved into this slot has not been stepped yet, so the index is
                // visited again.
                i--;
                continue;
            }
            p.velocity = (p.velocity + gravity) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
        if (!isEmitting && _count == 0) isPlaying = false;
    }

    /// <summary>
    /// The open lower end keeps a burst from firing in two adjoining steps; passing -1 lets bursts
    /// at time 0 in.
    /// </summary>
    void EmitBurstsBetween(float fromExclusive, float toInclusive)
    {
        var b = bursts;
        for (var i = 0; i < b.Length; i++)
            if (b[i].time > fromExclusive && b[i].time <= toInclusive) Emit(b[i].count);
    }

    void Spawn()
    {
        var r = _random;
        Vector3 dir, offset;
        switch (shape)
        {
            case ParticleShape.Point:
                offset = Vector3.Zero; dir = RandomUnit(r); break;
            case ParticleShape.Hemisphere:
                dir = RandomUnit(r); if (dir.Y < 0) dir.Y = -dir.Y;
                offset = dir * shapeRadius * r.NextSingle(); break;
            case ParticleShape.Cone:
            {
                // The square root spreads directions over the cone's opening instead of crowding
                // its axis: with 25 degrees, a draw of 0.25 gives 12.5.
                var a = coneAngle * MathF.PI / 180f * MathF.Sqrt(r.NextSingle());
                var phi = r.NextSingle() * MathF.PI * 2f;
                dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
                var rr = shapeRadius * MathF.Sqrt(r.NextSingle());
                // Reuses the direction's angle, so a particle starts on the side of the disc it
                // flies towards.
                offset = new Vector3(MathF.Cos(phi) * rr, 0, MathF.Sin(phi) * rr);
                break;
            }
            case ParticleShape.Circle:
            {
                var phi = r.NextSingle() * MathF.PI * 2f;
                dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                // Starts on the rim, not inside the circle, and moves straight outward in the
                // object's horizontal plane.
                offset = dir * shapeRadius;
                break;
            }
            default:
                dir = RandomUnit(r); offset = dir * shapeRadius * r.NextSingle(); break;
        }
        var speed = startSpeed.Pick(r);
        // The lifetime floor of 0.01 s keeps the age-to-lifetime division in GetDrawn off zero.
        var p = new Particle
        {
            lifetime = MathF.Max(0.01f, startLifetime.Pick(r)),
            size = startSize.Pick(r),
            spin = startSpin.Pick(r),
            rotation = r.NextSingle() * 360f,
            color = startColor2 is { } c2 ? Color.Lerp(startColor, c2, r.NextSingle()) : startColor,
        };
        if (simulationSpace == ParticleSpace.World)
        {
            // The object's scale widens the spawn offset but not the speed.
            var rot = transform.rotation;
            var scale = transform.lossyScale;
            p.position = transform.position + Vector3.Transform(offset * scale, rot);
            p.velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.position = offset;
            p.velocity = dir * speed;
        }
        _particles[_count++] = p;
    }

    static Vector3 RandomUnit(Random r)
    {
        // A uniform height on the unit sphere gives directions spread evenly over its surface. The
        // ring at that height has radius s: for z = 0.6 it is 0.8.
        var z = r.NextSingle() * 2f - 1f;
        var phi = r.NextSingle() * MathF.PI * 2f;
        var s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
    }

    /// <summary>Where particle <paramref name="i"/> is drawn, its colour and its size, after the over-life settings.</summary>
    public void GetDrawn(int i, out Vector3 worldPosition, out Color color, out float size, out float rotation)
    {
        // The index must be below particleCount; slots beyond it hold stale or empty particles,
        // and the array access does not catch that.
        ref var p = ref _particles[i];
        var t = p.age / p.lifetime;
        worldPosition = simulationSpace == ParticleSpace.World ? p.position : transform.TransformPoint(p.position);
        var c = p.color;
        if (colorOverLifetime != null)
        {
            var g = colorOverLifetime.Evaluate(t);
            c = new Color(c.r * g.r, c.g * g.g, c.b * g.b, c.a * g.a);
        }
        color = c;
        // Only Local particles grow with the object, by its X scale alone.
        size = p.size * (sizeOverLifetime?.Evaluate(t) ?? 1f) * (simulationSpace == ParticleSpace.Local ? transform.lossyScale.X : 1f);
        rotation = p.rotation;
    }
}
