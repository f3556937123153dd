using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Core;

/// <summary>
/// The scene list and the switches between its scenes. A load asked for during a frame happens at
/// its end; a background load first counts down a few frames with rising progress while the old
/// scene runs on. A switch destroys everything of the old scene but the kept objects, then builds
/// the new one and wakes it as a whole.
/// </summary>
internal sealed class SceneLoader
{
    private readonly List<SceneDefinition> _list = new();
    private readonly ComponentLifecycle _lifecycle;
    private readonly Scheduler _scheduler;
    private readonly ExceptionGuard _guard;
    private readonly int _asyncFrames;
    private PendingLoad? _pending;
    private AsyncOperation? _background;
    private int _backgroundIndex = -1;

    private sealed class PendingLoad
    {
        public int Index;
        public AsyncOperation? Operation;
    }

    public SceneLoader(ComponentLifecycle lifecycle, Scheduler scheduler, ExceptionGuard guard, int asyncFrames)
    {
        _lifecycle = lifecycle;
        _scheduler = scheduler;
        _guard = guard;
        _asyncFrames = Math.Max(1, asyncFrames);
    }

    public Scene ActiveScene { get; private set; } = new("Untitled", -1);

    public IReadOnlyList<SceneDefinition> List => _list;

    public event Action<Scene>? Loaded;

    public void Add(SceneDefinition definition)
    {
        foreach (var d in _list)
            if (d.Name == definition.Name) throw new ArgumentException($"A scene named '{definition.Name}' is already in the list.");
        _list.Add(definition);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _list.Count; i++)
            if (_list[i].Name == name) return i;
        return -1;
    }

    /// <summary>Builds the named scene (or the one at position 0) at once, replacing whatever is loaded.</summary>
    public bool LoadNow(string? name)
    {
        int index = name == null ? 0 : IndexOf(name);
        if (index < 0 || index >= _list.Count || !_list[index].IsInBuild)
        {
            Log.Error(name == null ? "The scene list is empty." : $"Unknown scene '{name}'.");
            return false;
        }
        SwitchTo(index);
        return true;
    }

    /// <summary>Asks for a switch at the end of the frame (after a countdown when <paramref name="async"/>); null for an unknown scene.</summary>
    public AsyncOperation? Request(string? name, int index, bool async)
    {
        if (name != null) index = IndexOf(name);
        if (index < 0 || index >= _list.Count || !_list[index].IsInBuild)
        {
            Log.Warn(name != null
                ? $"LoadScene: there is no scene named '{name}' in this build; staying in '{ActiveScene.Name}'."
                : $"LoadScene: there is no scene at position {index} in this build; staying in '{ActiveScene.Name}'.");
            return null;
        }
        var op = new AsyncOperation { SceneName = _list[index].Name };
        if (async)
        {
            op.FramesTotal = op.FramesLeft = _asyncFrames;
            _background = op;
            _backgroundIndex = index;
        }
        else
        {
            _pending = new PendingLoad { Index = index, Operation = op };
        }
        return op;
    }

    /// <summary>The end of the frame's part: a background load counts down, then a due switch happens.</summary>
    public void AdvanceLoads()
    {
        if (_background != null)
        {
            var op = _background;
            op.FramesLeft--;
            op.Progress = Math.Min(0.9f, 0.9f * (op.FramesTotal - op.FramesLeft) / op.FramesTotal);
            if (op.FramesLeft <= 0 && _pending == null)
            {
                _background = null;
                _pending = new PendingLoad { Index = _backgroundIndex, Operation = op };
            }
        }

        if (_pending != null)
        {
            var load = _pending;
            _pending = null;
            SwitchTo(load.Index);
            load.Operation?.Complete();
        }
    }

    private void SwitchTo(int index)
    {
        var def = _list[index];
        // Everything of the old scene goes, except the kept objects.
        var old = ActiveScene;
        var roots = old.Roots.ToArray();
        foreach (var root in roots) _lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        _scheduler.DropDead();

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var scene = new Scene(def.Name, index);
        ActiveScene = scene;
        _lifecycle.BeginBuild(scene);
        try
        {
            def.Build(scene);
        }
        catch (Exception e) when (!_guard.Rethrows)
        {
            _guard.Caught($"Building scene '{def.Name}' failed", e);
        }
        finally
        {
            _lifecycle.EndBuild(scene.Roots.ToArray());
        }
        scene.BuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info($"Scene '{def.Name}' loaded ({scene.Roots.Count} root objects) in {scene.BuildMilliseconds:0.0} ms.");
        Loaded?.Invoke(scene);
    }
}
