namespace MilkBrawl.Engine.Ui;

/// <summary>Which way a fader's value grows.</summary>
public enum FaderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
