/*
 * Builds a detached copy of an object hierarchy in two passes over the same tree. CopyHierarchy
 * first creates every object and component and records each source with its copy in _map;
 * CopyAllFields then fills component fields, with TryMap deciding value by value what is shared,
 * redirected, duplicated or left alone. The first pass must be complete before the second starts,
 * because a field may point to any part of the tree. FieldPlan caches which fields of a type take
 * part.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trellan.Platform;

/// <summary>
/// Copies an object hierarchy with its components. References to objects, transforms and components inside the
/// copied hierarchy point to the copies; references outside it stay; [Serializable] records, arrays and lists are
/// copied by value; assets are shared; live runtime state (dictionaries, delegates, tweens, fields marked
/// [NonSerialized]) starts at the new component's own defaults.
/// </summary>
internal sealed class Instantiator
{
    /// <summary>
    /// Source to copy, compared by reference, so two records that are equal by value still get
    /// separate copies. It lives for one Copy call.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Copy(SceneObject source)
    {
        var inst = new Instantiator();
        var copy = inst.CopyHierarchy(source, null);
        inst.CopyAllFields(source);
        return copy;
    }

    private SceneObject CopyHierarchy(SceneObject source, Transform? parent)
    {
        // The new object has no scene, so it is not active in any hierarchy and the AddComponent
        // calls below run no handlers.
        var copy = new SceneObject(source.Name);
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parent != null) copy.Transform.SetParent(parent, false);
        foreach (var c in source.Components)
        {
            // CopyAllFields skips the same components; its _map lookup throws for one that was not
            // recorded here. Scene.IndexOf also relies on copies holding only the live components,
            // in source order.
            if (c.IsDestroyed) continue;
            var nc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                                 ?? throw new InvalidOperationException("Cannot create " + c.GetType()));
            nc.Enabled = c.Enabled;
            _map[c] = nc;
            copy.AddComponent(nc);
        }
        foreach (var child in source.Transform.Children)
            CopyHierarchy(child.SceneObject, copy.Transform);
        return copy;
    }

    private void CopyAllFields(SceneObject source)
    {
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var nc = _map[c];
            // Stopping at Component leaves the state declared there, such as the owning object, as
            // the new component's own.
            CopyFields(c, nc, c.GetType(), typeof(Component));
            (nc as ICopyHook)?.AfterCopy((Component)c);
        }
        foreach (var child in source.Transform.Children) CopyAllFields(child.SceneObject);
    }

    private void CopyFields(object from, object to, Type type, Type stopAt)
    {
        foreach (var f in FieldPlan.Of(type, stopAt))
        {
            var value = f.GetValue(from);
            if (TryMap(value, f.FieldType, out var mapped)) f.SetValue(to, mapped);
        }
    }

    /// <summary>The copied form of a field's value; false when the field keeps the new object's default.</summary>
    private bool TryMap(object? value, Type declared, out object? mapped)
    {
        mapped = null;
        // A null is written over the constructor's default only if the declared type could be
        // copied; a null dictionary field therefore keeps the dictionary its constructor made.
        if (value == null) return IsCopyableType(declared);
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || value is string || value is decimal) { mapped = value; return true; }
        if (value is SceneObject or Transform or Component)
        {
            mapped = _map.TryGetValue(value, out var m) ? m : value;
            return true;
        }
        if (value is IAsset) { mapped = value; return true; }
        if (value is Delegate) return false;
        if (t.IsValueType)
        {
            if (t.IsDefined(typeof(RuntimeStateAttribute), false)) return false;
            mapped = value;
            return true;
        }
        if (t.IsArray)
        {
            var src = (Array)value;
            var elem = t.GetElementType()!;
            var arr = Array.CreateInstance(elem, src.Length);
            // An element that cannot be mapped leaves its slot at the element type's default, so
            // indexes still match the source.
            for (int i = 0; i < src.Length; i++)
                if (TryMap(src.GetValue(i), elem, out var e)) arr.SetValue(e, i);
            mapped = arr;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            // Without this check a list of delegates would become a list of nulls instead of
            // keeping the new object's default.
            if (!IsCopyableType(elem)) return false;
            var src = (IList)value;
            var list = (IList)Activator.CreateInstance(t, src.Count)!;
            // Null stands in for an unmappable item to preserve positions: three items with a bad
            // middle one give a count of three.
            foreach (var item in src) list.Add(TryMap(item, elem, out var e) ? e : null);
            mapped = list;
            return true;
        }
        // Collections such as Dictionary carry [Serializable] too; the IEnumerable test keeps them
        // out of field-by-field copying.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(t))
        {
            if (_map.TryGetValue(value, out var already)) { mapped = already; return true; }
            // No constructor or initializer runs, so a field that TryMap refuses ends up null or
            // zero in the record's copy.
            var copy = RuntimeHelpers.GetUninitializedObject(t);
            // Recorded before its fields are copied, so a record that refers back to itself finds
            // this copy instead of recursing forever, and a record shared by two fields stays
            // shared.
            _map[value] = copy;
            CopyFields(value, copy, t, typeof(object));
            mapped = copy;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Judges by declared type where TryMap judges by the value. Interfaces and object pass because
    /// only a value can settle them.
    /// </summary>
    private static bool IsCopyableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)) return true;
        if (typeof(IAsset).IsAssignableFrom(t)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return !t.IsDefined(typeof(RuntimeStateAttribute), false);
        if (t.IsArray) return IsCopyableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyableType(t.GetGenericArguments()[0]);
        if (t.IsInterface || t == typeof(object)) return true;
        return t.IsDefined(typeof(SerializableAttribute), false);
    }

    private static class FieldPlan
    {
        private static readonly ConcurrentDictionary<(Type, Type), FieldInfo[]> Cache = new();

        public static FieldInfo[] Of(Type type, Type stopAt) => Cache.GetOrAdd((type, stopAt), k => Build(k.Item1, k.Item2));

        private static FieldInfo[] Build(Type type, Type stopAt)
        {
            var list = new List<FieldInfo>();
            // Each level is read separately because GetFields on a derived type does not return
            // the private fields of its bases.
            for (var t = type; t != null && t != stopAt && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    // Storage of an auto-property is dropped here when its declared type is not
                    // copyable, whatever value it holds; ordinary fields are left for TryMap to
                    // decide.
                    if (f.Name.Contains("k__BackingField", StringComparison.Ordinal) && !IsCopyableType(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            return list.ToArray();
        }
    }
}

/// <summary>A component that needs to fix up derived state after it was copied from <paramref name="source"/>.</summary>
public interface ICopyHook
{
    /// <summary>
    /// Called once this component's own fields are filled. Every object and component of the copy
    /// exists by then, but components later in the order, including those on children, still have
    /// their default fields, and the copy is not yet in a scene.
    /// </summary>
    void AfterCopy(Component source);
}
