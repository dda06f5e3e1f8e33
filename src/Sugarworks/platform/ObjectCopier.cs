using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Sugarworks.Platform;

/// <summary>
/// Deep copies of object hierarchies. Every behaviour is copied field by field; references to
/// objects, transforms and behaviours inside the copied hierarchy are pointed at their copies
/// (a product template's renderer field ends up on the copy's own renderer), references outside
/// it are kept. Arrays, lists, dictionaries, hash sets and queues are copied, so a copy never
/// shares a collection with its template; a value that says it belongs to its behaviour
/// (<see cref="IOwnedByCopy"/>) is made anew for the copy the same way.
/// A copy kept from an earlier destruction can be filled in again from a template of the same
/// shape (<see cref="Refill"/>): afterwards it is what a new copy of that template would be, with
/// its own objects, behaviours, arrays and lists reused instead of made anew.
/// </summary>
internal static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly ConcurrentDictionary<Type, Action<object, object>> fieldCopiers = new();
    static readonly ConcurrentDictionary<Type, Action<object, object>?> valueListCopiers = new();
    static readonly ConcurrentDictionary<Type, Func<IList, int>> listCapacities = new();

    // Read through a typed delegate made once per list type: reading the property by reflection boxes the number.
    static int CapacityOf(IList list) => listCapacities.GetOrAdd(list.GetType(), static t =>
        typeof(ObjectCopier).GetMethod(nameof(CapacityReader), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<IList, int>>())(list);

    static int CapacityReader<T>(IList list) => ((List<T>)list).Capacity;

    public static SceneObject Copy(SceneObject template, SceneObject? reuseKey = null)
    {
        var copy = CopyTree(template, null);
        SetCopyRoot(copy, copy);
        copy.reuseKey = reuseKey;
        RemapTree(template, copy, template, copy, keepCollections: reuseKey != null);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, SceneObject? root)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalPose(source.Transform);
        copy.Transform.ReserveChildren(source.Transform.ChildRoom);
        foreach (var b in source.Behaviours) copy.AddBehaviour(b.CloneRaw());
        foreach (var child in source.Transform.Children)
        {
            var cc = CopyTree(child.SceneObject, root);
            copy.Transform.AddChildRaw(cc.Transform);
        }
        return copy;
    }

    static void SetCopyRoot(SceneObject node, SceneObject root)
    {
        node.copyRoot = root;
        foreach (var child in node.Transform.Children) SetCopyRoot(child.SceneObject, root);
    }

    // ---- reuse ----

    /// <summary>
    /// True when <paramref name="copy"/> (a destroyed copy root) has exactly the shape of
    /// <paramref name="template"/>: the same children in the same places, each made by the copier
    /// for this copy, and behaviours of the same types in the same order.
    /// </summary>
    public static bool FitsShape(SceneObject template, SceneObject copy) => FitsShape(template, copy, copy);

    static bool FitsShape(SceneObject t, SceneObject c, SceneObject root)
    {
        if (c.copyRoot != root) return false;
        var tb = t.Behaviours;
        var cb = c.Behaviours;
        if (tb.Count != cb.Count) return false;
        for (int i = 0; i < tb.Count; i++)
            if (tb[i].GetType() != cb[i].GetType()) return false;
        var tt = t.Transform;
        var ct = c.Transform;
        if (tt.ChildCount != ct.ChildCount) return false;
        for (int i = 0; i < tt.ChildCount; i++)
            if (!FitsShape(tt.GetChild(i).SceneObject, ct.GetChild(i).SceneObject, root)) return false;
        return true;
    }

    /// <summary>Makes a destroyed copy of the same shape (see <see cref="FitsShape"/>) what <see cref="Copy"/> of the template would make now.</summary>
    public static void Refill(SceneObject template, SceneObject copy)
    {
        RefillTree(template, copy);
        RemapTree(template, copy, template, copy, keepCollections: true);
    }

    static void RefillTree(SceneObject t, SceneObject c)
    {
        c.ResetForReuse(t.Name, t.Tag, t.Layer, t.ActiveSelf);
        c.Transform.CopyLocalPose(t.Transform);
        var tb = t.Behaviours;
        var cb = c.Behaviours;
        for (int i = 0; i < tb.Count; i++)
        {
            var b = cb[i];
            var owned = b.copiedCollections;
            FieldCopierOf(b.GetType())(tb[i], b);
            b.ResetAsCopyOn(c, owned);
        }
        var tt = t.Transform;
        var ct = c.Transform;
        for (int i = 0; i < tt.ChildCount; i++) RefillTree(tt.GetChild(i).SceneObject, ct.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Copies every instance field of one behaviour into another of the same type, the base
    /// class's own included, as <see cref="object.MemberwiseClone"/> does for a new object.
    /// </summary>
    static Action<object, object> FieldCopierOf(Type type) => fieldCopiers.GetOrAdd(type, static t =>
    {
        var method = new DynamicMethod("CopyFields_" + t.Name, null, new[] { typeof(object), typeof(object) }, typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    });

    // ---- references into the copy ----

    static void RemapTree(SceneObject t, SceneObject c, SceneObject templateRoot, SceneObject copyRoot, bool keepCollections)
    {
        var tb = t.Behaviours;
        var cb = c.Behaviours;
        for (int i = 0; i < cb.Count; i++) Remap(tb[i], cb[i], templateRoot, copyRoot, keepCollections);
        var tt = t.Transform;
        var ct = c.Transform;
        for (int i = 0; i < ct.ChildCount; i++) RemapTree(tt.GetChild(i).SceneObject, ct.GetChild(i).SceneObject, templateRoot, copyRoot, keepCollections);
    }

    static void Remap(Behaviour template, Behaviour b, SceneObject templateRoot, SceneObject copyRoot, bool keepCollections)
    {
        var fields = FieldsOf(b.GetType());
        if (fields.Length == 0) return;
        // The collections made for this copy before, slot by field, so a reused copy refills them.
        var owned = keepCollections ? b.copiedCollections ??= new object?[fields.Length] : null;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var value = f.GetValue(template);
            if (value == null) continue;
            var previous = owned != null ? owned[i] : null;
            var mapped = value is IOwnedByCopy own ? own.CopyFor(b, previous) : MapValue(value, previous, templateRoot, copyRoot);
            if (owned != null && mapped is not (SceneObject or Transform or Behaviour) && !ReferenceEquals(mapped, value)) owned[i] = mapped;
            if (!ReferenceEquals(mapped, f.GetValue(b))) f.SetValue(b, mapped);
        }
    }

    static object MapValue(object value, object? reuse, SceneObject templateRoot, SceneObject copyRoot)
    {
        switch (value)
        {
            case SceneObject o:
                return CounterpartNode(o.Transform, templateRoot.Transform, copyRoot.Transform)?.SceneObject ?? value;
            case Transform t:
                return CounterpartNode(t, templateRoot.Transform, copyRoot.Transform) ?? value;
            case Behaviour { SceneObject: not null } b:
            {
                var node = CounterpartNode(b.SceneObject.Transform, templateRoot.Transform, copyRoot.Transform);
                return node == null ? value : node.SceneObject.Behaviours[ByReference.IndexOf(b.SceneObject.Behaviours.Span, b)];
            }
            case Array array:
            {
                var type = array.GetType();
                var copy = reuse is Array old && old.GetType() == type && old.Length == array.Length ? old : Array.CreateInstance(type.GetElementType()!, array.Length);
                if (type.GetElementType()!.IsValueType) Array.Copy(array, copy, array.Length);
                else
                    for (int i = 0; i < array.Length; i++)
                        copy.SetValue(array.GetValue(i) is { } e ? MapValue(e, null, templateRoot, copyRoot) : null, i);
                return copy;
            }
            case IList list when IsGeneric(value, typeof(List<>)):
            {
                var type = value.GetType();
                // As much room as the template's list, so a copy fills it as far without growing.
                var copy = reuse is IList old && old.GetType() == type ? old : (IList)Activator.CreateInstance(type, CapacityOf(list))!;
                if (ValueListCopierOf(type) is { } copyValues) copyValues(list, copy);
                else
                {
                    copy.Clear();
                    for (int i = 0; i < list.Count; i++) copy.Add(list[i] is { } e ? MapValue(e, null, templateRoot, copyRoot) : null);
                }
                return copy;
            }
            case IDictionary dictionary when IsGeneric(value, typeof(Dictionary<,>)):
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType(), ComparerOf(value))!;
                foreach (DictionaryEntry e in dictionary)
                    copy.Add(MapValue(e.Key, null, templateRoot, copyRoot), e.Value == null ? null : MapValue(e.Value, null, templateRoot, copyRoot));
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
                    args[0] = e == null ? null : MapValue(e, null, templateRoot, copyRoot);
                    add.Invoke(copy, args);
                }
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>Refills a list of plain values from another without boxing one per element; null for a list of references.</summary>
    static Action<object, object>? ValueListCopierOf(Type listType) => valueListCopiers.GetOrAdd(listType, static t =>
    {
        if (!t.GetGenericArguments()[0].IsValueType) return null;
        var method = typeof(ObjectCopier).GetMethod(nameof(CopyValueList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(t.GetGenericArguments()[0]);
        return method.CreateDelegate<Action<object, object>>();
    });

    static void CopyValueList<T>(object from, object to)
    {
        var source = (List<T>)from;
        var target = (List<T>)to;
        if (ReferenceEquals(source, target)) return;
        target.Clear();
        target.AddRange(source);
    }

    static bool IsGeneric(object value, Type definition) =>
        value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == definition;

    static object? ComparerOf(object collection) => collection.GetType().GetProperty("Comparer")!.GetValue(collection);

    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // A struct is copied whole and never looked into, so reading one here would only box it.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    fields.Add(f);
        return fields.ToArray();
    });

    /// <summary>The behaviour of <paramref name="copyRoot"/> that corresponds to <paramref name="original"/> under <paramref name="templateRoot"/>.</summary>
    public static Behaviour Counterpart(Behaviour original, SceneObject copyRoot, SceneObject templateRoot)
    {
        var node = CounterpartNode(original.SceneObject.Transform, templateRoot.Transform, copyRoot.Transform)!;
        int index = ByReference.IndexOf(original.SceneObject.Behaviours.Span, original);
        return node.SceneObject.Behaviours[index];
    }

    // Walks up to the template's root and back down the copy by the same child indices; null for
    // an object outside the template.
    static Transform? CounterpartNode(Transform original, Transform templateRoot, Transform copyRoot)
    {
        if (original == templateRoot) return copyRoot;
        var parent = original.Parent;
        if (parent == null) return null;
        var above = CounterpartNode(parent, templateRoot, copyRoot);
        return above?.GetChild(ByReference.IndexOf(parent.Children.Span, original));
    }
}
