/*
 * Builds a copy of a live object hierarchy in separate passes, all sharing one map from each
 * source object to its copy. CopyTree creates the objects and transforms, CopyComponents adds the
 * component clones, and only then does Remap redirect references, because a field may point at any
 * object or component in the tree. Clone drives the passes, then calls OnCloned on each clone,
 * places the root and wakes it last. The order matters: remapping before the map is full would
 * leave some references pointing into the template.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Kaldrix.Engine;

/// <summary>
/// Copies a template hierarchy. Component fields are copied as they are, except references to objects,
/// transforms or components inside the template, which are pointed at their copies (also inside arrays
/// and lists).
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Holds the result of FieldsOf for each component type, so the reflection walk is not repeated
    /// for later clones. The dictionary is concurrent because this static cache is shared by all
    /// threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var host = GameHost.Current ?? template.Host;
        // Keys are compared by reference, so a type that overrides Equals cannot make two distinct
        // objects share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, host, map);
        var pairs = new List<(Component copy, Component source)>();
        CopyComponents(template, root, map, pairs);
        foreach (var (copy, _) in pairs) Remap(copy, map);
        // Runs in a second loop so that OnCloned sees every clone already remapped, not just its
        // own.
        foreach (var (copy, source) in pairs) copy.OnCloned(source);

        // The root keeps its local values under the new parent. Position and rotation, when given,
        // are world values, so they must be set after the parent is known.
        if (parent is not null) root.Transform.SetParent(parent, false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        if (template.ActiveSelf) root.SetActive(true);
        return root;
    }

    private static GameObject CopyTree(GameObject source, GameHost? host, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name, host) { Tag = source.Tag, Layer = source.Layer };
        // Everything stays asleep until the whole copy is wired up.
        copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).GameObject;
            var childCopy = CopyTree(child, host, map);
            childCopy.Transform.SetParent(copy.Transform, false);
            // The parent copy is still inactive here, so the child gets its own active flag back
            // before the root is switched on.
            if (child.ActiveSelf) childCopy.SetActive(true);
        }
        return copy;
    }

    private static void CopyComponents(GameObject source, GameObject copy, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            clone.GameObject = copy;
            // The clone starts its own life cycle, whatever stage the source had reached.
            clone.Awoken = false;
            clone.EnabledCalled = false;
            clone.Destroyed = false;
            if (clone is Behaviour b)
            {
                b.Started = false;
                b.Coroutines = new List<Coroutine>(0);
            }
            copy.AddClonedComponent(clone);
            map[c] = clone;
            pairs.Add((clone, c));
        }
        // Pairing children by index works because CopyTree attached the copies in the source's
        // child order.
        for (int i = 0; i < source.Transform.ChildCount; i++)
            CopyComponents(source.Transform.GetChild(i).GameObject, copy.Transform.GetChild(i).GameObject, map, pairs);
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            object? value = field.GetValue(copy);
            if (value is null) continue;
            if (map.TryGetValue(value, out var mapped))
            {
                field.SetValue(copy, mapped);
            }
            else if (value is Array array && IsObjectType(array.GetType().GetElementType()!))
            {
                var fresh = (Array)array.Clone();
                for (int i = 0; i < fresh.Length; i++)
                    if (fresh.GetValue(i) is { } item && map.TryGetValue(item, out var m)) fresh.SetValue(m, i);
                field.SetValue(copy, fresh);
            }
            else if (value is IList list && value.GetType().IsGenericType &&
                     value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                     IsObjectType(value.GetType().GetGenericArguments()[0]))
            {
                var fresh = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                // Nulls and items from outside the template are kept in place: [inside, null,
                // outside] becomes [copy of inside, null, outside].
                foreach (var item in list) fresh.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(copy, fresh);
            }
        }
    }

    private static bool IsObjectType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up the base types one at a time with DeclaredOnly, since GetFields on a derived
        // type leaves out private fields of its bases. It stops at Behaviour or Component, whose
        // own fields CopyComponents deals with.
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // A field of type object is included because it may hold a mapped reference, array
                // or list at run time; Remap decides from the actual value.
                if (IsObjectType(ft) || (ft.IsArray && IsObjectType(ft.GetElementType()!)) ||
                    (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsObjectType(ft.GetGenericArguments()[0])) ||
                    ft == typeof(object))
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
