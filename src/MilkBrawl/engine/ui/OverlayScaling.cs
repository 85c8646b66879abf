namespace MilkBrawl.Engine.Ui;

/// <summary>How an overlay turns its reference size into screen pixels.</summary>
public enum OverlayScaling
{
    /// <summary>The whole reference area fits on screen: a wider screen gets more room at the sides, a taller one above and below.</summary>
    Fit,
    /// <summary>The reference height fills the screen height; the width follows the aspect.</summary>
    MatchHeight,
    /// <summary>The reference width fills the screen width; the height follows the aspect.</summary>
    MatchWidth,
    /// <summary>One reference unit is one pixel.</summary>
    Pixels,
}
