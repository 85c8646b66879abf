using MilkBrawl.History;

namespace MilkBrawl.Menus;

/// <summary>
/// The record reset's question whether the battle history goes too: a switch in the reset popup, off each time the
/// popup opens, applied when the reset goes through. The achievements are kept either way.
/// </summary>
public sealed class HistoryResetChoice : Component, IOnCreate, IOnActivate, IOnLanguageChanged
{
    public Label caption = null!;
    public Panel look = null!;
    public Color on_color, off_color;

    public bool ClearHistory { get; private set; }

    public void OnCreate() => Set(false);

    public void OnActivated() => Set(false);

    public void OnLanguageChanged() => Set(ClearHistory);

    /// <summary>Bound to the switch.</summary>
    public void Toggle() => Set(!ClearHistory);

    /// <summary>Called by the reset once it has gone through.</summary>
    public void Apply()
    {
        if (ClearHistory) GameHistory.For(Runtime)?.ClearHistory();
        Set(false);
    }

    private void Set(bool clear)
    {
        ClearHistory = clear;
        var t = Runtime.Texts;
        caption.text = t["shop.records.reset.history"] + ": " + t[clear ? FeelTexts.On : FeelTexts.Off];
        look.Color = clear ? on_color : off_color;
    }
}
