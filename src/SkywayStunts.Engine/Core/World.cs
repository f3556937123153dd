using System.Numerics;
using System.Reflection;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Engine.Core;

/// <summary>Settings of a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>True without a window: no drawing, addresses are recorded instead of opened.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>When true, an exception in a component is rethrown (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowExceptions { get; init; }

    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Frames a background scene load takes before it switches.</summary>
    public int AsyncLoadFrames { get; init; } = 8;

    /// <summary>The progress store; an in-memory store when null.</summary>
    public KeyValueStore? Store { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}

/// <summary>A stepping hook for the physics world, run once per fixed step.</summary>
public interface IPhysicsStep
{
    void Step(float dt);
}

/// <summary>
/// The running game: its scenes and objects, its clock, its input and its services. One world is
/// current per process (<see cref="Current"/>); components and the static accessors use it.
/// A frame is <see cref="Step"/>: input edges, pending Starts, fixed steps (FixedUpdate, physics),
/// Update, due Invokes, coroutines, LateUpdate, drawing, end-of-frame coroutines, destruction,
/// scene switch.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;

    private readonly List<SceneDefinition> _sceneList = new();
    private readonly List<GameObject> _objects = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component?> _fixedUpdaters = new();
    private List<Component> _pendingStart = new();
    private List<Component> _pendingStartSwap = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _listsDirty;
    private bool _objectsDirty;
    private int _buildDepth;
    private Scene? _buildingScene;
    private PendingLoad? _pendingLoad;
    private AsyncOperation? _asyncLoad;
    private readonly bool _rethrow;
    private readonly int _asyncFrames;
    private bool _disposed;

    private sealed class PendingLoad
    {
        public int Index;
        public AsyncOperation? Operation;
    }

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        IsHeadless = options.Headless;
        _rethrow = options.RethrowExceptions;
        _asyncFrames = Math.Max(1, options.AsyncLoadFrames);
        Clock = new Clock { FixedDeltaTime = options.FixedDeltaTime };
        Store = options.Store ?? KeyValueStore.InMemory();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        UrlOpener = new UrlOpener(recordOnly: IsHeadless);
        KeptScene = new Scene("DontDestroyOnLoad", -1);
        _current = this;
        ActiveScene = new Scene("Untitled", -1);
    }

    /// <summary>The world the static accessors (<see cref="Time"/>, <see cref="SceneManager"/> ...) use.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running.");

    public static bool HasCurrent => _current != null;

    /// <summary>Makes this world the current one (tests that run several worlds one after another).</summary>
    public void MakeCurrent() => _current = this;

    public bool IsHeadless { get; }

    public Clock Clock { get; }

    public InputState Input { get; } = new();

    public KeyValueStore Store { get; set; }

    public Scheduler Scheduler { get; }

    public CoroutineRunner Coroutines { get; }

    public UrlOpener UrlOpener { get; }

    /// <summary>The physics world stepped in the fixed loop, when a scene has one.</summary>
    public IPhysicsStep? Physics { get; set; }

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects kept through scene loads.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<SceneDefinition> SceneList => _sceneList;

    public IReadOnlyList<GameObject> Objects => _objects;

    public int FrameCount => Clock.FrameCount;

    public bool QuitRequested { get; set; }

    public bool AudioPaused { get; set; }

    public int QualityLevel { get; set; } = 3;

    public int SleepTimeout { get; set; } = Screen.SystemSetting;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Exceptions caught in components and logged so far.</summary>
    public int ExceptionCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    internal event Action<int>? QualityChanged;

    /// <summary>Called once per frame after LateUpdate: the host draws here.</summary>
    public event Action<World>? Render;

    /// <summary>Called at the very end of each frame, after destruction and any scene switch.</summary>
    public event Action<World>? FrameEnded;

    internal void RaiseQualityChanged() => QualityChanged?.Invoke(QualityLevel);

    // ---- services ----

    /// <summary>A per-world service of that type, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T? service) where T : class
    {
        if (service == null) _services.Remove(typeof(T));
        else _services[typeof(T)] = service;
    }

    /// <summary>The service of that type, made with <paramref name="create"/> when missing.</summary>
    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    // ---- scene list ----

    public void AddScene(SceneDefinition definition)
    {
        foreach (var d in _sceneList)
            if (d.Name == definition.Name) throw new ArgumentException($"A scene named '{definition.Name}' is already in the list.");
        _sceneList.Add(definition);
    }

    public int IndexOfScene(string name)
    {
        for (int i = 0; i < _sceneList.Count; i++)
            if (_sceneList[i].Name == name) return i;
        return -1;
    }

    /// <summary>Builds the named scene (or the one at position 0) at once, replacing whatever is loaded.</summary>
    public bool LoadFirstScene(string? name = null)
    {
        int index = name == null ? 0 : IndexOfScene(name);
        if (index < 0 || index >= _sceneList.Count)
        {
            Log.Error(name == null ? "The scene list is empty." : $"Unknown scene '{name}'.");
            return false;
        }
        SwitchTo(index);
        return true;
    }

    internal AsyncOperation? RequestLoad(string? name, int index, bool async)
    {
        if (name != null) index = IndexOfScene(name);
        if (index < 0 || index >= _sceneList.Count)
        {
            Log.Warn(name != null
                ? $"LoadScene: there is no scene named '{name}' in the scene list; staying in '{ActiveScene.Name}'."
                : $"LoadScene: there is no scene at position {index}; staying in '{ActiveScene.Name}'.");
            return null;
        }
        var op = new AsyncOperation { SceneName = _sceneList[index].Name };
        if (async)
        {
            op.FramesTotal = op.FramesLeft = _asyncFrames;
            _asyncLoad = op;
            _pendingLoadAsyncIndex = index;
        }
        else
        {
            _pendingLoad = new PendingLoad { Index = index, Operation = op };
        }
        return op;
    }

    private int _pendingLoadAsyncIndex = -1;

    internal Scene SceneForNewObjects() => _buildingScene ?? ActiveScene;

    private void SwitchTo(int index)
    {
        var def = _sceneList[index];
        // Everything of the old scene goes, except the kept objects.
        var old = ActiveScene;
        var roots = old.Roots.ToArray();
        foreach (var root in roots) DestroyNow(root);
        old.IsLoaded = false;
        Scheduler.DropDead();

        var scene = new Scene(def.Name, index);
        ActiveScene = scene;
        BeginBuild(scene);
        try
        {
            def.Build(scene);
        }
        catch (Exception e) when (!_rethrow)
        {
            Log.Error($"Building scene '{def.Name}' failed: {e}");
            ExceptionCount++;
        }
        finally
        {
            EndBuild(scene.Roots.ToArray());
        }
        Log.Info($"Scene '{def.Name}' loaded ({scene.Roots.Count} root objects).");
        SceneLoaded?.Invoke(scene);
    }

    private void BeginBuild(Scene? scene)
    {
        _buildDepth++;
        if (scene != null) _buildingScene = scene;
    }

    private void EndBuild(GameObject[] roots)
    {
        _buildDepth--;
        if (_buildDepth == 0) _buildingScene = null;
        if (_buildDepth > 0) return;
        foreach (var r in roots) Wake(r);
    }

    /// <summary>Runs a builder with waking deferred, then wakes everything it made at once.</summary>
    public void Build(Action build)
    {
        int before = _objects.Count;
        BeginBuild(null);
        try
        {
            build();
        }
        finally
        {
            var made = new List<GameObject>();
            for (int i = before; i < _objects.Count; i++)
                if (_objects[i].Transform.Parent == null) made.Add(_objects[i]);
            EndBuild(made.ToArray());
        }
    }

    internal GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        BeginBuild(null);
        GameObject go;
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
            _buildDepth--;
            if (_buildDepth == 0) _buildingScene = null;
        }
        if (_buildDepth == 0) Wake(go);
        return go;
    }

    /// <summary>Wakes an object tree made while building: Awake and OnEnable for everything active.</summary>
    private void Wake(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        ActivateComponents(go);
        // Children may be added by Awake; iterate over a snapshot.
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Wake(children[i].GameObject);
    }

    // ---- object registry ----

    internal void RegisterObject(GameObject go) => _objects.Add(go);

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) return;
        var go = c.GameObject;
        if (go.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        if (_buildDepth > 0) return;
        ActivateComponents(go);
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        if (_buildDepth > 0)
        {
            return;
        }
        Coroutines.StopAllOn(go);
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) DeactivateComponent(list[i]);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || _buildDepth > 0) return;
        var go = c.GameObject;
        if (!go.ActiveInHierarchy || !c.Awoken) return;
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
            Guard(c, null, static (comp, _) => comp.Awake());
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
        Guard(c, null, static (comp, _) => comp.OnEnable());
    }

    private void DeactivateComponent(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Remove(_updaters, ref c.UpdateIndex);
        Remove(_lateUpdaters, ref c.LateUpdateIndex);
        Remove(_fixedUpdaters, ref c.FixedUpdateIndex);
        Guard(c, null, static (comp, _) => comp.OnDisable());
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

    // ---- destruction ----

    internal void QueueDestroy(GameObject go)
    {
        go.IsDestroyPending = true;
        _destroyObjects.Add(go);
    }

    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>Destroys an object and its children at once (scene unloads and the end of the frame).</summary>
    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first see their disable, then everything is torn down.
        if (go.ActiveInHierarchy)
        {
            go.SetActiveInHierarchyWithoutEvents(false);
            var kids = go.Transform.Children;
            for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].GameObject);
            Coroutines.StopAllOn(go);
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
            Scheduler.Cancel(c, null);
            if (c.Awoken) Guard(c, null, static (comp, _) => comp.OnDestroy());
        }
        Coroutines.StopAllOn(go);
        go.IsDestroyed = true;
        if (go.Transform.Parent != null)
        {
            go.Transform.Parent.Children.Remove(go.Transform);
        }
        go.Scene.RemoveRoot(go);
        _objectsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        c.IsDestroyed = true;
        Scheduler.Cancel(c, null);
        Coroutines.StopAll(c);
        if (c.Awoken) Guard(c, null, static (comp, _) => comp.OnDestroy());
        c.GameObjectOrNull?.ComponentList.Remove(c);
    }

    // ---- finding ----

    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    internal void FindAllByTag(string tag, List<GameObject> results)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) results.Add(go);
    }

    /// <summary>The first object with that name, active or not (developer tools and tests).</summary>
    public GameObject? FindAnyByName(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Name == name) return go;
        return null;
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    internal void FindComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        _current = this;
        if (float.IsNaN(dt) || dt < 0) dt = 0;
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = dt;
        clock.DeltaTime = dt * clock.TimeScale;
        clock.GameTime += clock.DeltaTime;
        clock.UnscaledTime += dt;
        Input.BeginFrame();
        // Values a refused write left in memory are written again every few seconds.
        Store.RetryIfDue();

        RunPendingStarts();

        // Fixed steps in scaled time.
        clock.FixedAccumulator += clock.DeltaTime;
        int steps = 0;
        while (clock.FixedAccumulator >= clock.FixedDeltaTime - 1e-7)
        {
            if (steps == clock.MaxFixedStepsPerFrame)
            {
                clock.FixedAccumulator = 0;
                break;
            }
            clock.InFixedStep = true;
            int n = _fixedUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _fixedUpdaters[i];
                if (c != null && c.Started) Guard(c, null, static (comp, _) => comp.FixedUpdate());
            }
            if (Physics != null) GuardPhysics(clock.FixedDeltaTime);
            clock.FixedTime += clock.FixedDeltaTime;
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            clock.InFixedStep = false;
            steps++;
        }
        clock.InFixedStep = false;

        RunPendingStarts();

        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c != null && c.Started) Guard(c, null, static (comp, _) => comp.Update());
        }

        Scheduler.RunDue();
        Coroutines.RunFrame();

        count = _lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateUpdaters[i];
            if (c != null && c.Started) Guard(c, null, static (comp, _) => comp.LateUpdate());
        }

        Render?.Invoke(this);

        Coroutines.RunEndOfFrame();
        EndOfFrame();
        Input.EndFrame();
        FrameEnded?.Invoke(this);
    }

    private void RunPendingStarts()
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
                Guard(c, null, static (comp, _) => comp.Start());
            }
            batch.Clear();
        }
    }

    private void EndOfFrame()
    {
        // Destruction, then the scene switch.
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

        if (_asyncLoad != null)
        {
            var op = _asyncLoad;
            op.FramesLeft--;
            op.Progress = Math.Min(0.9f, 0.9f * (op.FramesTotal - op.FramesLeft) / op.FramesTotal);
            if (op.FramesLeft <= 0 && _pendingLoad == null)
            {
                _asyncLoad = null;
                _pendingLoad = new PendingLoad { Index = _pendingLoadAsyncIndex, Operation = op };
            }
        }

        if (_pendingLoad != null)
        {
            var load = _pendingLoad;
            _pendingLoad = null;
            SwitchTo(load.Index);
            load.Operation?.Complete();
        }

        if (_listsDirty)
        {
            Compact(_updaters, static c => ref c.UpdateIndex);
            Compact(_lateUpdaters, static c => ref c.LateUpdateIndex);
            Compact(_fixedUpdaters, static c => ref c.FixedUpdateIndex);
            _listsDirty = false;
        }
        if (_objectsDirty)
        {
            _objects.RemoveAll(static g => g.IsDestroyed);
            _objectsDirty = false;
        }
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

    // ---- exception guard ----

    internal void Guard(Component c, object? state, Action<Component, object?> call)
    {
        if (_rethrow)
        {
            try
            {
                call(c, state);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            return;
        }
        try
        {
            call(c, state);
        }
        catch (Exception e)
        {
            Report(c, e);
        }
    }

    internal void Guard(Component c, object? state, Func<Component, object?, bool> call, out bool result)
    {
        if (_rethrow)
        {
            result = call(c, state);
            return;
        }
        try
        {
            result = call(c, state);
        }
        catch (Exception e)
        {
            result = false;
            Report(c, e);
        }
    }

    private void GuardPhysics(float dt)
    {
        if (_rethrow)
        {
            Physics!.Step(dt);
            return;
        }
        try
        {
            Physics!.Step(dt);
        }
        catch (Exception e)
        {
            ExceptionCount++;
            Log.Error($"Physics step failed: {e}");
        }
    }

    private void Report(Component c, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        ExceptionCount++;
        Log.Error($"{c.GetType().Name} on '{c.GameObjectOrNull?.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var root in ActiveScene.Roots.ToArray()) DestroyNow(root);
        foreach (var root in KeptScene.Roots.ToArray()) DestroyNow(root);
        _disposed = true;
        foreach (var s in _services.Values)
            if (s is IDisposable d) d.Dispose();
        _services.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
