using System.Collections.Concurrent;
using System.Reflection;

namespace MilkBrawl.Engine.Objects;

/// <summary>By-name calls of component methods, resolved once per type and name, then cached.</summary>
internal static class Messages
{
    private sealed record Receiver(MethodInfo Method, Type? Parameter);

    private static readonly ConcurrentDictionary<(Type, string), Receiver?> s_cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static Receiver? Resolve(Type type, string name) => s_cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        MethodInfo? none = null, one = null;
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var m in k.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1) one ??= m;
            }
        }
        if (one != null) return new Receiver(one, one.GetParameters()[0].ParameterType);
        return none != null ? new Receiver(none, null) : null;
    });

    public static bool HasReceiver(Component c, string method) => Resolve(c.GetType(), method) != null;

    /// <summary>Whether any component of the object (removed ones aside) would take a message of that name.</summary>
    public static bool HasReceiver(SceneObject o, string method)
    {
        foreach (var c in o.Components)
            if (!c.IsRemoved && HasReceiver(c, method)) return true;
        return false;
    }

    /// <summary>
    /// Tells once per kind of call, target and name that a by-name call found nothing to call: a misspelt or
    /// renamed method would otherwise fail silently.
    /// </summary>
    public static void TellUnanswered(Runtime runtime, string kind, string target, string method)
    {
        if (runtime.UnansweredCalls.Add($"{kind}|{target}|{method}"))
            DevLog.Warn($"{kind}: {target} has no method \"{method}\"");
    }

    /// <summary>Delivers a message if the component has a receiver; no receiver is not an error.</summary>
    public static void Deliver(Component c, string method, object? argument) => Call(c, method, argument, "message ");

    /// <summary>Calls the method by name; a fault is told as the kind of call (<paramref name="kind"/>) and the method's name.</summary>
    public static void Call(Component c, string method, object? argument, string kind = "")
    {
        var r = Resolve(c.GetType(), method);
        if (r == null)
        {
            if (kind.Length > 0 && kind != "message ") TellUnanswered(c.Runtime, kind.TrimEnd(), c.GetType().Name + " on " + c.Object.Name, method);
            return;
        }
        object?[]? args = null;
        if (r.Parameter != null)
        {
            args = new[] { Convert(argument, r.Parameter) };
        }
        try { r.Method.Invoke(c, args); }
        catch (TargetInvocationException tie) when (tie.InnerException is { } inner && !Faults.IsFatal(inner))
        {
            // The receiver's own exception, with its own throw site; the label is only built for a fault.
            c.Runtime.Faults.Report(c, kind + method, inner);
        }
        catch (Exception e) when (!Faults.IsFatal(e) && e is not TargetInvocationException)
        {
            c.Runtime.Faults.Report(c, kind + method, e);
        }
    }

    private static object? Convert(object? value, Type to)
    {
        if (value == null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        try { return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return to.IsValueType ? Activator.CreateInstance(to) : null;
        }
    }
}
