using System.Collections;

namespace Platform;

/// <summary>
/// Clones an object tree with its components: members are copied, and every reference to an
/// object or component inside the tree is pointed at the clone's own counterpart.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>Clones the tree; under <paramref name="parent"/> the clone is parented before any of its components wakes.</summary>
    public static GameObject Clone(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = new GameObject(original.name);
        // Built asleep; components wake once every member is in place.
        root.SetActive(false);
        if (parent is not null)
            root.transform.SetParent(parent, false);
        Build(original, root, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var member in TemplateMembers.Of(from.GetType()))
                member.Set(to, Remap(member.Get(from), map, records));
        }
        if (parent is not null && worldPositionStays)
        {
            var t = root.transform;
            var ot = original.transform;
            t.position = ot.position;
            t.rotation = ot.rotation;
        }
        root.SetActive(original.activeSelf);
        return root;
    }

    private static void Build(GameObject from, GameObject to, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var ft = from.transform;
        if (ft is RectTransform)
            to.AddComponent<RectTransform>();
        var tt = to.transform;
        map[from] = to;
        map[ft] = tt;
        to.tag = from.tag;
        to.layer = from.layer;
        to.isStatic = from.isStatic;
        tt.localPosition = ft.localPosition;
        tt.localRotation = ft.localRotation;
        tt.localScale = ft.localScale;
        // Anchors, pivot and size of an interface object, set after the position so they win.
        if (ft is RectTransform)
            pairs.Add((ft, tt));
        foreach (var c in from.ComponentList)
        {
            if (c is Transform || c.Destroyed)
                continue;
            var copy = to.AddComponent(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
        }
        for (var i = 0; i < ft.childCount; i++)
        {
            var child = ft.GetChild(i).gameObject;
            var childClone = new GameObject(child.name);
            childClone.transform.SetParent(tt, false);
            childClone.SetActive(child.activeSelf);
            Build(child, childClone, map, pairs);
        }
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array:
            {
                // Clones own their arrays, as they own every other copied value.
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(Remap(array.GetValue(i), map, records), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(Remap(item, map, records));
                return copy;
            }
            case not null when value.GetType().IsValueType && TemplateRecords.FieldsOf(value.GetType()) is { } valueFields:
            {
                // A value record is copied whole; only the references it holds need the clone's counterparts.
                var copy = TemplateRecords.Create(value.GetType());
                foreach (var f in valueFields)
                    f.SetValue(copy, Remap(f.GetValue(value), map, records));
                return copy;
            }
            case not null when TemplateRecords.FieldsOf(value.GetType()) is { } fields:
            {
                // One copy per record, so shared records stay shared and a record that holds itself ends.
                if (records.TryGetValue(value, out var done))
                    return done;
                var copy = TemplateRecords.Create(value.GetType());
                records[value] = copy;
                foreach (var f in fields)
                    f.SetValue(copy, Remap(f.GetValue(value), map, records));
                return copy;
            }
            default:
                return value;
        }
    }
}
