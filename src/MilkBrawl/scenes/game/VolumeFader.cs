using System.Globalization;

namespace MilkBrawl.Scenes;

/// <summary>
/// A sound volume fader (the pause menu's and the settings screen's): it starts at the master volume, or at the
/// music's with <see cref="music"/>, and sets it while it moves (its range read as 0 to 1). The desktop keeps the
/// volumes in its settings file.
/// </summary>
public sealed class VolumeFader : Component, IOnFirstFrame, IOnFrame
{
    public Fader fader = null!;
    public Label? label;
    /// <summary>This fader sets the music's volume rather than the master volume.</summary>
    public bool music;

    private float _last;

    private float Volume
    {
        get => music ? Runtime.Audio.MusicVolume : Runtime.Audio.Volume;
        set
        {
            if (music) Runtime.Audio.MusicVolume = value;
            else Runtime.Audio.Volume = value;
        }
    }

    public void OnFirstFrame()
    {
        fader.NormalizedValue = Volume;
        _last = fader.NormalizedValue;
        Show();
    }

    public void OnFrame()
    {
        // The fader moved: it sets the volume. Another fader (the settings screen's) set it: follow.
        float v = fader.NormalizedValue;
        if (v != _last) Volume = v;
        else if (Volume != v) fader.NormalizedValue = Volume;
        _last = fader.NormalizedValue;
        Show();
    }

    private void Show()
    {
        if (label != null) label.text = ((int)MathF.Round(fader.NormalizedValue * 10f)).ToString(CultureInfo.InvariantCulture);
    }
}
