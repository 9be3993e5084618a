using System.Numerics;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Particles;

/// <summary>
/// Sends out particles from its object's position, in a cone around the object's up axis, and moves
/// them in world space (moving the emitter leaves its particles where they are). Particles live in a
/// fixed array of <see cref="maxParticles"/>; when it is full new ones are dropped. The random
/// directions come from the run's random source, so a seeded run repeats them. Simulated in the late
/// step by scaled time, so a time scale of 0 freezes them. With <see cref="collideWithWorld"/> each
/// particle's move is a ray against the solid colliders and capsule movers; a particle that hits
/// one dies there (or bounces), and every component on the emitter's object hears of the body hit
/// in that frame's physics phase (its particle-hit moment).
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Particles per second while emitting.</summary>
    [ValueRange(0, 10000)]
    public float emissionRate = 10f;

    /// <summary>Particles sent out at once by each <see cref="Play"/>.</summary>
    [ValueRange(0, 10000)]
    public int burstCount;

    /// <summary>Seconds each particle lives.</summary>
    [ValueRange(0, 3600)]
    public float lifetime = 1f;

    /// <summary>Speed at birth, metres per second.</summary>
    [ValueRange(-1000, 1000)]
    public float startSpeed = 2f;

    /// <summary>Half-angle of the cone particles leave in, degrees: 0 straight up the object's up axis, 180 every way.</summary>
    [ValueRange(0, 180)]
    public float spreadAngle = 25f;

    /// <summary>Diameter of each particle, metres.</summary>
    [ValueRange(0, 1000)]
    public float startSize = 0.1f;

    /// <summary>Colour at birth.</summary>
    public Color startColor = Color.White;

    /// <summary>Colour at the end of life; the colour moves from start to end in a line.</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Downward acceleration, metres per second squared (9.81 for a falling stone, 0 for drifting smoke).</summary>
    [ValueRange(-1000, 1000)]
    public float gravity;

    /// <summary>Emit until stopped; otherwise emission ends after <see cref="duration"/>.</summary>
    public bool looping = true;

    /// <summary>Seconds of emission when not looping.</summary>
    [ValueRange(0, 3600)]
    public float duration = 1f;

    /// <summary>Play when the component starts.</summary>
    public bool playOnStart = true;

    /// <summary>Most particles alive at once.</summary>
    [ValueRange(0, 10000)]
    public int maxParticles = 100;

    /// <summary>Particles hit solid colliders and capsule movers (triggers are passed through).</summary>
    public bool collideWithWorld;

    /// <summary>Layers the particles can hit, bit <c>1 &lt;&lt; layer</c> each.</summary>
    public int collisionLayers = PhysicsWorld.AllLayers;

    /// <summary>Particles die where they hit; otherwise they bounce off with <see cref="bounce"/> of their speed.</summary>
    public bool dieOnHit = true;

    /// <summary>Share of the speed kept by a bouncing particle, 0 to 1.</summary>
    [SceneFiles.ValueRange(0, 1)]
    public float bounce = 0.3f;

    private readonly List<SceneObject> hits = [];
    private PhysicsWorld? world;

    private Particle[] particles = [];
    private int alive;
    private bool emitting;
    private float emittedFor;
    private float owed;

    /// <summary>The living particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>Number of living particles.</summary>
    public int AliveCount => alive;

    /// <summary>True while new particles are being sent out.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Bodies hit since the last physics phase, one entry per particle hit, in order.</summary>
    internal List<SceneObject> PendingHits => hits;

    /// <summary>
    /// Starts emitting from the beginning and sends out the burst; every emitter on a descendant
    /// object does the same. An emitter that is already emitting carries on unchanged, so calling
    /// this every frame while an effect should run is fine; to start over (a fresh burst), stop first.
    /// Living particles go on either way.
    /// </summary>
    [HookEntryPoint]
    public void Play() => ForEachInTree(SceneObject, static emitter => emitter.PlaySelf());

    /// <summary>Stops new particles here and in every emitter on a descendant object; living ones run out their lifetime.</summary>
    [HookEntryPoint]
    public void StopEmitting() => ForEachInTree(SceneObject, static emitter => emitter.emitting = false);

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        particles = new Particle[Math.Max(maxParticles, 0)];
        // Room for every particle hitting in one frame, made with the emitter rather than at its first hits.
        hits.EnsureCapacity(particles.Length);
        Run.Registry.GetOrCreate<ParticleCollisions>().Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => Run.Registry.GetOrCreate<ParticleCollisions>().Remove(this);

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (playOnStart)
        {
            PlaySelf();
        }
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        float seconds = Run.Clock.FrameTime;
        if (seconds <= 0f)
        {
            return;
        }
        Age(seconds);
        if (!emitting)
        {
            return;
        }
        float window = looping ? seconds : Math.Clamp(duration - emittedFor, 0f, seconds);
        emittedFor += seconds;
        owed += MathF.Max(emissionRate, 0f) * window;
        int due = (int)owed;
        owed -= due;
        Emit(due);
        if (!looping && emittedFor >= duration)
        {
            emitting = false;
        }
    }

    private void PlaySelf()
    {
        if (emitting)
        {
            return;
        }
        if (particles.Length != Math.Max(maxParticles, 0))
        {
            Array.Resize(ref particles, Math.Max(maxParticles, 0));
            alive = Math.Min(alive, particles.Length);
        }
        emitting = true;
        emittedFor = 0f;
        owed = 0f;
        Emit(burstCount);
    }

    private void Age(float seconds)
    {
        Vector3 fall = new(0f, -gravity * seconds, 0f);
        int i = 0;
        while (i < alive)
        {
            ref Particle p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the host, so the last particle fills the gap.
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += fall;
            if (collideWithWorld && Collide(ref p, seconds))
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Position += p.Velocity * seconds;
            p.Color = Mix(startColor, endColor, p.Age / p.Lifetime);
            i++;
        }
    }

    /// <summary>Casts the particle's move; true when it hit something and dies.</summary>
    private bool Collide(ref Particle p, float seconds)
    {
        Vector3 motion = p.Velocity * seconds;
        float distance = motion.Length();
        world ??= Run.Registry.GetOrCreate<PhysicsWorld>();
        if (distance <= 1e-6f || !world.RayCast(p.Position, motion, distance, out RayHit hit, collisionLayers))
        {
            return false;
        }
        hits.Add(hit.SceneObject);
        if (dieOnHit)
        {
            return true;
        }
        Vector3 reflected = p.Velocity - 2f * Vector3.Dot(p.Velocity, hit.Normal) * hit.Normal;
        p.Velocity = reflected * Math.Clamp(bounce, 0f, 1f);
        // Leave it just off the surface, so the next move does not start inside what it hit.
        p.Position = hit.Point + hit.Normal * 0.01f - p.Velocity * seconds;
        return false;
    }

    private void Emit(int count)
    {
        if (count <= 0 || lifetime <= 0f)
        {
            return;
        }
        Vector3 origin = Transform.Position;
        Vector3 axis = Transform.Up;
        Vector3 across = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 third = Vector3.Cross(axis, across);
        float lowestCosine = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * MathF.PI / 180f);
        for (int n = 0; n < count && alive < particles.Length; n++)
        {
            // Uniform over the cone's cap: the cosine of the angle from the axis is drawn evenly.
            float cosine = 1f - Run.Random.Range(0f, 1f) * (1f - lowestCosine);
            float sine = MathF.Sqrt(MathF.Max(1f - cosine * cosine, 0f));
            float turn = Run.Random.Range(0f, 2f * MathF.PI);
            Vector3 direction = axis * cosine + (across * MathF.Cos(turn) + third * MathF.Sin(turn)) * sine;
            particles[alive++] = new Particle
            {
                Position = origin,
                Velocity = direction * startSpeed,
                Lifetime = lifetime,
                Size = startSize,
                Color = startColor,
            };
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static void ForEachInTree(SceneObject root, Action<ParticleEmitter> action)
    {
        ListView<Component> components = root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEmitter emitter)
            {
                action(emitter);
            }
        }
        ListView<Transform> children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ForEachInTree(children[i].SceneObject, action);
        }
    }
}

/// <summary>One particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>World velocity, metres per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds since birth.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { get; internal set; }

    /// <summary>Diameter, metres.</summary>
    public float Size { get; internal set; }

    /// <summary>Colour now.</summary>
    public Color Color { get; internal set; }
}
