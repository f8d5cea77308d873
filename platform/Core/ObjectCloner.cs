/*
 * Duplicates a live hierarchy in two passes inside one engine batch. The first walks the source
 * depth first, building each node with its components and recording original-to-copy pairs in a
 * shared map; the second uses that map to rewrite the copied components' fields by reflection. The
 * engine is told of the new components only after both passes.
 */
using System.Collections;
using System.Reflection;

namespace Platform;

/// <summary>
/// Copies an object tree that was not made from a template: objects, transforms and component fields,
/// with references into the original tree pointed at the copies. Lists are copied, not shared.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(Engine engine, GameObject original, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var newComponents = new List<Component>();
        engine.BeginBatch();
        try
        {
            var root = CopyNode(original, parent, map, newComponents, isRoot: true);
            root.name = original.name + "(Clone)";
            // Waits for the whole tree, because a component may refer to a node copied after it.
            // Announcing has its own loop, so no component is announced before the others are
            // remapped.
            foreach (var c in newComponents) Remap(c, map);
            foreach (var c in newComponents) engine.OnComponentAdded(c);
            return root;
        }
        finally { engine.EndBatch(); }
    }

    static GameObject CopyNode(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<Component> added, bool isRoot)
    {
        var dst = new GameObject(src.name, src.transform is RectTransform) { layer = src.layer, tag = src.tag };
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (!src.activeSelf) dst.SetActive(false);
        if (parent != null) dst.transform.SetParent(parent, false);
        // A rectangle's local position is not copied, as each setter recomputes it from the
        // anchors, pivot and parent.
        if (src.transform is RectTransform s && dst.transform is RectTransform d)
        {
            d.anchorMin = s.anchorMin; d.anchorMax = s.anchorMax; d.pivot = s.pivot; d.sizeDelta = s.sizeDelta; d.anchoredPosition3D = s.anchoredPosition3D;
        }
        else dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            // The new object already has its own transform, mapped above.
            if (c is Transform || c.isDestroyed) continue;
            var copy = c.CloneShallow();
            copy.Attach(dst);
            dst.components.Add(copy);
            map[c] = copy;
            added.Add(copy);
        }
        foreach (var child in src.transform.children.ToArray()) CopyNode(child.gameObject, dst.transform, map, added, false);
        _ = isRoot;
        return dst;
    }

    static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        // Reflection reports private fields only on the type that declares them, so the walk
        // climbs the base types and stops before Component.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            if (t.Assembly == typeof(Engine).Assembly && (t == typeof(Behaviour))) continue;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && t.Assembly == typeof(Engine).Assembly) continue;
                var v = f.GetValue(c);
                // A reference missing from the map points outside the tree and is kept.
                if (v is EngineObject eo && map.TryGetValue(eo, out var m)) f.SetValue(c, m);
                else if (v is IList list && v.GetType().IsGenericType && !f.IsInitOnly)
                {
                    // A separate list keeps later edits apart: [child, outsider, null] becomes
                    // [child's copy, outsider, null].
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) copy.Add(item is EngineObject ie && map.TryGetValue(ie, out var im) ? im : item);
                    f.SetValue(c, copy);
                }
            }
        }
    }
}
