/*
 * Runs the icon command in-process and the install script as a child process, both inside a
 * temporary folder that is deleted after each case. The install test builds a stub release and a
 * home folder, then goes through install, launch, reinstall and uninstall by way of Sh, which
 * gives the script an almost empty environment. RepoRoot finds the real packaging files by
 * climbing up from the test binaries, so the test has to run from somewhere below the repository
 * root.
 */
using System.Diagnostics;
using Xunit;

namespace SkywayStunts.Desktop.Tests;

/// <summary>
/// The pieces of a player's release that are cheap to check here: the icon the release draws
/// with --render-icon, and install.sh putting the game, its launcher, its menu entry and its
/// icons into a home folder (and taking them out again without touching the progress).
/// </summary>
public sealed class ReleasePackagingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each theory row, so no two cases share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyway-release-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_square_png_of_the_size_asked_with_clear_corners_and_a_busy_middle(int size)
    {
        // The icons folder does not exist yet, so the command has to create it.
        var path = Path.Combine(_dir, "icons", $"{size}.png");
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(["--render-icon", path, "--icon-size", size.ToString(System.Globalization.CultureInfo.InvariantCulture)], TextWriter.Null, stderr));
        // Compares the start of the PNG signature, so another format under a .png name fails.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(path)[..4]);
        Assert.Equal((size, size), (Screenshot.Load(path).Width, Screenshot.Load(path).Height));

        var pixels = IconPainter.Paint(size);
        Assert.Equal(0, pixels[0].A);
        Assert.Equal(0, pixels[^1].A);
        // The middle pixel in a row-by-row array: for size 48 it is 24 * 48 + 24 = 1176.
        Assert.Equal(255, pixels[size / 2 * size + size / 2].A);
        // Sky, road, car: many colours, not a flat tile.
        Assert.True(pixels.Select(p => (p.R / 32, p.G / 32, p.B / 32)).Distinct().Count() > 12);
    }

    [Fact]
    public void A_path_that_is_not_a_png_is_refused_in_one_line()
    {
        var stderr = new StringWriter();
        Assert.Equal(1, Program.Run(["--render-icon", Path.Combine(_dir, "icon.bmp")], TextWriter.Null, stderr));
        // Trim drops the closing newline, so one message line gives one element while a stack
        // trace would give several.
        Assert.Single(stderr.ToString().Trim().Split('\n'));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Install_puts_the_game_in_the_menu_without_root_and_uninstall_keeps_the_progress(bool xdgDataHome)
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var repo = RepoRoot();
        var release = Path.Combine(_dir, "unpacked", "skyway-stunts-9.9.9-linux-x64");
        Directory.CreateDirectory(Path.Combine(release, "icons", "hicolor", "64x64", "apps"));
        // The stub echoes its arguments, so running the launcher later shows both that it reaches
        // the installed file and that it passes arguments on.
        File.WriteAllText(Path.Combine(release, "skyway-stunts"), "#!/bin/sh\necho \"game ran with $*\"\n");
        File.WriteAllBytes(Path.Combine(release, "icons", "hicolor", "64x64", "apps", "skyway-stunts.png"), [0x89, 0x50]);
        File.Copy(Path.Combine(repo, "packaging", "linux", "install.sh"), Path.Combine(release, "install.sh"));
        File.Copy(Path.Combine(repo, "packaging", "linux", "skyway-stunts.desktop"), Path.Combine(release, "skyway-stunts.desktop"));
        // This is rwxr-xr-x (octal 755); a file made by WriteAllText has no execute bit of its
        // own.
        File.SetUnixFileMode(Path.Combine(release, "skyway-stunts"), (UnixFileMode)0b111_101_101);

        // The space makes the script fail here if it leaves a path unquoted.
        var home = Path.Combine(_dir, "home with space");
        var data = xdgDataHome ? Path.Combine(_dir, "xdg") : Path.Combine(home, ".local", "share");
        Directory.CreateDirectory(home);
        // The progress lies in the same skyway-stunts folder that holds app, so uninstall must not
        // delete that parent folder.
        var progress = Path.Combine(data, "skyway-stunts", "progress.db");
        Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
        File.WriteAllText(progress, "the player's progress");

        var (code, output) = Sh(home, xdgDataHome ? data : null, Path.Combine(release, "install.sh"));
        Assert.True(code == 0, output);

        var app = Path.Combine(data, "skyway-stunts", "app");
        var desktop = File.ReadAllText(Path.Combine(data, "applications", "skyway-stunts.desktop"));
        Assert.Contains($"Exec=\"{app}/skyway-stunts\"\n", desktop);
        Assert.Contains("Icon=skyway-stunts\n", desktop);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "64x64", "apps", "skyway-stunts.png")));
        var launcher = Path.Combine(home, ".local", "bin", "skyway-stunts");
        // XDG_DATA_HOME is left out even when the install had it, so the launcher must find the
        // game without it.
        var (ran, said) = Sh(home, null, launcher, "--version");
        Assert.Equal(0, ran);
        Assert.Equal("game ran with --version", said.Trim());

        // A second install replaces the first whole; uninstall leaves only the progress.
        Assert.Equal(0, Sh(home, xdgDataHome ? data : null, Path.Combine(release, "install.sh")).Code);
        Assert.Equal(0, Sh(home, xdgDataHome ? data : null, Path.Combine(release, "install.sh"), "--uninstall").Code);
        Assert.False(Directory.Exists(app));
        Assert.False(File.Exists(launcher));
        Assert.False(File.Exists(Path.Combine(data, "applications", "skyway-stunts.desktop")));
        Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "64x64", "apps", "skyway-stunts.png")));
        Assert.Equal("the player's progress", File.ReadAllText(progress));
    }

    /// <summary>
    /// Runs a script with /bin/sh and returns its exit code with stdout followed by stderr. The
    /// environment is cleared first, so the HOME or XDG_DATA_HOME of whoever runs the tests does
    /// not reach the script.
    /// </summary>
    private static (int Code, string Output) Sh(string home, string? xdgDataHome, string script, params string[] args)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList hands over each item as one argument, so paths with spaces need no quoting
        // here.
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Clear();
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = "/usr/bin:/bin";
        if (xdgDataHome != null) start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private static string RepoRoot()
    {
        // Parent is null above the filesystem root, which ends the loop and leads to the
        // exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SkywayStunts.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
