using System.Collections;
using System.Reflection;
using SkywayStunts.Engine.Physics;

namespace SkywayStunts.Engine.Core;

/// <summary>
/// The base of every behaviour. The world calls the lifecycle methods: <see cref="Awake"/> when the
/// object is first active, <see cref="OnEnable"/>/<see cref="OnDisable"/> on every activation and
/// deactivation, <see cref="Start"/> before the first <see cref="Update"/>, then
/// <see cref="FixedUpdate"/> per physics step and <see cref="Update"/>/<see cref="LateUpdate"/> per
/// frame, and <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool StartQueued;
    internal int UpdateIndex = -1;
    internal int LateUpdateIndex = -1;
    internal int FixedUpdateIndex = -1;
    internal readonly ComponentTypeInfo TypeInfo;

    protected Component() => TypeInfo = ComponentTypeInfo.For(GetType());

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal GameObject? GameObjectOrNull => _gameObject;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component exists and has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _gameObject != null && !_gameObject.IsDestroyed;

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>An enabled component gets its per-frame calls while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.World.OnComponentEnabledChanged(this);
        }
    }

    internal void Attach(GameObject go) => _gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called once when a trigger volume begins to overlap this object's collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called once when that overlap ends.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => GameObject.World.Scheduler.Add(this, methodName, seconds, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
        => GameObject.World.Scheduler.Add(this, methodName, delay, rate > 0 ? rate : -1f);

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelInvoke() => _gameObject?.World.Scheduler.Cancel(this, null);

    /// <summary>Cancels the pending calls of this component to <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => _gameObject?.World.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => _gameObject != null && _gameObject.World.Scheduler.IsPending(this, methodName);

    public bool IsInvoking() => _gameObject != null && _gameObject.World.Scheduler.IsPending(this, null);

    // ---- coroutines ----

    /// <summary>Starts a coroutine on this component; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) _gameObject?.World.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => _gameObject?.World.Coroutines.StopAll(this);

    // ---- shortcuts ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(none)"}";
}

/// <summary>Which per-frame methods a component type overrides (found once per type).</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();
    private static readonly object Gate = new();
    private readonly Dictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);

    public bool HasUpdate;
    public bool HasLateUpdate;
    public bool HasFixedUpdate;

    public static ComponentTypeInfo For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(type, nameof(Component.Update)),
                HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
            };
            Cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>The parameterless instance method of that name on the type or a base type, or null.</summary>
    public MethodInfo? Method(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue(name, out var m)) return m;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) break;
            }
            _methods[name] = m;
            return m;
        }
    }
}
