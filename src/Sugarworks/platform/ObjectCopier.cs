using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sugarworks.Platform;

/// <summary>
/// Deep copies of object hierarchies. Every behaviour is copied field by field; references to
/// objects, transforms and behaviours inside the copied hierarchy are pointed at their copies
/// (a product template's renderer field ends up on the copy's own renderer), references outside
/// it are kept. Arrays and lists are copied, so a copy never shares a list with its template.
/// </summary>
internal static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        foreach (var pair in map)
            if (pair.Value is Behaviour b) Remap(b, map);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var b in source.Behaviours)
        {
            var bc = b.CloneRaw();
            map[b] = bc;
            copy.AddBehaviour(bc);
        }
        foreach (var child in source.Transform.Children)
        {
            var cc = CopyTree(child.SceneObject, map);
            copy.Transform.AddChildRaw(cc.Transform);
        }
        return copy;
    }

    static void Remap(Behaviour b, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(b.GetType()))
        {
            var value = f.GetValue(b);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(b, mapped);
        }
    }

    static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Transform or Behaviour:
                return map.TryGetValue(value, out var m) ? m : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : MapValue(e, map));
                return copy;
            }
            default:
                return value;
        }
    }

    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    fields.Add(f);
        return fields.ToArray();
    });

    /// <summary>The behaviour of <paramref name="copyRoot"/> that corresponds to <paramref name="original"/> under <paramref name="templateRoot"/>.</summary>
    public static Behaviour Counterpart(Behaviour original, SceneObject copyRoot, SceneObject templateRoot)
    {
        var path = new List<int>();
        for (var t = original.SceneObject.Transform; t != templateRoot.Transform; t = t.Parent!)
            path.Add(t.Parent!.Children is var siblings ? IndexOf(siblings, t) : 0);
        var node = copyRoot.Transform;
        for (int i = path.Count - 1; i >= 0; i--) node = node.GetChild(path[i]);
        int index = IndexOf(original.SceneObject.Behaviours, original);
        return node.SceneObject.Behaviours[index];
    }

    static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}
