namespace SkywayStunts.Engine.Core;

/// <summary>A loaded scene: its name, its position in the scene list and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the scene list; -1 for scenes outside it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>How long building and waking the scene took, in milliseconds.</summary>
    public double BuildMilliseconds { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal List<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => Name;
}

/// <summary>An entry of the scene list: a name and the builder that makes the scene's objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<Scene> Build { get; }

    /// <summary>False for a position the list holds for a scene this build does not have yet: loading it is refused.</summary>
    public bool IsInBuild { get; private init; } = true;

    /// <summary>
    /// Holds <paramref name="name"/>'s position in the list (so the positions after it stay put)
    /// for a scene that is not in this build; loading it by name or position is refused like an
    /// unknown scene, and the current scene stays.
    /// </summary>
    public static SceneDefinition NotInBuild(string name) => new(name, static _ => { }) { IsInBuild = false };
}

/// <summary>A background scene load: its progress, and whether the switch has happened.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal int FramesLeft;
    internal int FramesTotal;
    internal string SceneName = "";

    /// <summary>0 when requested, 1 when the new scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<AsyncOperation>? Completed;

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Loads scenes of the current world's scene list by name or position.</summary>
public static class SceneManager
{
    /// <summary>Replaces the current scene with the named one at the end of the frame. False (and a log line) for an unknown name.</summary>
    public static bool LoadScene(string name) => World.Current.RequestLoad(name, -1, async: false) != null;

    /// <summary>Replaces the current scene with the one at that position of the scene list at the end of the frame.</summary>
    public static bool LoadScene(int buildIndex) => World.Current.RequestLoad(null, buildIndex, async: false) != null;

    /// <summary>Loads a scene in the background; the current one keeps running until the switch. Null for an unknown scene.</summary>
    public static AsyncOperation? LoadSceneAsync(string name) => World.Current.RequestLoad(name, -1, async: true);

    public static AsyncOperation? LoadSceneAsync(int buildIndex) => World.Current.RequestLoad(null, buildIndex, async: true);

    public static Scene GetActiveScene() => World.Current.ActiveScene;

    public static int SceneCountInBuildSettings => World.Current.SceneList.Count;

    /// <summary>Raised after a scene was built and woken.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => World.Current.SceneLoaded += value;
        remove => World.Current.SceneLoaded -= value;
    }
}
