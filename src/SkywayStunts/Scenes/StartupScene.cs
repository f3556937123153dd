using SkywayStunts.Engine.Core;

namespace SkywayStunts.Scenes;

/// <summary>The start-up screen (position 0 of the scene list).</summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Startup");
    }
}
