using System.Reflection;
using Jitter2.Collision;

namespace MilkBrawl.Engine.Physics;

/// <summary>
/// The physics library keeps the pairs of overlapping bounds in a hash table it scans whole every step, 16,384
/// slots at the least; a battle holds a few hundred pairs. The library sizes it only through a private member, so
/// it is reached by name: when a newer library has renamed it, the table keeps its default size (slower, same
/// results) and a test says so. The table still grows by itself past the size given here.
/// </summary>
internal static class PairTable
{
    /// <summary>What a battle needs, with room: the most pairs seen in a seeded battle stay well under half of it.</summary>
    public const int Slots = 1024;

    public const string FieldName = "potentialPairs";
    public const string ResizeName = "Resize";

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>Sizes the tree's pair table; false (and nothing changed) when the member is not there as expected.</summary>
    public static bool TrySize(DynamicTree tree, int slots, string fieldName = FieldName)
    {
        var field = typeof(DynamicTree).GetField(fieldName, Private);
        if (field?.GetValue(tree) is not { } table) return false;
        var resize = table.GetType().GetMethod(ResizeName, Private, [typeof(int)]);
        if (resize == null) return false;
        try
        {
            resize.Invoke(table, [slots]);
        }
        catch (TargetInvocationException)
        {
            return false;
        }
        return tree.HashSetInfo.TotalSize == slots;
    }
}
