using System.Diagnostics;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Services;

/// <summary>
/// Opens web addresses in the desktop's browser. Only absolute http and https addresses are
/// accepted; the address is handed to the desktop's opener as a single argument, never through a
/// shell. In headless runs (or when <see cref="RecordOnly"/>) addresses are recorded instead.
/// </summary>
public sealed class UrlOpener
{
    private readonly List<string> _opened = new();

    public UrlOpener(bool recordOnly) => RecordOnly = recordOnly;

    public bool RecordOnly { get; set; }

    /// <summary>Every address accepted so far, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>True when the address is an absolute http(s) address.</summary>
    public static bool IsAllowed(string? url)
        => !string.IsNullOrWhiteSpace(url)
           && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    public bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warn($"OpenURL refused '{url}': only http and https addresses are opened.");
            return false;
        }
        _opened.Add(url!);
        if (RecordOnly)
        {
            Log.Info($"OpenURL (recorded): {url}");
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(OpenerCommand()) { UseShellExecute = false };
            psi.ArgumentList.Add(url!);
            using var p = Process.Start(psi);
            Log.Info($"OpenURL: {url}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"OpenURL could not start the desktop's opener for {url}: {e.Message}");
            return false;
        }
    }

    private static string OpenerCommand()
    {
        if (OperatingSystem.IsMacOS()) return "open";
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        return "xdg-open";
    }
}
