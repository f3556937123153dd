using System.Numerics;

namespace SkywayStunts.Engine.Core;

/// <summary>
/// When each component's lifecycle calls run. Objects made while building (a scene, a template, a
/// <see cref="World.Build"/>) wake together once the outermost build ends; outside a build, adding
/// a component or activating an object wakes it at once. Live components sit in the update lists;
/// a removal leaves a hole that the end of the frame compacts, so a list can change while it is
/// walked. Destroying is queued and done at the end of the frame.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly ExceptionGuard _guard;
    private readonly Scheduler _scheduler;
    private readonly CoroutineRunner _coroutines;
    private readonly ObjectRegistry _registry;
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component?> _fixedUpdaters = new();
    private List<Component> _pendingStart = new();
    private List<Component> _pendingStartSwap = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private bool _listsDirty;
    private int _buildDepth;

    public ComponentLifecycle(ExceptionGuard guard, Scheduler scheduler, CoroutineRunner coroutines, ObjectRegistry registry)
    {
        _guard = guard;
        _scheduler = scheduler;
        _coroutines = coroutines;
        _registry = registry;
    }

    /// <summary>The scene a scene build puts new objects in; null outside one.</summary>
    public Scene? BuildingScene { get; private set; }

    // ---- building: waking deferred to the end of the outermost build ----

    public void BeginBuild(Scene? scene)
    {
        _buildDepth++;
        if (scene != null) BuildingScene = scene;
    }

    /// <summary>Leaves a build; true when it was the outermost one, so what it made is woken now.</summary>
    private bool LeaveBuild()
    {
        _buildDepth--;
        if (_buildDepth > 0) return false;
        BuildingScene = null;
        return true;
    }

    public void EndBuild(GameObject[] roots)
    {
        if (!LeaveBuild()) return;
        foreach (var r in roots) Wake(r);
    }

    public void Build(Action build)
    {
        int before = _registry.Count;
        BeginBuild(null);
        try
        {
            build();
        }
        finally
        {
            var made = new List<GameObject>();
            for (int i = before; i < _registry.Count; i++)
                if (_registry[i].Transform.Parent == null) made.Add(_registry[i]);
            EndBuild(made.ToArray());
        }
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        BeginBuild(null);
        GameObject go;
        bool outermost;
        try
        {
            go = new GameObject(template.Name);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = rotation;
            template.Build(go);
        }
        finally
        {
            outermost = LeaveBuild();
        }
        if (outermost) Wake(go);
        return go;
    }

    /// <summary>Wakes an object tree made while building: Awake and OnEnable for everything active.</summary>
    private void Wake(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        ActivateComponents(go);
        // Awake may add children; the count is read afresh each time round.
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Wake(children[i].GameObject);
    }

    // ---- activation ----

    public void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) return;
        if (c.GameObject.ActiveInHierarchy) ActivateComponent(c);
    }

    public void OnObjectActivated(GameObject go)
    {
        if (_buildDepth > 0) return;
        ActivateComponents(go);
    }

    public void OnObjectDeactivated(GameObject go)
    {
        if (_buildDepth > 0) return;
        _coroutines.StopAllOn(go);
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) DeactivateComponent(list[i]);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || _buildDepth > 0) return;
        if (!c.GameObject.ActiveInHierarchy || !c.Awoken) return;
        if (c.Enabled) EnableComponent(c);
        else DeactivateComponent(c);
    }

    private void ActivateComponents(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) return; // an Awake may deactivate its own object
            ActivateComponent(list[i]);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            _guard.Run(c, null, static (comp, _) => comp.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        if (c.Live) return;
        c.Live = true;
        var info = c.TypeInfo;
        if (info.HasUpdate) Add(_updaters, c, ref c.UpdateIndex);
        if (info.HasLateUpdate) Add(_lateUpdaters, c, ref c.LateUpdateIndex);
        if (info.HasFixedUpdate) Add(_fixedUpdaters, c, ref c.FixedUpdateIndex);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        _guard.Run(c, null, static (comp, _) => comp.OnEnable());
    }

    private void DeactivateComponent(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Remove(_updaters, ref c.UpdateIndex);
        Remove(_lateUpdaters, ref c.LateUpdateIndex);
        Remove(_fixedUpdaters, ref c.FixedUpdateIndex);
        _guard.Run(c, null, static (comp, _) => comp.OnDisable());
    }

    private static void Add(List<Component?> list, Component c, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(c);
    }

    private void Remove(List<Component?> list, ref int index)
    {
        if (index < 0) return;
        list[index] = null;
        index = -1;
        _listsDirty = true;
    }

    // ---- the per-frame calls ----

    /// <summary>Start for every component enabled since the last call, and for those their Starts enable.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _pendingStartSwap) = (_pendingStartSwap, _pendingStart);
            var batch = _pendingStartSwap;
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.StartQueued = false;
                if (c.Started || !c.Live || c.IsDestroyed) continue;
                c.Started = true;
                _guard.Run(c, null, static (comp, _) => comp.Start());
            }
            batch.Clear();
        }
    }

    public void RunFixedUpdates() => RunEach(_fixedUpdaters, static (comp, _) => comp.FixedUpdate());

    public void RunUpdates() => RunEach(_updaters, static (comp, _) => comp.Update());

    public void RunLateUpdates() => RunEach(_lateUpdaters, static (comp, _) => comp.LateUpdate());

    /// <summary>One call for each started component of the list; those added meanwhile wait for the next round.</summary>
    private void RunEach(List<Component?> list, Action<Component, object?> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c != null && c.Started) _guard.Run(c, null, call);
        }
    }

    /// <summary>Closes the holes removals left in the update lists.</summary>
    public void CompactLists()
    {
        if (!_listsDirty) return;
        Compact(_updaters, static c => ref c.UpdateIndex);
        Compact(_lateUpdaters, static c => ref c.LateUpdateIndex);
        Compact(_fixedUpdaters, static c => ref c.FixedUpdateIndex);
        _listsDirty = false;
    }

    private delegate ref int IndexOf(Component c);

    private static void Compact(List<Component?> list, IndexOf index)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            index(c) = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- destruction ----

    public void QueueDestroy(GameObject go)
    {
        go.IsDestroyPending = true;
        _destroyObjects.Add(go);
    }

    public void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>Destroys what was queued this frame, and whatever those OnDestroys queue in turn.</summary>
    public void RunDestroyQueue()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var go in objs) DestroyNow(go);
            }
        }
    }

    /// <summary>Destroys an object and its children at once (scene unloads and the end of the frame).</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first see their disable, then everything is torn down.
        if (go.ActiveInHierarchy)
        {
            go.SetActiveInHierarchyWithoutEvents(false);
            var kids = go.Transform.Children;
            for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].GameObject);
            _coroutines.StopAllOn(go);
            foreach (var c in go.ComponentList) DeactivateComponent(c);
        }
        else
        {
            var kids = go.Transform.Children;
            for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].GameObject);
        }
        foreach (var c in go.ComponentList)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            _scheduler.Cancel(c, null);
            if (c.Awoken) _guard.Run(c, null, static (comp, _) => comp.OnDestroy());
        }
        _coroutines.StopAllOn(go);
        go.IsDestroyed = true;
        if (go.Transform.Parent != null)
        {
            go.Transform.Parent.Children.Remove(go.Transform);
        }
        go.Scene.RemoveRoot(go);
        _registry.NoteDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        c.IsDestroyed = true;
        _scheduler.Cancel(c, null);
        _coroutines.StopAll(c);
        if (c.Awoken) _guard.Run(c, null, static (comp, _) => comp.OnDestroy());
        c.GameObjectOrNull?.ComponentList.Remove(c);
    }
}
