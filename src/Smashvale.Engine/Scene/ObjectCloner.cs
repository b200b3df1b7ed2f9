/*
 * Clone works in two passes. CopyTree first builds the new objects with memberwise copies of their
 * live components, for which no constructor runs, and records each source object and its copy in
 * map. RemapFields then walks the reference fields of the copied components, and Remap decides by
 * the value's type whether to redirect, copy or share it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Smashvale.Engine.Scene;

/// <summary>
/// Copies an object tree the way a template copy should behave: every component's fields are copied;
/// references to objects, transforms and components inside the tree point at their copies; arrays and
/// lists are new; values of [Serializable] classes are copied deeply; everything else (meshes,
/// materials, clips, data assets, delegates) is shared.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        // The whole tree must exist before a field is remapped, since a component may refer to an
        // object that comes later in the tree.
        var copy = CopyTree(original, null, map);
        // One deep map serves all components, so a list held by two of them becomes one new list
        // that both copies hold.
        var deep = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (src, dst) in map)
            for (int i = 0; i < dst.components.Count; i++)
                RemapFields(dst.components[i], map, deep);
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<SceneObject, SceneObject> map)
    {
        var dst = new SceneObject(src.Name, null) { Tag = src.Tag };
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) dst.Transform.SetParent(parent.Transform, false);
        map[src] = dst;
        foreach (var c in src.components)
        {
            if (!c.IsAlive) continue;
            var cc = (Component)CloneMember(c);
            // The memberwise copy carries the source's life flags and step bits. With
            // stepMembership still 5 (frame and physics), StepList.Add would take the copy for
            // already listed and not add it.
            cc.ResetForCopy(dst);
            dst.components.Add(cc);
        }
        foreach (var child in src.Transform.Children)
            if (child.Owner.IsAlive) CopyTree(child.Owner, dst, map);
        return dst;
    }

    static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static object CloneMember(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    static FieldInfo[] FieldsOf(Type t) => FieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Each level is read with DeclaredOnly because GetFields on a derived type leaves out the
        // private fields of its bases. The walk stops at Component, whose Owner is set by
        // ResetForCopy. Value-type fields keep what the memberwise copy gave them, so a reference
        // inside a struct field is not redirected.
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    list.Add(f);
        return list.ToArray();
    });

    static void RemapFields(object target, Dictionary<SceneObject, SceneObject> map, Dictionary<object, object> deep)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = Remap(v, map, deep);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    static object? Remap(object v, Dictionary<SceneObject, SceneObject> map, Dictionary<object, object> deep)
    {
        switch (v)
        {
            case string or Delegate or Type:
                return v;
            case SceneObject so:
                return map.TryGetValue(so, out var m) ? m : so;
            case Transform t:
                return map.TryGetValue(t.Owner, out var mt) ? mt.Transform : t;
            case Component c:
                if (!map.TryGetValue(c.Owner, out var mo)) return c;
                int idx = c.Owner.components.IndexOf(c);
                return idx >= 0 && idx < mo.components.Count ? mo.components[idx] : null;
        }
        if (deep.TryGetValue(v, out var done)) return done;
        var type = v.GetType();
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            // Recorded before the elements are visited, so an array that reaches itself through
            // its elements ends at the lookup above instead of recursing forever.
            deep[v] = copy;
            if (!type.GetElementType()!.IsValueType || !type.GetElementType()!.IsPrimitive)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && !e.GetType().IsValueType) copy.SetValue(Remap(e, map, deep), i);
                }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            deep[v] = copy;
            foreach (var e in src) copy.Add(e == null || e.GetType().IsValueType ? e : Remap(e, map, deep));
            return copy;
        }
        // The attribute is not looked up on base classes, so a subclass must carry it itself.
        // System types are left out even when marked, so a Dictionary is shared between source and
        // copy.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            var copy = CloneMember(v);
            deep[v] = copy;
            RemapFields(copy, map, deep);
            return copy;
        }
        return v;
    }
}
