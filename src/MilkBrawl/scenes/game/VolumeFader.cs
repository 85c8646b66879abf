using System.Globalization;

namespace MilkBrawl.Scenes;

/// <summary>
/// The pause menu's sound volume: the fader starts at the master volume and sets it while it moves (its range read
/// as 0 to 1). The desktop keeps the volume in its settings file.
/// </summary>
public sealed class VolumeFader : Component, IOnFirstFrame, IOnFrame
{
    public Fader fader = null!;
    public Label? label;

    private float _last;

    public void OnFirstFrame()
    {
        fader.NormalizedValue = Runtime.Audio.Volume;
        _last = fader.NormalizedValue;
        Show();
    }

    public void OnFrame()
    {
        // The fader moved: it sets the volume. Another fader (the settings screen's) set it: follow.
        float v = fader.NormalizedValue;
        if (v != _last) Runtime.Audio.Volume = v;
        else if (Runtime.Audio.Volume != v) fader.NormalizedValue = Runtime.Audio.Volume;
        _last = fader.NormalizedValue;
        Show();
    }

    private void Show()
    {
        if (label != null) label.text = ((int)MathF.Round(fader.NormalizedValue * 10f)).ToString(CultureInfo.InvariantCulture);
    }
}
