using MilkBrawl.Menus;
using MilkBrawl.Profile;

namespace MilkBrawl.Scenes.Ui;

/// <summary>
/// Colours a character's buy button by what a press will do: choose it, buy it, or nothing yet (too dear);
/// the chosen one looks settled. The label itself is the shop's.
/// </summary>
public sealed class CharacterButtonLook : Component, IOnFrame
{
    public int index;
    public int price;
    public Panel look = null!;

    public static readonly Color InUse = Color.FromRgb(0x1D3557);
    public static readonly Color Choose = MenuStyle.Mini;
    public static readonly Color Buy = MenuStyle.Shop;
    public static readonly Color TooDear = MenuStyle.Neutral;

    public void OnFrame()
    {
        var p = PrefsDatabase.instance;
        look.Color = p.select_character == index ? InUse
            : p.character[index] == ShopManager._TRUE ? Choose
            : p.gold >= price ? Buy
            : TooDear;
    }
}

/// <summary>Names the character the upgrade screen describes in the screen's title.</summary>
public sealed class UpgradeNameLabel : Component, IOnFrame, IOnLanguageChanged
{
    public ShopItemInfo info = null!;
    public Label label = null!;
    /// <summary>String-table name of the title, "{0}" standing for the character's name.</summary>
    public string prefix_key = "";

    private SceneObject? _shown;

    public void OnFrame()
    {
        var c = info.select_character;
        if (c == _shown) return;
        _shown = c;
        label.text = Runtime.Texts.Format(prefix_key, CharacterCatalog.All.FirstOrDefault(d => d.Key == c?.Name)?.DisplayName ?? "");
    }

    public void OnLanguageChanged() => _shown = null;
}

/// <summary>
/// An upgrade button of a character not owned looks disabled (grey, its caption faded); it still answers a press,
/// with the reason. Either a card's button (<see cref="index"/>) or the upgrade screen's (<see cref="info"/>).
/// </summary>
public sealed class UpgradeButtonLook : Component, IOnFrame
{
    public int index = -1;
    public ShopItemInfo? info;
    public Panel look = null!;
    public Label? caption;

    public static readonly Color Disabled = Color.FromRgb(0xB4BCC8);

    private Color _enabled;
    private bool _started;

    public void OnFrame()
    {
        if (!_started)
        {
            _enabled = look.Color;
            _started = true;
        }
        int i = info != null ? CharacterIndexOf(info.upgrade_tag) : index;
        var p = PrefsDatabase.instance;
        bool owned = i >= 0 && i < p.character.Length && p.character[i] == ShopManager._TRUE;
        look.Color = owned ? _enabled : Disabled;
        if (caption != null) caption.Color = owned ? Color.White : new Color(1f, 1f, 1f, 0.75f);
    }

    private static int CharacterIndexOf(string tag)
    {
        for (int i = 0; i < PrefsDatabase.MAX_CHARACTER; i++)
            if (tag == CharacterCatalog.All[i].Key) return i;
        return -1;
    }
}
