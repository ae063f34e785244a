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
        foreach (var step in PlanOf(from.GetType()))
        {
            var f = step.Field;
            object? value = f.GetValue(from);
            switch (step.How)
            {
                case FieldCopy.AsIs:
                    break;
                case FieldCopy.Emptied:
                    value = null;
                    break;
                case FieldCopy.Mapped:
                    if (value is not null && map.TryGetValue(value, out var mapped)) value = mapped;
                    break;
                case FieldCopy.ValueArray:
                    if (value is not null) value = ((Array)value).Clone();
                    break;
                default:
                    value = CopyValue(value, f.FieldType, map);
                    break;
            }

            f.SetValue(to, value);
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

    /// <summary>How a field's value is copied, decided once per field from its declared type.</summary>
    private enum FieldCopy : byte
    {
        /// <summary>Whatever the value is, the copy takes it (a value, a text, an instance of a sealed shared type).</summary>
        AsIs,

        /// <summary>A delegate or event: the copy starts empty.</summary>
        Emptied,

        /// <summary>An object, component or transform: the copy's own where the tree has one, else the same.</summary>
        Mapped,

        /// <summary>A one-dimensional array of values: a new array with the same values.</summary>
        ValueArray,

        /// <summary>Anything else: what the value turns out to be decides (<see cref="CopyValue"/>).</summary>
        ByValue,
    }

    private readonly record struct FieldStep(FieldInfo Field, FieldCopy How);

    // Each component type's copied fields and how each is copied, worked out once (balls are copied all through a song).
    private static readonly ConcurrentDictionary<Type, FieldStep[]> PlanCache = new();

    private static FieldStep[] PlanOf(Type type) => PlanCache.GetOrAdd(type, static t =>
    {
        var steps = new List<FieldStep>();
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) steps.Add(new FieldStep(f, HowToCopy(f.FieldType)));
        return steps.ToArray();
    });

    // The shortcut CopyValue would take for every value a field of this declared type can hold, or ByValue.
    private static FieldCopy HowToCopy(Type declared)
    {
        if (declared.IsValueType) return FieldCopy.AsIs;
        if (typeof(Delegate).IsAssignableFrom(declared)) return FieldCopy.Emptied;
        if (typeof(EngineObject).IsAssignableFrom(declared) || declared == typeof(Transform)) return FieldCopy.Mapped;
        if (declared == typeof(string)) return FieldCopy.AsIs;
        if (declared.IsSZArray && declared.GetElementType()!.IsValueType) return FieldCopy.ValueArray;
        // A sealed class is only ever itself: when it is no collection the copy shares it (assets, records).
        if (declared.IsSealed && !declared.IsArray && !declared.IsGenericType) return FieldCopy.AsIs;
        return FieldCopy.ByValue;
    }
}
