using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>
/// The character shop: each character's button reads its price, "선택 가능" once owned or "사용중" when chosen;
/// a press buys a character the player can afford, or chooses one already owned. Also switches the shop's two pages.
/// </summary>
public sealed class ShopManager : Component, IOnFirstFrame, IOnLanguageChanged
{
    public const int _TRUE = 1;
    public const int _FALSE = 0;

    /// <summary>The Korean of the two state labels; the labels say them through the string table.</summary>
    public const string InUse = "사용중";
    public const string Selectable = "선택 가능";
    public const string InUseKey = "shop.in_use";
    public const string SelectableKey = "shop.selectable";
    public const string NoMoneyLog = "캐릭터 구매 - 돈없음";
    public const string PurchasedLog = "구매!";

    /// <summary>Price in gold of each character, by index.</summary>
    public int[] item_price = new int[PrefsDatabase.MAX_CHARACTER];
    /// <summary>The label on each character's button, same index.</summary>
    public Label[] price_text = new Label[PrefsDatabase.MAX_CHARACTER];
    public SceneObject[] content = new SceneObject[2];
    public SceneObject[] category = new SceneObject[2];
    public MenuPicture sprite_active;
    public MenuPicture sprite_inactive;

    public void OnFirstFrame() => InitCostText();

    public void OnLanguageChanged() => InitCostText();

    /// <summary>Bound to the seven character buttons, tagged "Character01" … "Character07".</summary>
    public void OnClick()
    {
        var p = PrefsDatabase.instance;
        int index = CharacterIndex(PressedControl.TagOf(this));
        if (p.character[index] == _TRUE)
        {
            p.select_character = index;
            InitCostText();
        }
        else
        {
            int price = item_price[index];
            if (price > p.gold)
            {
                DevLog.Write(NoMoneyLog);
                RefusalNote.Refuse(PressedControl.Of(this), FeelTexts.NotEnoughGold);
                p.character[index] = _FALSE;
            }
            else
            {
                DevLog.Write(PurchasedLog);
                p.character[index] = _TRUE;
                p.gold -= price;
                InitCostText();
            }
        }
        p.SaveAllDataTypeInt();
    }

    /// <summary>Bound to the two tab buttons.</summary>
    public void CategoryClick() =>
        CategoryTabs.Switch(PressedControl.NameOf(this), content, category, sprite_active, sprite_inactive);

    /// <summary>"Character01" … "Character07" give 0 … 6; any other tag (or none) the first character, always owned.</summary>
    private static int CharacterIndex(string? tag)
    {
        for (int i = 0; i < PrefsDatabase.MAX_CHARACTER; i++)
            if (tag == MenuNames.CharacterTag(i)) return i;
        return 0;
    }

    private void InitCostText()
    {
        var p = PrefsDatabase.instance;
        int n = Math.Min(Math.Min(item_price.Length, price_text.Length), p.character.Length);
        for (int i = 0; i < n; i++)
        {
            price_text[i].text = p.character[i] == _TRUE ? Runtime.Texts[SelectableKey] : Utils.GoldText(item_price[i]);
            if (i == p.select_character) price_text[i].text = Runtime.Texts[InUseKey];
        }
    }
}
