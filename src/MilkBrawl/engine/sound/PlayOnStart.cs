namespace MilkBrawl.Engine.Sound;

/// <summary>
/// Plays a clip once when its object first runs: the bang of a copied effect, the chime of a pop-up. It goes
/// through the object's <see cref="AudioSource"/> when it has one (so muting that silences it), else from here.
/// </summary>
public sealed class PlayOnStart : Component, IOnFirstFrame
{
    public string Clip = "";
    public float Volume = 1f;

    public void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(Clip)) return;
        if (Get<AudioSource>() is { } source)
        {
            if (source.Mute || !source.IsLive) return;
            Runtime.Audio.Play(Clip, Transform.Position, source.Volume * Volume);
        }
        else Runtime.Audio.Play(Clip, Transform.Position, Volume);
    }
}
