/*
 * Copies a hierarchy in phases. CloneTree builds an inactive copy and records each source object,
 * transform and live component with its counterpart in a map. Clone then uses the map to redirect
 * component fields, runs OnCloned, and restores the active flags last, which is when Awake and
 * OnEnable can run. That order keeps those callbacks from seeing fields that still point into the
 * source. Counterpart answers later lookups from the map stored for the clone's root.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gobble.Engine.Scenes;

/// <summary>
/// Clones a live hierarchy: transforms, flags and components. Component fields are copied shallowly; references to
/// objects, transforms and components inside the cloned hierarchy are remapped to their clones.
/// </summary>
internal static class SceneObjectCloner
{
    /// <summary>
    /// Keyed by the root of each clone. The weak key lets an entry go with its clone, even though
    /// the map refers back to it.
    /// </summary>
    static readonly ConditionalWeakTable<SceneObject, Dictionary<object, object>> LastMaps = new();
    static readonly Dictionary<Type, FieldInfo[]> RemapFields = new();
    static readonly Func<object, object> ShallowCopy = CreateShallowCopy();

    static Func<object, object> CreateShallowCopy()
    {
        // MemberwiseClone is protected, hence the reflection. No constructor runs for the copy,
        // and its lists and other reference fields are shared with the source.
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return o => m.Invoke(o, null)!;
    }

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Build the hierarchy inactive so no callback sees half-copied state.
        var flags = new Dictionary<SceneObject, bool>();
        var clone = CloneTree(original, parent, map, flags);
        if (worldPositionStays && parent != null)
        {
            // The setters convert the source's world pose into the new parent's space; the local
            // scale stays as copied.
            clone.transform.position = original.transform.position;
            clone.transform.rotation = original.transform.rotation;
        }

        foreach (var (src, dst) in map)
        {
            if (src is not Component sc) continue;
            var dc = (Component)dst;
            foreach (var f in FieldsToRemap(sc.GetType()))
            {
                var value = f.GetValue(dc);
                if (value == null) continue;
                // A reference to something outside the cloned hierarchy is not in the map and
                // keeps its target.
                if (map.TryGetValue(value, out var replacement)) f.SetValue(dc, replacement);
                else if (value is Array arr && arr.GetType().GetElementType() is { } et && IsRemappable(et))
                {
                    // The shallow copy shares its array with the source, so elements are replaced
                    // in a new array.
                    var copy = (Array)arr.Clone();
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var r)) copy.SetValue(r, i);
                    f.SetValue(dc, copy);
                }
            }
        }
        // A separate pass, so that OnCloned finds the fields of all copied components already
        // remapped.
        foreach (var (src, dst) in map)
            if (src is Component sc) ((Component)dst).RunOnCloned(sc);

        LastMaps.AddOrUpdate(clone, map);
        // Children restore their flags while the root is still off; then the root switches on and Awake/OnEnable run.
        RestoreFlags(clone, flags);
        return clone;
    }

    /// <summary>The clone of <paramref name="original"/> inside the hierarchy <paramref name="clone"/>.</summary>
    public static object Counterpart(object original, SceneObject clone) =>
        LastMaps.TryGetValue(clone, out var map) && map.TryGetValue(original, out var c)
            ? c
            : throw new InvalidOperationException("the object is not part of the cloned hierarchy");

    static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map, Dictionary<SceneObject, bool> flags)
    {
        var dst = new SceneObject(src.name, parent) { tag = src.tag, layer = src.layer };
        // Keep it inactive until the whole tree is copied.
        dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)ShallowCopy(c);
            // RunAwake and Enable return early when these flags are set, so the copy of a running
            // component would otherwise never wake or register with the loop.
            copy.awoken = copy.started = copy.running = copy.destroyed = copy.destroyQueued = false;
            dst.AttachCloned(copy);
            map[c] = copy;
        }
        for (var i = 0; i < src.transform.childCount; i++)
            CloneTree(src.transform.GetChild(i).sceneObject, dst.transform, map, flags);
        // Records the source's own switch, not its activeInHierarchy, so cloning from under an
        // inactive parent can still give an active object.
        flags[dst] = src.activeSelf;
        return dst;
    }

    static void RestoreFlags(SceneObject o, Dictionary<SceneObject, bool> flags)
    {
        // While the root is off, a child's SetActive just records its switch. The root's own call
        // comes last and wakes the tree from the top down.
        for (var i = 0; i < o.transform.childCount; i++) RestoreFlags(o.transform.GetChild(i).sceneObject, flags);
        if (flags.TryGetValue(o, out var active)) o.SetActive(active);
    }

    static FieldInfo[] FieldsToRemap(Type t)
    {
        lock (RemapFields)
            if (RemapFields.TryGetValue(t, out var cached)) return cached;
        var list = new List<FieldInfo>();
        // GetFields leaves out private fields of base classes, so each level is read on its own.
        // The walk stops at Component, whose sceneObject is set by AttachCloned.
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // A field typed as object may hold one of these references too; Clone decides by
                // the value it finds.
                if (IsRemappable(ft) || (ft.IsArray && IsRemappable(ft.GetElementType()!)) || ft == typeof(object)) list.Add(f);
            }
        lock (RemapFields) return RemapFields[t] = list.ToArray();
    }

    static bool IsRemappable(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || t.IsInterface;
}
