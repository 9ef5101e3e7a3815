/*
 * Copies live engine objects by reflection, in two passes over a hierarchy. The first pass creates
 * the nodes and components and records each source with its counterpart in a map; the second
 * copies field values and looks references up in that map, so it must wait until the first is
 * complete. The result is then parented, placed, given its active state and woken, in that order.
 * Scriptable objects skip the tree work and only have their fields copied. What reflection finds
 * out about a type is cached across calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Makes clones of objects for <c>Instantiate</c>. Every component is made fresh (its constructor and
/// field initialisers run), then its authored fields (public, or marked [SerializeField]) are copied:
/// lists and arrays are copied element by element, [Serializable] classes deeply, and references to
/// objects inside the cloned hierarchy point to their clones. Awake and OnEnable run once the whole
/// clone is built.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly ConcurrentDictionary<Type, bool> ReferenceCache = new();

    /// <summary>
    /// The clone has the original's runtime type, so the casts back to T hold. A null or dead
    /// original throws, and so does an engine object of a kind the switch does not handle.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
            throw new ArgumentException("The object you want to instantiate is null or destroyed.");
        var host = EngineHost.Require();
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)CloneTree(host, go, parent, position, rotation, worldSpace);
            case Component c:
                {
                    // A component is cloned along with its whole game object, children included;
                    // the map then yields this component's counterpart. That works for a Transform
                    // too, since MakeNodes maps transforms as well.
                    var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                    CloneTree(host, c.gameObject, parent, position, rotation, worldSpace, map);
                    return (T)map[c];
                }

            case ScriptableObject so:
                {
                    var copy = (ScriptableObject)Activator.CreateInstance(so.GetType(), nonPublic: true)!;
                    // The map is empty, so references to engine objects stay shared with the
                    // original.
                    CopyFields(so, copy, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance));
                    copy.name = so.name + "(Clone)";
                    return (T)(EngineObject)copy;
                }

            default:
                throw new ArgumentException($"Cannot instantiate {original.GetType().Name}");
        }
    }

    static GameObject CloneTree(EngineHost host, GameObject source, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace, Dictionary<EngineObject, EngineObject>? map = null)
    {
        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var world = host.World;
        GameObject root;
        var clones = new List<(Component source, Component clone)>();
        var objects = new List<GameObject>();

        // Build the whole tree as templates first, so no lifecycle call sees a half-copied clone.
        var templates = world.Templates;

        // A clone made inside a template builder is part of that template: it stays asleep with it.
        var partOfTemplate = templates.IsBuilding;
        // Fields are copied only after this returns, so a component on the first node can refer to
        // one on the last child and still find its clone in the map.
        root = templates.Build(() => MakeNodes(source, null, map, clones, objects));
        root.name = source.name + "(Clone)";
        foreach (var (src, dst) in clones)
            CopyFields(src, dst, map);

        foreach (var go in objects)
            go.IsTemplate = partOfTemplate;

        // Parenting keeps the copied local values; a given position or rotation then overrides
        // them in world space. With worldSpace, a parent and no position, the source's local
        // numbers are taken as world ones: local (1,0,0) under a parent at (5,0,0) ends up at
        // world (1,0,0), not (6,0,0). The scale stays local either way.
        var t = root.transform;
        if (parent != null)
        {
            t.SetParent(parent, false);
        }
        else
        {
            world.Scenes.AddRootToSceneOf(root, null);
        }

        if (position.HasValue)
            t.position = position.Value;
        else if (worldSpace && parent != null)
            t.position = source.transform.localPosition;
        if (rotation.HasValue)
            t.rotation = rotation.Value;
        else if (worldSpace && parent != null)
            t.rotation = source.transform.localRotation;

        // Active flags are as copied; compute the hierarchy state and wake the clone.
        foreach (var go in objects)
        {
            // MakeNodes lists a parent before its children, so the parent's state is already up to
            // date when a child reads it here.
            var p = go.transform.parent;
            go.activeInHierarchy = go.activeSelf && (p == null || p.gameObject.activeInHierarchy);
        }

        foreach (var go in objects)
        {
            // Checked again for each object, because waking an earlier one can run code that
            // destroys or deactivates this one.
            if (partOfTemplate || !go.IsAlive || !go.activeInHierarchy)
                continue;
            // The count is read on each turn, so a component appended while the others wake is
            // visited too.
            for (var i = 0; i < go.components.Count; i++)
                world.Lifecycle.AwakeAndEnable(go.components[i]);
        }

        return root;
    }

    static GameObject MakeNodes(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> clones, List<GameObject> objects)
    {
        var go = new GameObject(source.name) { layer = source.layer, tag = source.tag };
        go.SetActiveSelfRaw(source.activeSelf);
        objects.Add(go);
        map[source] = go;
        map[source.transform] = go.transform;
        var st = source.transform;
        go.transform.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        go.transform.localScale = st.localScale;
        if (parent != null)
            go.transform.SetParent(parent, false);

        foreach (var c in source.components)
        {
            // The new game object already has its own transform, mapped above. A dead component
            // gets no map entry, so references to it are left pointing at the source's.
            if (c is Transform || !c.IsAlive)
                continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Set by hand because the field copy stops below Component and does not carry its
            // state over.
            copy.SetEnabledRaw(c.enabled);
            go.AttachComponent(copy);
            map[c] = copy;
            clones.Add((c, copy));
        }

        foreach (var child in st.Children)
            MakeNodes(child.gameObject, go.transform, map, clones, objects);
        return go;
    }

    static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), map));
    }

    static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // An object outside the cloned hierarchy has no entry and stays shared. This case
                // must come before the [Serializable] test, which could otherwise duplicate an
                // engine object.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate:
                // Handlers are dropped, so the clone does not call back into whatever the source
                // was wired to.
                return null;
            case Array array when array.Rank == 1:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                        copy.SetValue(CopyValue(array.GetValue(i), map), i);
                    return copy;
                }
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
            return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
                list.Add(CopyValue(item, map));
            return list;
        }

        if (type.IsValueType)
        {
            // A struct is copied with its value; only one that holds object references is walked, to point them at the clones.
            if (!CarriesReferences(type))
                return value;
            // Kept boxed while it is filled: SetValue changes the box itself, whereas an unboxed
            // struct would be modified only as a temporary copy.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyAllFields(value, boxed, map);
            return boxed;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            // No constructor runs, so the class needs no parameterless one; CopyAllFields has to
            // fill every field, private and readonly ones included.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            CopyAllFields(value, copy, map);
            return copy;
        }

        // Other classes are not copied: source and clone share the same instance.
        return value;
    }

    static void CopyAllFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        // Goes up type by type because reflection does not return a base class's private fields
        // when asked for the derived type.
        for (var t = source.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(target, CopyValue(f.GetValue(source), map));
        }
    }

    static bool CarriesReferences(Type type) => ReferenceCache.GetOrAdd(type, static t =>
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            // A struct of three floats gives false and is returned whole; one with a string or a
            // list, directly or in a nested struct, gives true. The ft != t test stops endless
            // recursion on a type whose field has its own type.
            if (!ft.IsValueType || (ft != t && !ft.IsPrimitive && !ft.IsEnum && CarriesReferences(ft)))
                return true;
        }

        return false;
    });

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Stops at the engine's base types, whose state MakeNodes sets up itself.
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly and [NonSerialized] fields keep what the clone's own constructor gave
                // them.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false))
                    list.Add(f);
            }
        }

        return list.ToArray();
    });
}
