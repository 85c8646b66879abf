using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>Lets the gift button say whether the gift is still there to claim.</summary>
public sealed class GiftButtonLabel : Component, IOnFirstFrame, IOnFrame
{
    public Label caption = null!;
    public Panel look = null!;
    /// <summary>String-table names of the two captions.</summary>
    public string unclaimed_key = "";
    public string claimed_key = "";
    public Color unclaimed_color;
    public Color claimed_color;

    private int _shown = -1;

    public void OnFirstFrame() => OnFrame();

    public void OnFrame()
    {
        int claimed = PrefsDatabase.instance.review_gift != 0 ? 1 : 0;
        if (claimed == _shown) return;
        _shown = claimed;
        caption.Say(claimed == 1 ? claimed_key : unclaimed_key);
        look.Color = claimed == 1 ? claimed_color : unclaimed_color;
    }
}
