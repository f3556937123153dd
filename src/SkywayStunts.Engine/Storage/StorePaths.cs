namespace SkywayStunts.Engine.Storage;

/// <summary>
/// Where progress lives by default: <c>$XDG_DATA_HOME/skyway-stunts/progress.db</c>, else
/// <c>~/.local/share/skyway-stunts/progress.db</c>; on Windows, without <c>XDG_DATA_HOME</c>, in the
/// local application data folder (<c>%LOCALAPPDATA%\skyway-stunts\progress.db</c>).
/// </summary>
public static class StorePaths
{
    public const string FolderName = "skyway-stunts";
    public const string FileName = "progress.db";

    /// <summary>The game's data folder. <c>XDG_DATA_HOME</c> is used only when set, non-empty and absolute.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsWindows() && string.IsNullOrEmpty(xdg)
            && Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) is { Length: > 0 } local)
            return Path.Combine(local, FolderName);
        return DefaultDirectory(xdg, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The default store file inside <see cref="DefaultDirectory()"/>.</summary>
    public static string DefaultStorePath() => Path.Combine(DefaultDirectory(), FileName);

    internal static string DefaultDirectory(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, FolderName);
        // Without a home folder (a bare service account) the working folder is the only sane place left.
        var root = string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
        return Path.Combine(root, ".local", "share", FolderName);
    }
}
