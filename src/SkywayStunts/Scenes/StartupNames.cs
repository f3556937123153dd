namespace SkywayStunts.Scenes;

/// <summary>The object names of the start-up screen, declared once for its builder and for tests.</summary>
public static class StartupNames
{
    /// <summary>The screen's root object (scripts wait for it).</summary>
    public const string Splash = "Startup";
    public const string Bar = "SplashBar";
    public const string Percent = "SplashPercent";
    /// <summary>The music player that lives for the whole run.</summary>
    public const string MusicPlayer = "MusicPlayer";
}
