namespace MilkBrawl.Engine.Sound;

/// <summary>The voices a piece of music is played on.</summary>
public enum Instrument
{
    /// <summary>A round low voice, plucked.</summary>
    Bass,
    /// <summary>A bright plucked string: high partials die first.</summary>
    Pluck,
    /// <summary>Reedy held chords, two voices a little apart so they shimmer.</summary>
    Reed,
    /// <summary>A soft whistle with a late vibrato.</summary>
    Whistle,
    /// <summary>A struck wooden bar.</summary>
    Marimba,
    /// <summary>A hollow square lead, built only from partials the sample rate can hold.</summary>
    Chip,
    /// <summary>A brassy voice that opens as it sounds.</summary>
    Horn,
    Kick,
    Snare,
    Hat,
    Shaker,
    Cowbell,
    /// <summary>A woodblock clop.</summary>
    Block,
    /// <summary>A soft noise swell, for the end of a fanfare.</summary>
    Cymbal,
}
