using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace MilkBrawl.Engine;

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
    private static readonly MethodInfo s_remap = typeof(ObjectCopier).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Redirects the fields of a fresh clone of one component type, built once per type: references go through
    /// <see cref="Remap"/>, plain values are left as cloned (reading and writing them through reflection boxed each one).
    /// </summary>
    private static Action<Component, Component, Dictionary<object, object>> CopierOf(Type t) => s_copiers.GetOrAdd(t, static type =>
    {
        var m = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component), typeof(Dictionary<object, object>)], typeof(ObjectCopier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        foreach (var f in FieldsOf(type))
        {
            var ft = f.FieldType;
            bool deep = ft.IsValueType && ft.IsDefined(typeof(CopiedWithObjectAttribute), false);
            // The copy starts as a field-for-field clone: plain values are already in place.
            if (ft.IsValueType && !deep) continue;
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
            else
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
    });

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
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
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

/// <summary>
/// Marks a class or struct held in a component field (a click binding, say) whose copy must point into the
/// copied hierarchy too: it is copied field by field with references redirected, instead of shared.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class CopiedWithObjectAttribute : Attribute { }
