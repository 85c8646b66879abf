using System.Numerics;

namespace MilkBrawl.Battle;

/// <summary>
/// Turns the spawn markers below its object into the arena's spawn positions (shared with the enemy spawner),
/// then keeps up to the most items on the ground, at most one per position.
/// A marker tagged "AutoResponse" is repeated at the same place relative to every other spawn area.
/// </summary>
public sealed class ItemResponse : Component, IOnCreate, IOnFrame
{
    /// <summary>Spawn areas; element 0 is the one the markers lie in.</summary>
    public SceneObject[] response_area = Array.Empty<SceneObject>();
    /// <summary>Item templates, each tagged with its item tag.</summary>
    public SceneObject[] item_list = Array.Empty<SceneObject>();
    public SceneObject? DropItemFolder;
    /// <summary>Set until the first placement has run: the per-frame top-up waits for it.</summary>
    public bool response_lock = true;

    public void OnCreate() => CallLater(nameof(ResponseCheck), 2f);

    public void ResponseCheck()
    {
        var gm = GameManager.instance;
        var a0 = response_area[0].Transform;
        var markers = new List<SceneObject>();
        foreach (var o in Object.Subtree())
            if (o != Object && o.ActiveInHierarchy) markers.Add(o);
        foreach (var m in markers)
        {
            Vector3 local = a0.PointToLocal(m.Transform.Position);
            gm.VectorListAppend(gm.response_position, a0.PointToWorld(local));
            if (m.Tag == ItemTags.AutoResponse)
                for (int j = 1; j < response_area.Length; j++)
                    gm.VectorListAppend(gm.response_position, response_area[j].Transform.PointToWorld(local));
            m.SetActive(false);
        }
        RandomItemResonpse();
    }

    public void OnFrame()
    {
        var gm = GameManager.instance;
        // A pass stops at the most items before it draws anything: a full ground costs no draw.
        if (!response_lock && gm.getValueCountInVectorList(gm.responeded_item_list) >= 1) RandomItemResonpse();
    }

    /// <summary>One placement pass; an attempt on an occupied position is lost, not retried.</summary>
    public void RandomItemResonpse()
    {
        var gm = GameManager.instance;
        int max = gm.getMaxItem();
        for (int i = 0; i < max; i++)
        {
            if (gm.getValueCountInVectorList(gm.responeded_item_list) >= max) break;
            // The last template is never drawn (with one, it is the only one): the content lists what it needs before it.
            int t = Random.Range(0, item_list.Length - 1);
            int p = Random.Range(0, gm.getValueCountInVectorList(gm.response_position));
            var pos = gm.response_position[p];
            if (gm.IsExistInList(gm.responeded_item_list, pos)) continue;
            var template = item_list[t];
            Copy(template, pos, template.Transform.Rotation, DropItemFolder);
            gm.VectorListAppend(gm.responeded_item_list, pos);
        }
        response_lock = false;
    }
}
