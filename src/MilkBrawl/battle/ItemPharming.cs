using System.Globalization;
using MilkBrawl.Events;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>On the player character: picks up the items it touches and adds them to the profile's item counts.</summary>
public sealed class ItemPharming : Component, ITriggerEntered
{
    public int num_item01 = 1;
    public int num_item02 = 1;
    public int num_item03 = 10;
    public int num_item04 = 2;

    public void TriggerEntered(Collider other)
    {
        var item = other.Object;
        int index = Array.IndexOf(ItemTags.All, item.Tag);
        if (index < 0) return;
        // Two colliders touching the same item in one step must not collect it twice.
        if (!item.ActiveInHierarchy) return;
        var gm = GameManager.instance;
        var at = item.Transform.Position;
        gm.VectorListRemove(gm.responeded_item_list, at);
        item.SetActive(false);
        Remove(item);
        var profile = PrefsDatabase.instance;
        int amount = Amount(index);
        profile.item[index] += amount;
        Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.Pickup, Index = index, Amount = amount, Position = at, Object = item });
        gm.item_text[index].text = "x" + profile.item[index].ToString(CultureInfo.InvariantCulture);
    }

    private int Amount(int index) => index switch
    {
        0 => num_item01,
        1 => num_item02,
        2 => Random.Range(num_item03, num_item03 + 5),
        _ => Random.Range(num_item04, num_item04 + 2),
    };
}
