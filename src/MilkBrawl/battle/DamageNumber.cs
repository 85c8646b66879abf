using System.Numerics;

namespace MilkBrawl.Battle;

/// <summary>A number rising from an enemy that took damage.</summary>
public readonly record struct DamageNumber(Vector3 Position, int Amount, bool Kill, float Age, float Drift);
