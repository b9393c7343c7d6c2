using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering.Particles;

/// <summary>
/// A classic particle emitter: while <see cref="Emit"/> is on it emits between <see cref="MinEmission"/> and
/// <see cref="MaxEmission"/> particles a second at points its shape picks, each with a size and a life
/// (energy, in seconds) drawn between their minimum and maximum, and a velocity made of a world part, a part
/// along the emitter's own axes and a random part up to <see cref="RndVelocity"/> on each axis. Particles
/// fall with <see cref="Force"/>, slow with <see cref="Damping"/>, grow by <see cref="SizeGrow"/> and fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/>; switching emission off lets those already out live their
/// life. They come from a fixed pool of <see cref="MaxParticles"/>, so a running emitter allocates nothing.
/// The backend draws each as a quad facing the camera, added as light or laid over the picture.
/// Particles move in game time and stand still while the game is paused.
/// </summary>
public abstract class ParticleEmitter : Behaviour
{
    public const int PoolLimit = 100_000;

    // A soft round dot, for emitters that name no picture.
    private static readonly Texture SoftDot = MakeSoftDot(32);

    private Particle[] _pool = [];
    private int _count;
    private float _debt;

    public float MinSize { get; set; } = 0.1f;
    public float MaxSize { get; set; } = 0.1f;
    /// <summary>Shortest life of a particle, in seconds.</summary>
    public float MinEnergy { get; set; } = 3f;
    public float MaxEnergy { get; set; } = 3f;
    /// <summary>Fewest particles emitted a second.</summary>
    public float MinEmission { get; set; } = 50f;
    public float MaxEmission { get; set; } = 50f;
    public Vector3 WorldVelocity { get; set; }
    /// <summary>Velocity along the emitter's own axes.</summary>
    public Vector3 LocalVelocity { get; set; }
    /// <summary>A random velocity between minus and plus this, on each axis.</summary>
    public Vector3 RndVelocity { get; set; }
    /// <summary>Emission on; off lets the particles already out live their life.</summary>
    public bool Emit { get; set; } = true;
    /// <summary>True: particles stay where they were emitted when the emitter moves; false: they move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Most particles alive at once; the pool's size.</summary>
    public int MaxParticles { get; set; } = 500;

    /// <summary>Acceleration on every particle, in world units a second squared (gravity: [0, -9.8, 0]).</summary>
    public Vector3 Force { get; set; }
    /// <summary>Share of its velocity a particle keeps after a second: 1 none lost, 0 stopped at once.</summary>
    public float Damping { get; set; } = 1f;
    /// <summary>Growth of a particle's size a second, in world units (negative shrinks).</summary>
    public float SizeGrow { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    /// <summary>The picture on each particle; a soft round dot when none is set.</summary>
    public Texture? Texture { get; set; }
    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    /// <summary>The live particles; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    public int ParticleCount => _count;

    public Texture DrawnTexture => Texture ?? SoftDot;

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age);

    /// <summary>Where particle positions are measured from: the world, or the emitter's own space.</summary>
    public Matrix4x4 ParticleToWorld => UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;

    /// <summary>Emits <paramref name="count"/> particles at once, whether emission is on or not (as far as the pool has room).</summary>
    public void EmitBurst(int count)
    {
        EnsurePool();
        Spawn(Math.Max(0, count));
    }

    /// <summary>Removes every live particle.</summary>
    public void ClearParticles() => _count = 0;

    /// <summary>A point to emit from, relative to the emitter, in its own units.</summary>
    protected abstract Vector3 SpawnPoint(RandomSource random);

    protected override void OnCreate() => EnsurePool();

    protected override void OnEnable() => ParticleScene.For(World).Add(this);

    protected override void OnDisable() => ParticleScene.For(World).Remove(this);

    protected override void OnLateUpdate() => Simulate(World.Clock.DeltaTime);

    /// <summary>One step of <paramref name="seconds"/>: particles age, move and die, then new ones are emitted.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f))
            return;
        EnsurePool();
        var force = Finite(Force) * seconds;
        float damping = Safe(Damping, 0f, 1f, 1f);
        float keep = damping >= 1f ? 1f : MathF.Pow(damping, seconds);
        float grow = Safe(SizeGrow, -1e4f, 1e4f, 0f) * seconds;
        var pool = _pool;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Energy -= seconds;
            if (p.Energy <= 0f)
            {
                // Order does not matter to the picture: the last one fills the gap.
                p = pool[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + force) * keep;
            p.Position += p.Velocity * seconds;
            p.Size = MathF.Max(0f, p.Size + grow);
        }
        _count = count;
        if (!Emit)
            return;
        float lo = Safe(MinEmission, 0f, 1e6f, 0f), hi = Safe(MaxEmission, 0f, 1e6f, 0f);
        _debt += World.Random.Range(MathF.Min(lo, hi), MathF.Max(lo, hi)) * seconds;
        int due = (int)_debt;
        _debt -= due;
        Spawn(due);
    }

    private void Spawn(int n)
    {
        n = Math.Min(n, _pool.Length - _count);
        if (n <= 0)
            return;
        var random = World.Random;
        var t = Transform;
        var toWorld = t.LocalToWorld;
        var rotation = t.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var world = Finite(WorldVelocity);
        var local = Finite(LocalVelocity);
        var rnd = Vector3.Abs(Finite(RndVelocity));
        float sizeLo = Safe(MinSize, 0f, 1e4f, 0f), sizeHi = Safe(MaxSize, 0f, 1e4f, 0f);
        float lifeLo = Safe(MinEnergy, 0f, 1e6f, 0f), lifeHi = Safe(MaxEnergy, 0f, 1e6f, 0f);
        for (int k = 0; k < n; k++)
        {
            var offset = SpawnPoint(random);
            var jitter = new Vector3(random.Range(-rnd.X, rnd.X), random.Range(-rnd.Y, rnd.Y), random.Range(-rnd.Z, rnd.Z));
            ref var p = ref _pool[_count++];
            if (UseWorldSpace)
            {
                p.Position = Vector3.Transform(offset, toWorld);
                p.Velocity = world + Vector3.Transform(local, rotation) + jitter;
            }
            else
            {
                p.Position = offset;
                p.Velocity = Vector3.Transform(world, inverse) + local + jitter;
            }
            p.Size = random.Range(MathF.Min(sizeLo, sizeHi), MathF.Max(sizeLo, sizeHi));
            p.StartEnergy = p.Energy = random.Range(MathF.Min(lifeLo, lifeHi), MathF.Max(lifeLo, lifeHi));
        }
    }

    private void EnsurePool()
    {
        int size = Math.Clamp(MaxParticles, 1, PoolLimit);
        if (_pool.Length == size)
            return;
        var pool = new Particle[size];
        _count = Math.Min(_count, size);
        _pool.AsSpan(0, _count).CopyTo(pool);
        _pool = pool;
    }

    private static float Safe(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    private static Vector3 Finite(Vector3 v) => new(Safe(v.X, -1e6f, 1e6f, 0f), Safe(v.Y, -1e6f, 1e6f, 0f), Safe(v.Z, -1e6f, 1e6f, 0f));

    private static Texture MakeSoftDot(int size) => new("soft particle", size, size, () =>
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1f - d) * (1f - d);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f + 0.5f);
            }
        }
        return pixels;
    });
}
