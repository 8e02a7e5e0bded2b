/*
 * Copies an object tree in two passes and then brings the copy to life. CopyTree builds detached
 * objects with shallow component copies and records each template object and its copy in a map.
 * RemapFields then uses the map to redirect the copied fields, which has to wait until the tree is
 * complete because a field may point to an object copied later. Clone finally sets the parent and
 * pose, calls InvokeInstantiated on the copied components and activates the root.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Emberline.Engine.Scene;

/// <summary>
/// Copies an object tree. Component fields are copied by value; references to objects, transforms
/// and components inside the template are remapped to their copies; arrays, lists and
/// [Serializable] plain classes are copied with the same rule; anything else (meshes, materials,
/// clips) is shared.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Caches the reflection result per type, so cloning the same component type again skips the
    /// field search.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
        => Clone(template, parent, position, rotation, out _);

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation, out Dictionary<object, object> map)
    {
        if (template.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.");
        // Keys are compared by identity, so two distinct objects that are Equal still get a copy
        // each.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = new List<Component>();
        GameObject root = CopyTree(template, null, map, clones);
        root.Name = template.Name + "(Clone)";

        foreach (Component c in clones) RemapFields(c, map);

        // The parent is set before the world pose, which is stored relative to it, and both come
        // before Activate so that the first moments see the final place.
        if (parent is not null) root.Transform.SetParentDetached(parent);
        // Given poses are world poses; without them the copy keeps the template's local pose.
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;

        // Reaches the components of inactive objects too, and finishes for the whole tree before
        // activation starts.
        foreach (Component c in clones) c.InvokeInstantiated();
        root.Activate();
        return root;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<Component> clones)
    {
        GameObject dst = GameObject.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent is not null) dst.Transform.SetParentDetached(parent);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;

        foreach (Component c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // Until RemapFields runs, the shallow copy still refers to the template's objects,
            // arrays and lists.
            Component copy = c.CloneShallow();
            dst.AddComponentRaw(copy);
            map[c] = copy;
            clones.Add(copy);
        }
        foreach (Transform child in src.Transform.Children)
            CopyTree(child.GameObject, dst.Transform, map, clones);
        return dst;
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(target.GetType()))
        {
            object? v = f.GetValue(target);
            if (v is null) continue;
            object? nv = Remap(v, map, depth: 0);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    private static object? Remap(object v, Dictionary<object, object> map, int depth)
    {
        // Looked up first, so two fields that share a [Serializable] object in the template share
        // one copy as well.
        if (map.TryGetValue(v, out object? mapped)) return mapped;
        // An engine object missing from the map lies outside the template and stays shared.
        // Nesting is followed from depth 0 to 8; an unmapped value at depth 9 is shared too.
        if (v is EngineObject || depth > 8) return v;
        Type t = v.GetType();
        if (v is Array arr)
        {
            Type? et = t.GetElementType();
            // Elements that are value types or strings need no remapping, so a plain array clone
            // is enough.
            if (et is null || !NeedsWalk(et)) return arr.Clone();
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                object? e = arr.GetValue(i);
                copy.SetValue(e is null ? null : Remap(e, map, depth + 1), i);
            }
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type et = t.GetGenericArguments()[0];
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            bool walk = NeedsWalk(et);
            // Null elements are kept, so indexes in the copy match the source.
            foreach (object? e in src) copy.Add(walk && e is not null ? Remap(e, map, depth + 1) : e);
            return copy;
        }
        if (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(string))
        {
            object copy = MemberwiseCopy(v);
            // Recorded before the fields are walked, so cycles end: if A points to B and B back to
            // A, B's copy finds A's copy here.
            map[v] = copy;
            foreach (FieldInfo f in FieldsOf(t))
            {
                object? fv = f.GetValue(copy);
                if (fv is null) continue;
                object? nv = Remap(fv, map, depth + 1);
                if (!ReferenceEquals(nv, fv)) f.SetValue(copy, nv);
            }
            return copy;
        }
        return v;
    }

    private static bool NeedsWalk(Type t) => !t.IsValueType && t != typeof(string);

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor.
    /// </summary>
    private static readonly MethodInfo s_memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCopy(object v) => s_memberwise.Invoke(v, null)!;

    /// <summary>Reference-typed instance fields of a type and its bases, below the engine's own base classes.</summary>
    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Goes up type by type because GetFields on a derived type leaves out the private fields
        // of its bases.
        for (Type? cur = t; cur is not null && cur != typeof(Component) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // These fields keep what the shallow copy gave them, so a delegate still calls its
                // old target.
                if (f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsInitOnly && f.FieldType.IsArray) { list.Add(f); continue; }
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
