using System.Numerics;

namespace SkywayStunts.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform and a list of components.
/// Created in the scene being built, else in the active scene of the current world.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current;
        Scene = World.SceneForNewObjects();
        Scene.AddRoot(this);
        World.RegisterObject(this);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public World World { get; }

    /// <summary>The scene that owns the object (the kept-objects scene after <see cref="DontDestroyOnLoad"/>).</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once <see cref="Destroy"/> was called for it (it still exists until the end of the frame).</summary>
    public bool IsDestroyPending { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Adds a component. On an awake, active object it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an existing, unattached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.GameObjectOrNull != null) throw new InvalidOperationException("The component already belongs to an object.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed.");
        c.Attach(this);
        ComponentList.Add(c);
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component of that type, else the first found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            if (parent.GameObject.Scene != Scene) MoveToScene(parent.GameObject.Scene);
        }
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        var wasRoot = Transform.Parent == null;
        if (wasRoot) Scene.RemoveRoot(this);
        Scene = scene;
        if (wasRoot) scene.AddRoot(this);
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    /// <summary>Recomputes the hierarchy-active flag here and below, raising enable/disable.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && !IsDestroyed && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            World.OnObjectActivated(this);
            foreach (var child in Transform.Children) child.GameObject.RefreshActive();
        }
        else
        {
            foreach (var child in Transform.Children) child.GameObject.RefreshActive();
            World.OnObjectDeactivated(this);
        }
    }

    internal void SetActiveInHierarchyWithoutEvents(bool value) => ActiveInHierarchy = value;

    // ---- statics in the engine's usual form ----

    /// <summary>The first active object with that name, in any loaded scene; null when none.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    /// <summary>The first active object with that tag; null when none.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);

    /// <summary>Adds every active object with that tag to <paramref name="results"/>.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => World.Current.FindAllByTag(tag, results);

    /// <summary>Every active object with that tag, as a new array.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        World.Current.FindAllByTag(tag, list);
        return list.ToArray();
    }

    /// <summary>The first component of that type on an active object (or any object with <paramref name="includeInactive"/>).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindComponent<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => World.Current.FindComponents(results, includeInactive);

    /// <summary>Destroys the object (with its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.World.QueueDestroy(obj);
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.GameObject.World.QueueDestroy(component);
    }

    /// <summary>Keeps the object (its root, with everything below) alive through later scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.MoveToScene(root.World.KeptScene);
    }

    /// <summary>Makes a new active object from a template at a world position and rotation.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation)
        => World.Current.Instantiate(template, position, rotation, null);

    /// <summary>Makes a new object from a template under <paramref name="parent"/> (local pose).</summary>
    public static GameObject Instantiate(Template template, Transform parent)
        => World.Current.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
}
