using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// Deep-copies an object tree for instantiation: objects, transforms and components are copied; references
/// to objects inside the tree point at the copies, references outside (assets, records, scene objects) are
/// kept; lists and arrays are copied element by element; delegates and events start empty.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template)
    {
        template.ThrowIfDestroyed();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObjects(template, null, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return root;
    }

    private static GameObject CopyObjects(GameObject src, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        parent?.Transform.AttachChildDirect(copy.Transform);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(copy);
            ((List<Component>)copy.Components).Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }

        foreach (var child in src.Transform.Children) CopyObjects(child.GameObject, copy, map, pairs);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        to.Enabled = from.Enabled;
        foreach (var f in FieldsOf(from.GetType()))
        {
            object? value = f.GetValue(from);
            f.SetValue(to, CopyValue(value, f.FieldType, map));
        }
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (value is Delegate) return null;
        if (value is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (value is Transform t) return map.TryGetValue(t, out var mt) ? mt : t;
        if (value is string) return value;
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            if (type.IsSZArray && elem.IsValueType)
            {
                // Values are kept as they are, element by element: the copy of the whole run at once (a particle
                // system's buffer is a thousand of them).
                Array.Copy(array, copy, array.Length);
                return copy;
            }

            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elem, map), i);
            return copy;
        }

        var kind = KindOf(type);
        if (kind.ListElement is { } element)
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, element, map));
            return list;
        }

        if (kind.CopiedByConstructor) return Activator.CreateInstance(type, value);

        // Assets, records and other shared data stay shared.
        return value;
    }

    // What a copy of a value of a collection type is, worked out once per type (copies of balls are made all through a song).
    // A class: the framework's dictionary over it is its shared code for references, compiled ahead of time.
    private sealed record CollectionKind(Type? ListElement, bool CopiedByConstructor)
    {
        public static readonly CollectionKind None = new(null, false);
    }

    private static readonly ConcurrentDictionary<Type, CollectionKind> KindCache = new();

    private static CollectionKind KindOf(Type type) => KindCache.GetOrAdd(type, static t =>
    {
        if (!t.IsGenericType) return CollectionKind.None;
        var definition = t.GetGenericTypeDefinition();
        if (definition == typeof(List<>)) return new CollectionKind(t.GetGenericArguments()[0], false);
        return new CollectionKind(null, definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>));
    });

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) fields.Add(f);
        return fields.ToArray();
    });
}
