namespace SkywayStunts.Bench;

/// <summary>What the window benches share: the display check and the option reader.</summary>
internal static class BenchDisplay
{
    /// <summary>True, after one line saying how to run it, when there is no display to open a window on.</summary>
    public static bool Missing(TextWriter output, string what)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux()) return false;
        output.WriteLine($"{what} (run it under xvfb-run -a -s \"-screen 0 1280x720x24\")");
        return true;
    }

    /// <summary>The value after <paramref name="name"/> in <paramref name="args"/>, or null.</summary>
    public static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
