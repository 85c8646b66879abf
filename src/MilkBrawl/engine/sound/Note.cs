namespace MilkBrawl.Engine.Sound;

/// <summary>One note: when (in beats from the loop's start), how long (beats), which pitch (MIDI), on what, how loud.</summary>
public readonly record struct Note(float Beat, float Beats, int Pitch, Instrument On, float Gain = 1f);
