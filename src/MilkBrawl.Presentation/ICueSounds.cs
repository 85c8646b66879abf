using System.Numerics;

namespace MilkBrawl.Presentation;

/// <summary>What plays the host's cues: a clip heard from a place in the world, or as it is.</summary>
public interface ICueSounds
{
    void PlayOnce(string clip, Vector3 position, float volume);
    void PlayFlat(string clip, float volume);
}
