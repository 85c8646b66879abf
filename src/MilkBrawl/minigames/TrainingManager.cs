using System.Globalization;
using MilkBrawl.Battle;
using MilkBrawl.Profile;

namespace MilkBrawl.MiniGames;

/// <summary>The training range's start: the four item counts go to 999 and the battle screen shows them.</summary>
public sealed class TrainingManager : Component, IOnFirstFrame
{
    public const int TRAINING_ITEMS = 999;

    public void OnFirstFrame()
    {
        var p = PrefsDatabase.instance;
        for (int i = 0; i < PrefsDatabase.MAX_ITEM; i++) p.item[i] = TRAINING_ITEMS;
        var labels = GameManager.instance.item_text;
        for (int i = 0; i < PrefsDatabase.MAX_ITEM; i++)
            labels[i].text = "x" + p.item[i].ToString(CultureInfo.InvariantCulture);
    }
}
