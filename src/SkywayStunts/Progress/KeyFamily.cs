using System.Globalization;

namespace SkywayStunts.Progress;

/// <summary>
/// Names of one indexed key family: prefix + index in decimal, or prefix + index twice for the
/// upgrade counters ("speedCount33"). Names for indexes 0–10 are made once, so screens can ask for
/// them as often as they like without allocating.
/// </summary>
internal sealed class KeyFamily
{
    private const int Cached = 11;
    private readonly string _prefix;
    private readonly bool _doubled;
    private readonly string[] _names = new string[Cached];

    public KeyFamily(string prefix, bool doubled = false)
    {
        _prefix = prefix;
        _doubled = doubled;
        for (int n = 0; n < Cached; n++) _names[n] = Format(n);
    }

    /// <summary>The key name for index <paramref name="n"/>; any integer gives a name (an out-of-range car reads as absent).</summary>
    public string this[int n] => (uint)n < Cached ? _names[n] : Format(n);

    private string Format(int n)
    {
        string digits = n.ToString(CultureInfo.InvariantCulture);
        return _doubled ? _prefix + digits + digits : _prefix + digits;
    }
}
