namespace SkywayStunts.Engine.Core;

/// <summary>
/// Every object of a world in creation order, and the finds over them: by name and tag (the first
/// active match), by component type. Destroyed objects stay listed, skipped by every find, until
/// the end of the frame drops them.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _objects = new();
    private bool _dirty;

    public IReadOnlyList<GameObject> All => _objects;

    public int Count => _objects.Count;

    public GameObject this[int index] => _objects[index];

    public void Add(GameObject go) => _objects.Add(go);

    /// <summary>Notes that an object was destroyed, so the end of the frame drops it.</summary>
    public void NoteDestroyed() => _dirty = true;

    public void DropDestroyed()
    {
        if (!_dirty) return;
        _objects.RemoveAll(static g => g.IsDestroyed);
        _dirty = false;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    public void FindAllByTag(string tag, List<GameObject> results)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) results.Add(go);
    }

    /// <summary>The first object with that name, active or not.</summary>
    public GameObject? FindAnyByName(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Name == name) return go;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }
}
