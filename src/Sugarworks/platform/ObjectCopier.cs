using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sugarworks.Platform;

/// <summary>
/// Deep copies of object hierarchies. Every behaviour is copied field by field; references to
/// objects, transforms and behaviours inside the copied hierarchy are pointed at their copies
/// (a product template's renderer field ends up on the copy's own renderer), references outside
/// it are kept. Arrays, lists, dictionaries, hash sets and queues are copied, so a copy never
/// shares a collection with its template.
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
            case IList list when IsGeneric(value, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : MapValue(e, map));
                return copy;
            }
            case IDictionary dictionary when IsGeneric(value, typeof(Dictionary<,>)):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType(), ComparerOf(value))!;
                foreach (DictionaryEntry e in dictionary) copy.Add(MapValue(e.Key, map), e.Value == null ? null : MapValue(e.Value, map));
                return copy;
            }
            case IEnumerable items when IsGeneric(value, typeof(HashSet<>)) || IsGeneric(value, typeof(Queue<>)):
            {
                bool isSet = IsGeneric(value, typeof(HashSet<>));
                var copy = isSet ? Activator.CreateInstance(value.GetType(), ComparerOf(value))! : Activator.CreateInstance(value.GetType())!;
                var add = value.GetType().GetMethod(isSet ? "Add" : "Enqueue")!;
                var args = new object?[1];
                foreach (var e in items)
                {
                    args[0] = e == null ? null : MapValue(e, map);
                    add.Invoke(copy, args);
                }
                return copy;
            }
            default:
                return value;
        }
    }

    static bool IsGeneric(object value, Type definition) =>
        value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == definition;

    static object? ComparerOf(object collection) => collection.GetType().GetProperty("Comparer")!.GetValue(collection);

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
        var node = CounterpartNode(original.SceneObject.Transform, templateRoot.Transform, copyRoot.Transform);
        int index = IndexOf(original.SceneObject.Behaviours, original);
        return node.SceneObject.Behaviours[index];
    }

    // Walks up to the template's root and back down the copy by the same child indices.
    static Transform CounterpartNode(Transform original, Transform templateRoot, Transform copyRoot)
    {
        if (original == templateRoot) return copyRoot;
        var parent = original.Parent!;
        return CounterpartNode(parent, templateRoot, copyRoot).GetChild(IndexOf(parent.Children, original));
    }

    static int IndexOf<T>(ReadOnlyItems<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}
