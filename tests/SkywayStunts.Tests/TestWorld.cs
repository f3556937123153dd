using SkywayStunts.Engine.Core;

namespace SkywayStunts.Tests;

/// <summary>A headless world for a test: scenes from lambdas, stepped at a fixed frame time.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestWorld(Action<Scene>? firstScene = null, params (string Name, Action<Scene> Build)[] otherScenes)
    {
        World = new World(new WorldOptions { Headless = true, RethrowExceptions = true });
        World.AddScene(new SceneDefinition("First", firstScene ?? (_ => { })));
        foreach (var (name, build) in otherScenes) World.AddScene(new SceneDefinition(name, build));
        World.LoadFirstScene();
    }

    public World World { get; }

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds, float dt = Dt)
    {
        var until = World.Clock.UnscaledTime + seconds - 1e-6;
        while (World.Clock.UnscaledTime < until) World.Step(dt);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every lifecycle call it gets into a shared journal, as "name:Call".</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";

    private string L => Label.Length > 0 ? Label : Name;

    protected internal override void Awake() => Journal.Add($"{L}:Awake");
    protected internal override void OnEnable() => Journal.Add($"{L}:OnEnable");
    protected internal override void Start() => Journal.Add($"{L}:Start");
    protected internal override void Update() => Journal.Add($"{L}:Update");
    protected internal override void LateUpdate() => Journal.Add($"{L}:LateUpdate");
    protected internal override void FixedUpdate() => Journal.Add($"{L}:FixedUpdate");
    protected internal override void OnDisable() => Journal.Add($"{L}:OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{L}:OnDestroy");
}
