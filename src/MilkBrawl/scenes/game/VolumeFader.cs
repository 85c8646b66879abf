using System.Globalization;
using MilkBrawl.Engine;

namespace MilkBrawl.Scenes;

/// <summary>
/// The pause menu's sound volume: the fader starts at the master volume and sets it while it moves (its range read
/// as 0 to 1). The desktop keeps the volume in its settings file.
/// </summary>
public sealed class VolumeFader : Component, IOnFirstFrame, IOnFrame
{
    public Fader fader = null!;
    public Label? label;

    public void OnFirstFrame()
    {
        fader.NormalizedValue = Runtime.Audio.Volume;
        Show();
    }

    public void OnFrame()
    {
        float v = fader.NormalizedValue;
        if (v != Runtime.Audio.Volume) Runtime.Audio.Volume = v;
        Show();
    }

    private void Show()
    {
        if (label != null) label.text = ((int)MathF.Round(fader.NormalizedValue * 10f)).ToString(CultureInfo.InvariantCulture);
    }
}
