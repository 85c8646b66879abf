using System.Numerics;

namespace MilkBrawl.Battle;

/// <summary>How an animated character stands this frame, as far as drawing it goes.</summary>
public readonly record struct ActorPose(bool IsPlayer, int? Health, bool Running, bool Crouched, bool Grounded, Vector2 Stick);
