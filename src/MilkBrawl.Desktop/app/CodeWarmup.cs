using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace MilkBrawl.Desktop.App;

/// <summary>
/// Compiles the game's own methods ahead of their first call, on a worker thread at low priority, while the menus
/// and the loading screen show: the first blast, kill or level-up of a battle then costs no compiling in its frame.
/// Also the physics library's, and the generic lists and tables the game keeps in its fields (a list of vectors
/// compiles code of its own). It runs no game code (the game keeps its one thread); a method that cannot be
/// prepared is skipped.
/// </summary>
internal static class CodeWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int s_started;

    /// <summary>How many methods were prepared, once the worker is done (for the bench line).</summary>
    public static int Prepared { get; private set; }

    /// <summary>Starts the worker once; <paramref name="more"/> adds an assembly of the run's own (an autopilot's).</summary>
    public static void Start(Assembly? more = null)
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        var game = typeof(Runtime).Assembly;
        var assemblies = new List<Assembly> { game, typeof(CodeWarmup).Assembly };
        if (more != null && !assemblies.Contains(more)) assemblies.Add(more);
        foreach (var name in game.GetReferencedAssemblies())
            if (name.Name is { } n && !n.StartsWith("System", StringComparison.Ordinal) && !n.StartsWith("Microsoft", StringComparison.Ordinal)
                && n != "netstandard" && n != "mscorlib" && TryLoad(name) is { } library && !assemblies.Contains(library))
                assemblies.Add(library);
        var worker = new Thread(() => Prepare(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        worker.Start();
    }

    private static Assembly? TryLoad(AssemblyName name)
    {
        try { return Assembly.Load(name); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { return null; }
    }

    private static void Prepare(List<Assembly> assemblies)
    {
        int n = 0;
        var generics = new HashSet<Type>();
        var calls = new HashSet<MethodBase>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                n += PrepareDeclared(type);
                foreach (var f in type.GetFields(All)) CollectGenerics(f.FieldType, generics);
                CollectCalled(type, generics, calls);
            }
        }
        foreach (var g in generics) n += PrepareDeclared(g);
        foreach (var m in calls) n += PrepareOne(m);
        Prepared = n;
    }

    /// <summary>
    /// The generic methods and types the code of a type calls with arguments of its own (a Select over a list
    /// of pairs, a sort of contacts), read from the calls in its methods' code.
    /// </summary>
    private static void CollectCalled(Type type, HashSet<Type> generics, HashSet<MethodBase> calls)
    {
        MethodBase[] methods;
        try { methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).ToArray(); }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException or FileNotFoundException) { return; }
        foreach (var m in methods)
        {
            byte[]? il;
            try { il = m.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { continue; }
            if (il == null) continue;
            for (int i = 0; i < il.Length;)
            {
                var op = ReadOp(il, ref i);
                int size = OperandSize(op, il, i);
                if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
                {
                    try
                    {
                        if (m.Module.ResolveMethod(BitConverter.ToInt32(il, i)) is { } called)
                        {
                            if (called.DeclaringType is { } dt) CollectGenerics(dt, generics);
                            if (called.IsGenericMethod && !called.ContainsGenericParameters) calls.Add(called);
                        }
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException or FileNotFoundException) { }
                }
                i += size;
            }
        }
    }

    private static int PrepareOne(MethodBase m)
    {
        try
        {
            m.MethodHandle.GetFunctionPointer();
            var args = (m.DeclaringType?.GetGenericArguments() ?? []).Concat(m.GetGenericArguments()).Select(t => t.TypeHandle).ToArray();
            RuntimeHelpers.PrepareMethod(m.MethodHandle, args);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException
                                      or MissingMethodException or InvalidOperationException or FileNotFoundException)
        {
            return 0;
        }
    }

    private static readonly Dictionary<short, OpCode> s_ops = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    private static OpCode ReadOp(byte[] il, ref int i)
    {
        short code = il[i++];
        if (code == 0xFE && i < il.Length) code = (short)(0xFE00 | il[i++]);
        return s_ops.TryGetValue(code, out var op) ? op : OpCodes.Nop;
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    private static int PrepareDeclared(Type type)
    {
        int n = 0;
        MethodBase[] methods;
        try { methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).ToArray(); }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException or FileNotFoundException) { return 0; }
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
            try
            {
                // Asking for the entry point first: without it the methods that implement an interface (every
                // OnFrame, OnFirstFrame, MoveNext...) are passed over, and compile at their first call in play.
                m.MethodHandle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                n++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException
                                          or MissingMethodException or InvalidOperationException or FileNotFoundException)
            {
                // Not every method can be compiled out of context; it compiles on first use as before.
            }
        }
        return n;
    }

    /// <summary>A closed generic type a field holds (a list of vectors, a table of contacts), its enumerator, and those in its arguments.</summary>
    private static void CollectGenerics(Type t, HashSet<Type> found)
    {
        if (t.IsArray || t.IsByRef || t.IsPointer)
        {
            if (t.GetElementType() is { } e) CollectGenerics(e, found);
            return;
        }
        if (!t.IsConstructedGenericType || t.ContainsGenericParameters || !found.Add(t)) return;
        var args = t.GetGenericArguments();
        foreach (var a in args) CollectGenerics(a, found);
        // The struct enumerators a foreach over a list or a table walks with.
        foreach (var nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public))
        {
            if (!nested.IsValueType || nested.GetGenericArguments().Length != args.Length) continue;
            try { found.Add(nested.MakeGenericType(args)); }
            catch (ArgumentException) { }
        }
    }
}
