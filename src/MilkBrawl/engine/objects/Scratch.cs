namespace MilkBrawl.Engine.Objects;

/// <summary>
/// Lists lent out for the length of one engine call and taken back after, so copying and removing objects in a
/// battle leaves no garbage. Calls may nest (a creation call copies again): each takes a list of its own.
/// </summary>
internal static class Scratch<T>
{
    // Per thread: tests step several engines side by side.
    [ThreadStatic] private static Stack<List<T>>? t_free;

    public static List<T> Rent() => t_free is { Count: > 0 } free ? free.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        (t_free ??= new()).Push(list);
    }
}
