/*
 * Finds objects and components in the world by walking the scene list in order, then each scene's
 * roots, then down the transform children. Searches for a single result recurse through a private
 * static helper and stop at the first hit, so scene order, root order and child order decide which
 * of several matches wins. Searches for many results fill a list through CollectInChildren on each
 * root and filter it afterwards. Nothing is cached or indexed, so a failed search costs a walk
 * over the whole tree it may enter.
 */
namespace Skipvale.Engine;

public sealed partial class World
{
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (Scene scene in m_scenes)
            foreach (GameObject root in scene.m_roots)
            {
                T? found = FindInTree<T>(root, includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    private static T? FindInTree<T>(GameObject go, bool includeInactive) where T : class
    {
        // Returning null here cuts off the whole subtree, not just this object. That loses nothing
        // when inactive objects are excluded, because a child of an inactive object is itself
        // inactive.
        if (go.m_destroyed || !includeInactive && !go.activeInHierarchy) return null;
        foreach (Component c in go.m_components)
        {
            if (c is not T match || c.m_destroyed) continue;
            // A disabled behaviour is passed over without ending the search: a later component on
            // the same object, or one on a child, can still match.
            if (!includeInactive && c is Behaviour { m_enabled: false } && c is not Transform) continue;
            return match;
        }
        foreach (Transform child in go.transform.m_children)
        {
            T? found = FindInTree<T>(child.gameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (Scene scene in m_scenes)
            foreach (GameObject root in scene.m_roots)
                root.CollectInChildren(results, includeInactive);
        // Being on an active object does not mean being enabled, so disabled behaviours are taken
        // out in a second step, as FindInTree does one by one.
        if (!includeInactive) results.RemoveAll(static r => r is Behaviour { m_enabled: false });
        return results.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        // A slash makes the name a path from a root. "/A/B/C" is trimmed to "A/B/C", slash is 1,
        // the root must be called "A" and "B/C" is looked up below it. "/A" leaves no slash after
        // trimming, so only a root called "A" can match.
        if (name.Contains('/'))
        {
            string trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (Scene scene in m_scenes)
                foreach (GameObject root in scene.m_roots)
                {
                    if (root.name != rootName || !root.activeInHierarchy) continue;
                    if (slash < 0) return root;
                    Transform? found = root.transform.Find(trimmed[(slash + 1)..]);
                    // When the path is missing or inactive under this root, the loop goes on,
                    // since another root may have the same name.
                    if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
                }
            return null;
        }
        foreach (Scene scene in m_scenes)
            foreach (GameObject root in scene.m_roots)
            {
                GameObject? found = FindByNameInTree(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindByNameInTree(GameObject go, string name)
    {
        // Inactive objects hide their whole subtree from name searches; there is no switch to
        // include them.
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (Transform child in go.transform.m_children)
        {
            GameObject? found = FindByNameInTree(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (Scene scene in m_scenes)
            foreach (GameObject root in scene.m_roots)
            {
                GameObject? found = FindTagInTree(root, tag);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindTagInTree(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        foreach (Transform child in go.transform.m_children)
        {
            GameObject? found = FindTagInTree(child.gameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        // Transforms are collected as handles to their objects, and the tag is compared only after
        // the walk. No match gives an empty array, where FindWithTag gives null.
        var all = new List<Transform>();
        foreach (Scene scene in m_scenes)
            foreach (GameObject root in scene.m_roots)
                root.CollectInChildren(all, false);
        var results = new List<GameObject>();
        foreach (Transform t in all)
            if (t.gameObject.CompareTag(tag)) results.Add(t.gameObject);
        return results.ToArray();
    }

    /// <summary>Every object of the loaded scenes, roots first then depth first; for the front and reports.</summary>
    internal void CollectAll(List<GameObject> results, bool includeInactive)
    {
        var transforms = new List<Transform>();
        foreach (Scene scene in m_scenes)
            foreach (GameObject root in scene.m_roots)
                root.CollectInChildren(transforms, includeInactive);
        // Appends to the caller's list without clearing it, so a reused list must be emptied
        // first.
        foreach (Transform t in transforms) results.Add(t.gameObject);
    }
}
