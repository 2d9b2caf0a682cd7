/*
 * Builds a copy of an object hierarchy and can later put that copy back into its template's state.
 * Clone works in passes: it copies the tree, then the components, then repoints references, then
 * calls the OnCloned hooks. The passes share one map from each template part to its copy, which
 * the Record keeps together with the component pairs. Restore first checks that both hierarchies
 * still match that Record, then rewrites the copy's objects and fields through the same map. Field
 * lists and generated copy methods are cached per component type in static dictionaries, so
 * reflection runs mainly on the first use of a type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Kaldrix.Engine;

/// <summary>
/// Copies a template hierarchy. Component fields are copied as they are, except references to objects,
/// transforms or components inside the template, which are pointed at their copies (also inside arrays
/// and lists).
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Clone(template, parent, position, rotation, out _);

    /// <summary>What <see cref="Restore"/> needs to make a copy as new again: the template's objects and components paired with the copy's.</summary>
    internal sealed class Record(GameObject template, Dictionary<object, object> map, List<(Component Copy, Component Source)> components)
    {
        public readonly GameObject Template = template;
        /// <summary>
        /// Keys are the template's objects, transforms and components, values are the copy's
        /// counterparts.
        /// </summary>
        public readonly Dictionary<object, object> Map = map;
        public readonly List<(Component Copy, Component Source)> Components = components;
        public readonly List<(GameObject Copy, GameObject Source)> Objects = ObjectsOf(map);

        /// <summary>
        /// The map also holds transforms and components, so only GameObject keys are picked out.
        /// The pair is turned round: copy first, template second.
        /// </summary>
        private static List<(GameObject, GameObject)> ObjectsOf(Dictionary<object, object> map)
        {
            var list = new List<(GameObject, GameObject)>();
            foreach (var (source, copy) in map)
                if (source is GameObject s) list.Add(((GameObject)copy, s));
            return list;
        }
    }

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation, out Record record)
    {
        // The running game's host wins; the template's own host is used only when no game is
        // current.
        var host = GameHost.Current ?? template.Host;
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // parts share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, host, map);
        var pairs = new List<(Component copy, Component source)>();
        CopyComponents(template, root, map, pairs);
        // Needs the finished map: a component on the root may refer to one on a child, which is
        // copied later. OnCloned gets a loop of its own, so each hook runs when the references in
        // the whole copy are already repointed.
        foreach (var (copy, _) in pairs) Remap(copy, map);
        foreach (var (copy, source) in pairs) copy.OnCloned(source);
        record = new Record(template, map, pairs);

        // Parenting comes before the pose because it keeps the local pose, and an object placed
        // earlier would be moved by its new parent. A null position or rotation leaves the value
        // copied from the template.
        if (parent is not null) root.Transform.SetParent(parent, false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        // Activation is last, so the copy wakes with its parent, pose and references in place. A
        // copy of an inactive template stays inactive.
        if (template.ActiveSelf) root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Copies one object and then its children, depth first, entering each in the map. Children are
    /// attached in the template's order, because CopyComponents pairs the two trees by child index.
    /// </summary>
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
            // The parent is still inactive here, so this only records the child's own activity.
            // The root's is left to Clone.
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
            // The clone starts with the source's field values. A template that has already woken
            // or started would otherwise pass on those flags, and the copy would count as woken
            // too.
            clone.Awoken = false;
            clone.EnabledCalled = false;
            clone.Destroyed = false;
            if (clone is Behaviour b)
            {
                b.Started = false;
                // A list of its own, so that the copy does not share the source's coroutines.
                b.Coroutines = new List<Coroutine>(0);
            }
            copy.AddClonedComponent(clone);
            map[c] = clone;
            pairs.Add((clone, c));
        }
        for (int i = 0; i < source.Transform.ChildCount; i++)
            CopyComponents(source.Transform.GetChild(i).GameObject, copy.Transform.GetChild(i).GameObject, map, pairs);
    }

    /// <summary>
    /// Handles three kinds of value: a part of the template, an array of parts and a list of parts.
    /// References to anything outside the template stay as they are: a list holding a template
    /// child and an outside object ends up holding the child's copy and that same outside object.
    /// </summary>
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
                // The field still refers to the template's own array, so entries are replaced in a
                // duplicate; writing in place would change the template.
                var fresh = (Array)array.Clone();
                for (int i = 0; i < fresh.Length; i++)
                    if (fresh.GetValue(i) is { } item && map.TryGetValue(item, out var m)) fresh.SetValue(m, i);
                field.SetValue(copy, fresh);
            }
            else if (value is IList list && value.GetType().IsGenericType &&
                     value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                     IsObjectType(value.GetType().GetGenericArguments()[0]))
            {
                // The count is passed as the list's capacity, so the new list starts empty. Nulls
                // are added too, which keeps each item at its index.
                var fresh = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) fresh.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(copy, fresh);
            }
        }
    }

    /// <summary>
    /// Makes an inactive copy exactly what a fresh clone of its template would be: every object's name, tag,
    /// layer, local pose and own activity, and every component's fields (copied from the template, references
    /// into the template pointed at the copy's parts, then <see cref="Component.OnCloned"/>), with its
    /// lifecycle back at the start so it wakes and starts again when activated. False when the copy or the
    /// template has since gained, lost or destroyed an object or component: it cannot be made as new.
    /// </summary>
    public static bool Restore(GameObject copy, Record record)
    {
        // This and the two loops below only read, so a refusal leaves the copy as it was.
        if (copy.ActiveSelf || copy.IsDestroyed) return false;
        foreach (var (c, s) in record.Objects)
        {
            if (c.IsDestroyed || s.IsDestroyed || c.Components.Count != s.Components.Count ||
                c.Transform.ChildCount != s.Transform.ChildCount) return false;
        }
        // Equal counts do not prove equal contents: one component may have been swapped for
        // another. Each copied component must therefore sit at the same index as its source.
        foreach (var (c, s) in record.Components)
            if (c.IsDestroyed || s.IsDestroyed || !ReferenceEquals(c.GameObject.Components[IndexIn(s)], c)) return false;

        foreach (var (c, s) in record.Objects)
        {
            c.Name = s.Name;
            c.Tag = s.Tag;
            c.Layer = s.Layer;
            c.Transform.LocalPosition = s.Transform.LocalPosition;
            c.Transform.LocalRotation = s.Transform.LocalRotation;
            c.Transform.LocalScale = s.Transform.LocalScale;
            // The root stays inactive until the caller has placed it.
            if (!ReferenceEquals(s, record.Template)) c.SetActive(s.ActiveSelf);
        }
        // As in Clone, the fields of all components are restored before the first OnRestored hook
        // runs.
        foreach (var (c, s) in record.Components) RestoreFields(c, s, record.Map);
        foreach (var (c, s) in record.Components) c.OnRestored(s);
        return true;
    }

    /// <summary>Builds the field copiers a restore of this copy will use, so the first restore of a component type (mid-drive) builds none.</summary>
    public static void PrepareRestore(Record record)
    {
        foreach (var (c, _) in record.Components)
        {
            CopierOf(c.GetType());
            RestoredFieldsOf(c.GetType());
        }
    }

    private static int IndexIn(Component c)
    {
        var list = c.GameObject.Components;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    /// <summary>
    /// Scratch space for RestoreFields, one list per thread. It is created on first use because an
    /// initializer on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<object?>? _ownCollections;

    private static void RestoreFields(Component copy, Component source, Dictionary<object, object> map)
    {
        // Fields the copy keeps are its own already: OnRestored refills them.
        var fields = RestoredFieldsOf(copy.GetType());
        // The copy's own arrays and lists of parts are refilled rather than made again.
        var own = _ownCollections ??= new List<object?>();
        // Also clears what an earlier call left behind if it ended in an exception.
        own.Clear();
        // Must happen before the copier overwrites these fields. Entry f of the scratch list
        // belongs to fields[f].
        foreach (var field in fields) own.Add(field.GetValue(copy));

        // From here the fields hold the template's references, its arrays and lists included; the
        // loop below repoints them.
        CopierOf(copy.GetType())(copy, source);
        copy.RestoreLifecycle(source);

        for (int f = 0; f < fields.Length; f++)
        {
            var field = fields[f];
            object? value = field.GetValue(copy);
            if (value is null) continue;
            if (map.TryGetValue(value, out var mapped))
            {
                field.SetValue(copy, mapped);
            }
            else if (value is Array array && IsObjectType(array.GetType().GetElementType()!))
            {
                // The copy's old array is reused only if its type and length match and it is not
                // the template's own. With 3 slots against the template's 4, a new array is made.
                var fresh = own[f] is Array mine && !ReferenceEquals(mine, array) && mine.GetType() == array.GetType() && mine.Length == array.Length
                    ? mine : (Array)array.Clone();
                for (int i = 0; i < fresh.Length; i++)
                {
                    object? item = array.GetValue(i);
                    // Items are read from the template's array, since a reused one holds old
                    // entries. Each slot is written, nulls included, so none of those survive.
                    fresh.SetValue(item is not null && map.TryGetValue(item, out var m) ? m : item, i);
                }
                field.SetValue(copy, fresh);
            }
            else if (value is IList list && value.GetType().IsGenericType &&
                     value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                     IsObjectType(value.GetType().GetGenericArguments()[0]))
            {
                var fresh = own[f] is IList mine && !ReferenceEquals(mine, list) && mine.GetType() == list.GetType()
                    ? mine : (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                // Empties a reused list. Lists can grow, so unlike arrays they need no matching
                // length.
                fresh.Clear();
                for (int i = 0; i < list.Count; i++)
                {
                    object? item = list[i];
                    fresh.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                }
                field.SetValue(copy, fresh);
            }
        }
        // Lets go of the copy's collections, which the static list would otherwise keep alive.
        own.Clear();
    }

    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Copiers = new();

    /// <summary>A made-once method copying every field a component type declares below <see cref="Component"/> and <see cref="Behaviour"/>, readonly ones included.</summary>
    private static Action<Component, Component> CopierOf(Type type) => Copiers.GetOrAdd(type, static t =>
    {
        // Skipping visibility checks lets the generated code reach private fields.
        var method = new DynamicMethod("Restore" + t.Name, null, [typeof(Component), typeof(Component)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        // Climbs the base types one at a time, because reflection on a derived type does not
        // return private fields of its bases. DeclaredOnly keeps inherited fields from being
        // listed twice.
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptWhenPooledAttribute), false)) continue;
                // Emits the equivalent of copy.f = source.f: argument 0 is the copy, argument 1
                // the source, each cast to the component's type.
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component>>();
    });

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RestoredFields = new();

    /// <summary>
    /// Remap uses the unfiltered list instead, because a new clone needs its kept fields repointed
    /// as well.
    /// </summary>
    private static FieldInfo[] RestoredFieldsOf(Type type) => RestoredFields.GetOrAdd(type, static t =>
        Array.FindAll(FieldsOf(t), static f => !f.IsDefined(typeof(KeptWhenPooledAttribute), false)));

    private static bool IsObjectType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Picks fields by declared type: a Transform, a Component array or a List of GameObject
    /// qualifies, a float array does not. Fields declared as object are included because they may
    /// hold a part; the callers then decide by the actual value.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (IsObjectType(ft) || (ft.IsArray && IsObjectType(ft.GetElementType()!)) ||
                    (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsObjectType(ft.GetGenericArguments()[0])) ||
                    ft == typeof(object))
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
