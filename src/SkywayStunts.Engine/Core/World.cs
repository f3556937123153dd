using System.Numerics;
using SkywayStunts.Engine.Logging;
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
/// The world holds the services and runs the frame (<see cref="Step"/>); the scene list and
/// switching are its <see cref="SceneLoader"/>'s, the components' calls its
/// <see cref="ComponentLifecycle"/>'s, the objects and finds its <see cref="ObjectRegistry"/>'s.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;

    private readonly Dictionary<Type, object> _services = new();
    private readonly ExceptionGuard _guard;
    private readonly ObjectRegistry _registry = new();
    private readonly ComponentLifecycle _lifecycle;
    private readonly SceneLoader _scenes;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        IsHeadless = options.Headless;
        _guard = new ExceptionGuard(options.RethrowExceptions);
        Clock = new Clock { FixedDeltaTime = options.FixedDeltaTime };
        Store = options.Store ?? KeyValueStore.InMemory();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        UrlOpener = new UrlOpener(recordOnly: IsHeadless);
        KeptScene = new Scene("DontDestroyOnLoad", -1);
        _lifecycle = new ComponentLifecycle(_guard, Scheduler, Coroutines, _registry);
        _scenes = new SceneLoader(_lifecycle, Scheduler, _guard, options.AsyncLoadFrames);
        _current = this;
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

    public Scene ActiveScene => _scenes.ActiveScene;

    /// <summary>The scene of the objects kept through scene loads.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<SceneDefinition> SceneList => _scenes.List;

    public IReadOnlyList<GameObject> Objects => _registry.All;

    public int FrameCount => Clock.FrameCount;

    public bool QuitRequested { get; set; }

    public bool AudioPaused { get; set; }

    public int QualityLevel { get; set; } = DefaultQualityLevel;

    /// <summary>The quality level every world starts at, before the game applies the player's setting.</summary>
    public const int DefaultQualityLevel = 3;

    public int SleepTimeout { get; set; } = Screen.SystemSetting;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Exceptions caught in components and logged so far.</summary>
    public int ExceptionCount => _guard.Count;

    public event Action<Scene>? SceneLoaded
    {
        add => _scenes.Loaded += value;
        remove => _scenes.Loaded -= value;
    }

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

    // ---- scenes, building and objects (the parts' own members, here for their callers) ----

    public void AddScene(SceneDefinition definition) => _scenes.Add(definition);

    public int IndexOfScene(string name) => _scenes.IndexOf(name);

    /// <summary>Builds the named scene (or the one at position 0) at once, replacing whatever is loaded.</summary>
    public bool LoadFirstScene(string? name = null) => _scenes.LoadNow(name);

    internal AsyncOperation? RequestLoad(string? name, int index, bool async) => _scenes.Request(name, index, async);

    internal Scene SceneForNewObjects() => _lifecycle.BuildingScene ?? ActiveScene;

    /// <summary>Runs a builder with waking deferred, then wakes everything it made at once.</summary>
    public void Build(Action build) => _lifecycle.Build(build);

    internal GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
        => _lifecycle.Instantiate(template, position, rotation, parent);

    internal void RegisterObject(GameObject go) => _registry.Add(go);

    internal void OnComponentAdded(Component c) => _lifecycle.OnComponentAdded(c);

    internal void OnObjectActivated(GameObject go) => _lifecycle.OnObjectActivated(go);

    internal void OnObjectDeactivated(GameObject go) => _lifecycle.OnObjectDeactivated(go);

    internal void OnComponentEnabledChanged(Component c) => _lifecycle.OnComponentEnabledChanged(c);

    internal void QueueDestroy(GameObject go) => _lifecycle.QueueDestroy(go);

    internal void QueueDestroy(Component c) => _lifecycle.QueueDestroy(c);

    internal GameObject? FindByName(string name) => _registry.FindByName(name);

    internal GameObject? FindByTag(string tag) => _registry.FindByTag(tag);

    internal void FindAllByTag(string tag, List<GameObject> results) => _registry.FindAllByTag(tag, results);

    /// <summary>The first object with that name, active or not (developer tools and tests).</summary>
    public GameObject? FindAnyByName(string name) => _registry.FindAnyByName(name);

    internal T? FindComponent<T>(bool includeInactive) where T : class => _registry.FindComponent<T>(includeInactive);

    internal void FindComponents<T>(List<T> results, bool includeInactive) where T : class
        => _registry.FindComponents(results, includeInactive);

    internal void Guard(Component c, object? state, Action<Component, object?> call) => _guard.Run(c, state, call);

    internal void Guard(Component c, object? state, Func<Component, object?, bool> call, out bool result)
        => _guard.Run(c, state, call, out result);

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        AdvanceClock(dt);
        Input.BeginFrame();
        // Values a refused write left in memory are written again every few seconds.
        Store.RetryIfDue();

        _lifecycle.RunPendingStarts();
        RunFixedSteps();
        _lifecycle.RunPendingStarts();
        _lifecycle.RunUpdates();
        Scheduler.RunDue();
        Coroutines.RunFrame();
        _lifecycle.RunLateUpdates();

        Render?.Invoke(this);

        Coroutines.RunEndOfFrame();
        _lifecycle.RunDestroyQueue();
        _scenes.AdvanceLoads();
        _lifecycle.CompactLists();
        _registry.DropDestroyed();

        Input.EndFrame();
        FrameEnded?.Invoke(this);
    }

    private void AdvanceClock(float dt)
    {
        if (float.IsNaN(dt) || dt < 0) dt = 0;
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = dt;
        clock.DeltaTime = dt * clock.TimeScale;
        clock.GameTime += clock.DeltaTime;
        clock.UnscaledTime += dt;
    }

    /// <summary>As many fixed steps (FixedUpdate, then physics) as the frame's scaled time holds, up to the clock's cap.</summary>
    private void RunFixedSteps()
    {
        var clock = Clock;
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
            _lifecycle.RunFixedUpdates();
            if (Physics != null) _guard.RunPhysics(Physics, clock.FixedDeltaTime);
            clock.FixedTime += clock.FixedDeltaTime;
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            clock.InFixedStep = false;
            steps++;
        }
        clock.InFixedStep = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var root in ActiveScene.Roots.ToArray()) _lifecycle.DestroyNow(root);
        foreach (var root in KeptScene.Roots.ToArray()) _lifecycle.DestroyNow(root);
        _disposed = true;
        foreach (var s in _services.Values)
            if (s is IDisposable d) d.Dispose();
        _services.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
