using System.Globalization;
using MilkBrawl.Menus;
using MilkBrawl.Profile;

namespace MilkBrawl.MiniGames;

/// <summary>
/// The mini-game shop: writes the price of each mini-game under its button and, on a press, pays the price
/// from the profile's gold and opens the mini-game. With less gold than the price nothing is paid, the
/// mini-game stays shut and the button says the gold is short.
/// </summary>
public sealed class MinigameManager : Component, IOnFirstFrame
{
    public const int MAX_GAME = 3;
    /// <summary>String-table name of the note shown when the gold is short.</summary>
    public const string ShortGoldKey = "mini.short_gold";
    public const float SHORT_GOLD_SECONDS = 2f;
    public const string HideShortGoldCall = nameof(HideShortGold);

    /// <summary>Button tag and scene of each mini-game, by index.</summary>
    public static readonly string[] ButtonTags = { MenuNames.CharacterTag(0), MenuNames.CharacterTag(1), MenuNames.CharacterTag(2) };
    public static readonly string[] GameScenes = { SceneNames.Training, SceneNames.Shooting, SceneNames.Jumping };

    public int[] minigame_price = new int[MAX_GAME];
    public Label[] minigame_text = new Label[MAX_GAME];
    /// <summary>The "gold is short" note beside each button; hidden until a press cannot be paid.</summary>
    public Label[] short_gold_text = new Label[MAX_GAME];

    public void OnFirstFrame()
    {
        for (int i = 0; i < MAX_GAME; i++)
            minigame_text[i].text = minigame_price[i].ToString(CultureInfo.InvariantCulture) + " G";
        HideShortGold();
    }

    /// <summary>Bound to the three buttons: the selected control is the one just pressed.</summary>
    public void OnClick()
    {
        var selected = Scene.Controls().Selected;
        if (selected == null) return;
        int index = Array.IndexOf(ButtonTags, selected.Tag);
        if (index < 0) return;
        if (AdaptDatabase(index)) Runtime.LoadScene(GameScenes[index]);
        else ShowShortGold(index);
    }

    /// <summary>Pays for mini-game <paramref name="purchase_index"/> if the gold covers it; saves either way.</summary>
    public bool AdaptDatabase(int purchase_index)
    {
        var p = PrefsDatabase.instance;
        bool paid = p.gold >= minigame_price[purchase_index];
        if (paid) p.gold -= minigame_price[purchase_index];
        p.SaveAllDataTypeInt();
        return paid;
    }

    private void ShowShortGold(int index)
    {
        HideShortGold();
        var note = short_gold_text[index];
        note.Say(ShortGoldKey);
        note.Object.SetActive(true);
        CancelCall(HideShortGoldCall);
        CallLater(HideShortGoldCall, SHORT_GOLD_SECONDS);
    }

    public void HideShortGold()
    {
        foreach (var note in short_gold_text)
            note?.Object.SetActive(false);
    }
}
