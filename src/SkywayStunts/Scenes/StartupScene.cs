using SkywayStunts.Engine.Core;

namespace SkywayStunts.Scenes;

/// <summary>
/// The start-up screen (position 0 of the scene list). Until the menus are in, it hands over to
/// the first racing level straight away, so starting the game means driving.
/// </summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Startup").AddComponent<StartupHandOver>();
    }

    private sealed class StartupHandOver : Component
    {
        protected override void Start() => SceneManager.LoadScene(SceneCatalog.LevelsScene);
    }
}
