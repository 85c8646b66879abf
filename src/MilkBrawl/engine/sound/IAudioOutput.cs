using System.Numerics;

namespace MilkBrawl.Engine.Sound;

/// <summary>Where sounds go. The desktop host plays them on the sound card; headless runs record them.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once, from a place in the world, at a volume from 0 to 1. Unknown clips are ignored.</summary>
    void PlayOnce(string clip, Vector3 position, float volume);
}
