using System.Reflection;
using System.Runtime.CompilerServices;

namespace MilkBrawl.Desktop;

/// <summary>
/// Compiles the game's own methods ahead of their first call, on a worker thread at low priority, while the menus
/// and the loading screen show: the first blast, kill or level-up of a battle then costs no compiling in its frame.
/// It runs no game code (the game keeps its one thread); a method that cannot be prepared is skipped.
/// </summary>
internal static class CodeWarmup
{
    private static int s_started;

    /// <summary>How many methods were prepared, once the worker is done (for the bench line).</summary>
    public static int Prepared { get; private set; }

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        var assemblies = new[] { typeof(Engine.Runtime).Assembly, typeof(CodeWarmup).Assembly };
        var worker = new Thread(() => Prepare(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        worker.Start();
    }

    private static void Prepare(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int n = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        n++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException
                                                  or MissingMethodException or InvalidOperationException)
                    {
                        // Not every method can be compiled out of context; it compiles on first use as before.
                    }
                }
            }
        }
        Prepared = n;
    }
}
