using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace MilkBrawl.Engine.Objects;

/// <summary>
/// Copies a template hierarchy: objects, transforms and components field by field. References that point
/// inside the copied hierarchy are redirected to the copies; arrays and lists are copied; everything else
/// (templates, pictures, rule tables) stays shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    [ThreadStatic] private static Stack<Dictionary<object, object>>? t_maps;
    private static Stack<Dictionary<object, object>> Maps => t_maps ??= new();

    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> s_copiers = new();
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> s_resetters = new();
    private static readonly MethodInfo s_remap = typeof(ObjectCopier).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Redirects the fields of a fresh clone of one component type, built once per type: references go through
    /// <see cref="Remap"/>, plain values are left as cloned (reading and writing them through reflection boxed each one).
    /// </summary>
    private static Action<Component, Component, Dictionary<object, object>> CopierOf(Type t) =>
        s_copiers.GetOrAdd(t, static type => Build(type, plainToo: false));

    /// <summary>
    /// Sets every field of a used component (below the base class) to the template's, as a fresh clone would have
    /// them, with references redirected as for a copy: what a recycled copy is made from.
    /// </summary>
    private static Action<Component, Component, Dictionary<object, object>> ResetterOf(Type t) =>
        s_resetters.GetOrAdd(t, static type => Build(type, plainToo: true));

    private static Action<Component, Component, Dictionary<object, object>> Build(Type type, bool plainToo)
    {
        var m = new DynamicMethod((plainToo ? "Reset" : "Copy") + type.Name, null, [typeof(Component), typeof(Component), typeof(Dictionary<object, object>)], typeof(ObjectCopier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        foreach (var f in FieldsOf(type))
        {
            var ft = f.FieldType;
            bool deep = ft.IsValueType && ft.IsDefined(typeof(CopiedWithObjectAttribute), false);
            // A fresh copy starts as a field-for-field clone: its plain values are already in place.
            if (ft.IsValueType && !deep && !plainToo) continue;
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            if (!ft.IsValueType)
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, s_remap);
                il.Emit(OpCodes.Castclass, ft);
            }
            else if (deep)
            {
                il.Emit(OpCodes.Box, ft);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, s_remap);
                il.Emit(OpCodes.Unbox_Any, ft);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<Component, Component, Dictionary<object, object>>>();
    }

    private static readonly ConcurrentDictionary<Type, bool> s_notRecycled = new();

    /// <summary>Whether copies holding a component of this type are left out of recycling.</summary>
    public static bool NotRecycled(Type t) => s_notRecycled.GetOrAdd(t, static type => type.IsDefined(typeof(NotRecycledAttribute), true));

    public static SceneObject Copy(Scene scene, SceneObject source, SceneObject? parent)
    {
        // Kept between copies (a copy's own resets may copy again, so each copy in progress takes its own).
        var map = Maps.TryPop(out var m) ? m : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = Scratch<(Component, Component)>.Rent();
        try
        {
            var root = CopyObjects(scene, source, parent, map);
            CollectComponents(source, map, pairs);
            foreach (var (src, dst) in pairs) CopierOf(src.GetType())(src, dst, map);
            foreach (var (src, dst) in pairs) dst.OnCopied(src);
            return root;
        }
        finally
        {
            map.Clear();
            Maps.Push(map);
            Scratch<(Component, Component)>.Return(pairs);
        }
    }

    /// <summary>
    /// Whether a removed copy still has the template's shape (as many children and components in the same places),
    /// so it can be made into a fresh copy again. Fills the pairs (template's, copy's) in copy order.
    /// </summary>
    private static bool SameShape(SceneObject template, SceneObject copy, List<(SceneObject, SceneObject)> objects)
    {
        objects.Add((template, copy));
        if (template.Children.Count != copy.Children.Count || template.Components.Count != copy.Components.Count) return false;
        for (int i = 0; i < template.Children.Count; i++)
            if (!SameShape(template.Children[i], copy.Children[i], objects)) return false;
        return true;
    }

    /// <summary>
    /// Turns a removed copy of <paramref name="template"/> back into the state of a fresh copy, in place: every
    /// object and component as the copier would have made it (new ids, in the same order), nothing allocated
    /// beyond what the components' own copies need (their lists and arrays, and what their copy hooks make).
    /// </summary>
    public static bool Recycle(Scene scene, SceneObject template, SceneObject copy)
    {
        var objects = Scratch<(SceneObject, SceneObject)>.Rent();
        var pairs = Scratch<(Component, Component)>.Rent();
        var map = Maps.TryPop(out var m) ? m : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            if (!SameShape(template, copy, objects)) return false;
            // Components are looked at only once the objects all match: the pairs are made in copy order.
            foreach (var (src, dst) in objects)
            {
                for (int i = 0; i < src.Components.Count; i++)
                {
                    var c = src.Components[i];
                    var d = dst.Components[i];
                    if (c.GetType() != d.GetType()) return false;
                    pairs.Add((c, d));
                }
            }
            foreach (var (src, dst) in objects)
            {
                dst.RecycleFrom(src);
                map[src] = dst;
                map[src.Transform] = dst.Transform;
            }
            foreach (var (src, dst) in pairs) map[src] = dst;
            foreach (var (src, dst) in pairs)
            {
                dst.RecycleFrom(src);
                ResetterOf(src.GetType())(src, dst, map);
            }
            foreach (var (src, dst) in pairs) dst.OnCopied(src);
            return true;
        }
        finally
        {
            map.Clear();
            Maps.Push(map);
            Scratch<(SceneObject, SceneObject)>.Return(objects);
            Scratch<(Component, Component)>.Return(pairs);
        }
    }

    private static SceneObject CopyObjects(Scene scene, SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = scene.CreateDetached(src.Name);
        dst.SetTagRaw(src.Tag);
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActiveRaw(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent != null) parent.AttachChildRaw(dst);
        foreach (var child in src.Children) CopyObjects(scene, child, dst, map);
        return dst;
    }

    private static void CollectComponents(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = (SceneObject)map[src];
        foreach (var c in src.Components)
        {
            var copy = c.CopyRaw();
            map[c] = copy;
            pairs.Add((c, copy));
            dst.AttachComponentRaw(copy);
        }
        foreach (var child in src.Children) CollectComponents(child, map, pairs);
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var m) ? m : value;
            case string:
                return value;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (!et.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Most lists a template holds are empty: made without the argument array a sized one needs.
                var copy = (IList)(list.Count == 0 ? Activator.CreateInstance(value.GetType()) : Activator.CreateInstance(value.GetType(), list.Count))!;
                // By index: going through the untyped list's enumerator would box one per copy.
                for (int i = 0; i < list.Count; i++) copy.Add(Remap(list[i], map));
                return copy;
            }
            default:
                if (value.GetType().IsDefined(typeof(CopiedWithObjectAttribute), false))
                {
                    var t = value.GetType();
                    var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
                    foreach (var f in PlainFieldsOf(t)) f.SetValue(copy, Remap(f.GetValue(value), map));
                    return copy;
                }
                return value;
        }
    }

    private static FieldInfo[] PlainFieldsOf(Type t) => s_fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k != null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
