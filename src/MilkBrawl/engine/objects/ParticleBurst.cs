using System.Numerics;

namespace MilkBrawl.Engine.Objects;

/// <summary>
/// A burst of small drawn particles thrown out from the object when it first appears (a splash, a blast), each
/// fading out by its age. Drawing only; with <see cref="Shake"/> the view shakes when it goes off near the camera.
/// </summary>
public sealed class ParticleBurst : Component
{
    public int Count = 12;
    /// <summary>Starting speed of the particles, in units per second (each gets 60 to 100 % of it).</summary>
    public float Speed = 4f;
    /// <summary>0 throws them upwards only, 1 in every direction.</summary>
    public float Spread = 0.6f;
    /// <summary>Diameter of a particle at birth.</summary>
    public float Size = 0.18f;
    public Color Color = Color.White;
    /// <summary>Seconds a particle lives; it shrinks away over that time.</summary>
    public float Lifetime = 0.6f;
    /// <summary>Downward pull on the particles, units per second squared.</summary>
    public float Gravity = 9f;
    /// <summary>How hard the view shakes when this goes off right by the camera; 0 for not at all.</summary>
    public float Shake;
    /// <summary>Where the burst starts, relative to the object.</summary>
    public Vector3 Offset;
    /// <summary>Particles that shine by themselves (sparks) instead of taking the light (drops).</summary>
    public bool Glowing;
}
