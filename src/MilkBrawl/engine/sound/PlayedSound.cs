using System.Numerics;

namespace MilkBrawl.Engine.Sound;

/// <summary>One sound played.</summary>
public readonly record struct PlayedSound(string Clip, Vector3 Position, float Volume);
