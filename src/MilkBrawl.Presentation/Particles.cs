using System.Numerics;
using EColor = MilkBrawl.Engine.Maths.Color;

namespace MilkBrawl.Presentation;

/// <summary>
/// Drawn-only particles: bursts from every <see cref="ParticleBurst"/> that appears, and from the renderer itself
/// (a removed enemy's pop). Each flies on its own arc and shrinks away by its age on game time, so pausing stops
/// them. They draw from a generator of their own: the game's seeded draws are never touched.
/// Also keeps the view's shake from bursts that ask for it.
/// </summary>
public sealed class Particles
{
    private const int MaxParticles = 2000;
    private static readonly EColor Hot = EColor.FromRgb(0xFFB347);

    /// <summary>One particle: thrown from its origin at its birth, falling by its own gravity.</summary>
    public struct Particle
    {
        public Vector3 Origin, Velocity;
        public float Born, Life, Size, Gravity;
        public EColor Colour;
        public bool Glowing;
        /// <summary>Lies flat on the ground (a splash's stain) rather than floating as a ball.</summary>
        public bool Flat;
        /// <summary>A blast's white-hot heart: drawn only as bright as the player's flash setting allows.</summary>
        public bool Flash;

        /// <summary>Where it is and how big at <paramref name="now"/>; false when it has shrunk too small to draw.</summary>
        public readonly bool At(float now, out Vector3 position, out float size)
        {
            float age = now - Born;
            float u = age / Life;
            size = Size * (1f - u * u);
            position = Origin + Velocity * age + new Vector3(0, -0.5f * Gravity * age * age, 0);
            return size > 0.005f;
        }
    }

    private readonly List<Particle> _live = new();
    // The life each burst was seen in: a recycled copy is the same component in a later life and bursts again.
    private readonly Dictionary<ParticleBurst, int> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleBurst> _stale = new();
    private readonly Random _rng = new(7411);
    private float _shake;
    private int _frames;

    public int Count => _live.Count;

    /// <summary>The live particles, for drawing (<see cref="Particle.At"/>).</summary>
    public ReadOnlySpan<Particle> Live => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_live);
    public float Shake => _shake;

    public void Reset()
    {
        _live.Clear();
        _seen.Clear();
        _shake = 0f;
    }

    public void Update(Scene scene, float now, float dt, Vector3 eye)
    {
        foreach (var b in scene.ComponentsOf<ParticleBurst>())
        {
            int life = b.Object.Generation;
            if (_seen.TryGetValue(b, out int seenIn) && seenIn == life) continue;
            _seen[b] = life;
            var at = b.Transform.PointToWorld(b.Offset);
            Burst(at, b.Count, b.Speed, b.Spread, b.Size, b.Color, b.Lifetime, b.Gravity, now, b.Glowing);
            if (b.Shake > 0f)
            {
                float near = 1f - Vector3.Distance(at, eye) / 35f;
                if (near > 0f) _shake = MathF.Min(1.5f, _shake + b.Shake * near * near);
            }
        }
        if (++_frames % 120 == 0)
        {
            _stale.Clear();
            foreach (var (b, _) in _seen)
                if (b.Object.IsRemoved) _stale.Add(b);
            foreach (var b in _stale) _seen.Remove(b);
        }
        _shake *= MathF.Exp(-6f * dt);
        if (_shake < 0.002f) _shake = 0f;
        _live.RemoveAll(p => now - p.Born >= p.Life || now < p.Born);
    }

    /// <summary>How far the view sits off the camera now: a quick wobble across and up, dying away.</summary>
    public Vector3 ShakeOffset(float now, Vector3 right, Vector3 up)
    {
        if (_shake <= 0f) return Vector3.Zero;
        float x = MathF.Sin(now * 47f) + 0.6f * MathF.Sin(now * 31.7f + 2f);
        float y = MathF.Sin(now * 53.3f + 1f) + 0.5f * MathF.Sin(now * 27.1f);
        return (right * x + up * y) * (0.09f * _shake);
    }

    public void Burst(Vector3 at, int count, float speed, float spread, float size, EColor colour, float life, float gravity, float now,
        bool glowing = false)
    {
        count = Math.Min(count, MaxParticles - _live.Count);
        spread = Math.Clamp(spread, 0f, 1f);
        for (int i = 0; i < count; i++)
        {
            // A direction on the sphere, folded upwards as the spread narrows.
            float y = 1f - 2f * _rng.NextSingle();
            y = y * spread + (1f - spread) * MathF.Abs(y);
            y = MathF.Max(y, -spread);
            float a = _rng.NextSingle() * MathF.Tau;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var dir = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            float k = 0.6f + 0.4f * _rng.NextSingle();
            _live.Add(new Particle
            {
                Origin = at,
                Velocity = dir * (speed * k),
                Born = now,
                Life = life * (0.7f + 0.3f * _rng.NextSingle()),
                Size = size * (0.7f + 0.6f * _rng.NextSingle()),
                Gravity = gravity,
                Colour = colour.WithAlpha(1f),
                Glowing = glowing,
            });
        }
    }

    /// <summary>A splash's stain on the ground at <paramref name="at"/>: flat, lying a while, shrinking away.</summary>
    public void Splat(Vector3 at, float size, EColor colour, float life, float now)
    {
        if (_live.Count >= MaxParticles) return;
        _live.Add(new Particle { Origin = at, Born = now, Life = life, Size = size, Colour = colour, Flat = true });
    }

    /// <summary>
    /// A blast's punch: a white-hot flash at its heart that is gone in a blink, and a bright ring running out
    /// along the ground to about <paramref name="radius"/>.
    /// </summary>
    public void Ring(Vector3 at, float radius, EColor colour, float now)
    {
        const float ringLife = 0.32f;
        int count = Math.Min(48, MaxParticles - _live.Count);
        var ground = at + new Vector3(0, 0.25f, 0);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            _live.Add(new Particle
            {
                Origin = ground,
                Velocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radius / ringLife),
                Born = now,
                Life = ringLife,
                Size = 0.1f + radius * 0.025f,
                Gravity = 0f,
                Colour = colour.WithAlpha(1f),
                Glowing = true,
            });
        }
        // The heart: white-hot, inside a hot yellow burst that is gone a moment later.
        Flash(at + new Vector3(0, 0.6f, 0), 0.5f + radius * 0.16f, EColor.White, 0.12f, now);
        Flash(at + new Vector3(0, 0.5f, 0), 0.6f + radius * 0.3f, EColor.Lerp(colour, Hot, 0.6f).WithAlpha(0.85f), 0.18f, now);
    }

    private void Flash(Vector3 at, float size, EColor colour, float life, float now)
    {
        if (_live.Count >= MaxParticles) return;
        _live.Add(new Particle { Origin = at, Born = now, Life = life, Size = size, Colour = colour, Glowing = true, Flash = true });
    }
}
