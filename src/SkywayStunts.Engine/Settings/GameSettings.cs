using System.Globalization;
using System.Text.Json;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Settings;

/// <summary>
/// The player's controls and display settings, kept in <c>settings.json</c> beside the progress
/// store (never in the progress keys). Every change is written at once, through a temporary file
/// so a crash leaves the old file or the new one. A file that cannot be read is moved aside to
/// <c>settings.json.corrupt-*</c> and the defaults are used; an entry that cannot be read keeps its
/// default and the rest of the file still applies. A world service; without a store folder the
/// settings live in memory only.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    public ControlBindings Controls { get; } = new();
    public DisplaySettings Display { get; } = new();

    /// <summary>The file the settings live in, or null (kept in memory).</summary>
    public string? FilePath { get; }

    private bool _loading;

    private GameSettings(string? path)
    {
        FilePath = path;
        Controls.Changed += Save;
        Display.Changed += Save;
    }

    /// <summary>The settings of <paramref name="world"/> (the defaults, in memory, when none were loaded).</summary>
    public static GameSettings Of(World world) => world.GetOrAddService(static _ => new GameSettings(null));

    /// <summary>Settings in memory only, at their defaults.</summary>
    public static GameSettings InMemory() => new(null);

    /// <summary>Reads the settings file in <paramref name="folder"/> (none there: the defaults).</summary>
    public static GameSettings Load(string? folder)
    {
        var s = new GameSettings(folder == null ? null : Path.Combine(folder, FileName));
        if (s.FilePath == null || !File.Exists(s.FilePath)) return s;
        s._loading = true;
        try
        {
            string text = File.ReadAllText(s.FilePath);
            var problems = s.Read(text);
            if (problems > 0) Log.Warn($"{s.FilePath}: {problems} setting(s) could not be read and keep their defaults.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            s.Controls.ResetToDefaults();
            s.Display.CopyFrom(new DisplaySettings());
            if (e is JsonException or InvalidOperationException or FormatException)
            {
                string aside = $"{s.FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
                try
                {
                    File.Move(s.FilePath, aside, overwrite: true);
                    Log.Warn($"{s.FilePath} is damaged ({e.Message}); kept as {aside}, using the default controls and display.");
                }
                catch (Exception m) when (m is IOException or UnauthorizedAccessException)
                {
                    Log.Warn($"{s.FilePath} is damaged ({e.Message}) and cannot be moved aside ({m.Message}); using the defaults.");
                }
            }
            else Log.Warn($"{s.FilePath} cannot be read ({e.Message}); using the default controls and display.");
        }
        finally
        {
            s._loading = false;
        }
        return s;
    }

    /// <summary>Applies the JSON <paramref name="text"/>; returns how many entries were not usable.</summary>
    internal int Read(string text)
    {
        int problems = 0;
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
        if (root.TryGetProperty("controls", out var c) && c.ValueKind == JsonValueKind.Object)
        {
            if (c.TryGetProperty("deadZone", out var dz))
            {
                if (dz.ValueKind == JsonValueKind.Number && dz.TryGetSingle(out var z) && float.IsFinite(z) && z >= 0 && z <= ControlBindings.MaxDeadZone) Controls.DeadZone = z;
                else problems++;
            }
            if (c.TryGetProperty("bindings", out var b) && b.ValueKind == JsonValueKind.Object)
                problems += ReadBindings(b);
        }
        if (root.TryGetProperty("display", out var d) && d.ValueKind == JsonValueKind.Object)
            problems += ReadDisplay(d);
        return problems;
    }

    private int ReadBindings(JsonElement b)
    {
        int problems = 0;
        foreach (var action in Enum.GetValues<GameAction>())
        {
            if (!b.TryGetProperty(action.ToString(), out var list)) continue;
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != ControlBindings.SlotsPerAction) { problems++; continue; }
            for (int slot = 0; slot < ControlBindings.SlotsPerAction; slot++)
            {
                var item = list[slot];
                if (item.ValueKind != JsonValueKind.String || !InputBinding.TryParse(item.GetString(), out var binding)
                    || (!binding.IsNone && binding.IsPad != ControlBindings.IsPadSlot(slot)))
                {
                    problems++;
                    continue;
                }
                // The file's own order decides a clash: the later use of a binding gives way.
                if (Controls.Find(binding) is { } held && held != (action, slot))
                {
                    if ((int)held.Action < (int)action || ((int)held.Action == (int)action && held.Slot < slot)) { problems++; continue; }
                    Controls.SetUnchecked(held.Action, held.Slot, InputBinding.None);
                }
                Controls.SetUnchecked(action, slot, binding);
            }
        }
        return problems;
    }

    private int ReadDisplay(JsonElement d)
    {
        int problems = 0;
        var v = Display;
        if (d.TryGetProperty("mode", out var m))
        {
            if (m.ValueKind == JsonValueKind.String && Enum.TryParse<DisplayMode>(m.GetString(), true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(m.GetString(), out _)) v.Mode = mode;
            else problems++;
        }
        problems += Int(d, "width", 320, 16384, x => v.Width = x);
        problems += Int(d, "height", 240, 16384, x => v.Height = x);
        problems += Int(d, "fpsCap", 0, 1000, x => v.FpsCap = x);
        problems += Bool(d, "vsync", x => v.Vsync = x);
        problems += Bool(d, "frameCounter", x => v.FrameCounter = x);
        if (d.TryGetProperty("renderScale", out var rs))
        {
            if (rs.ValueKind == JsonValueKind.Number && rs.TryGetSingle(out var f) && f >= DisplaySettings.MinRenderScale && f <= 1f) v.RenderScale = f;
            else problems++;
        }
        return problems;
    }

    private static int Int(JsonElement d, string name, int min, int max, Action<int> set)
    {
        if (!d.TryGetProperty(name, out var e)) return 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int x) || x < min || x > max) return 1;
        set(x);
        return 0;
    }

    private static int Bool(JsonElement d, string name, Action<bool> set)
    {
        if (!d.TryGetProperty(name, out var e)) return 0;
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return 1;
        set(e.GetBoolean());
        return 0;
    }

    /// <summary>The settings as the file holds them.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("controls");
            w.WriteNumber("deadZone", MathF.Round(Controls.DeadZone, 3));
            w.WriteStartObject("bindings");
            foreach (var action in Enum.GetValues<GameAction>())
            {
                w.WriteStartArray(action.ToString());
                for (int slot = 0; slot < ControlBindings.SlotsPerAction; slot++) w.WriteStringValue(Controls.Get(action, slot).Format());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
            var d = Display;
            w.WriteStartObject("display");
            w.WriteString("mode", d.Mode.ToString().ToLowerInvariant());
            w.WriteNumber("width", d.Width);
            w.WriteNumber("height", d.Height);
            w.WriteBoolean("vsync", d.Vsync);
            w.WriteNumber("fpsCap", d.FpsCap);
            w.WriteNumber("renderScale", d.RenderScale);
            w.WriteBoolean("frameCounter", d.FrameCounter);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the settings file now (nothing without a file); a failure is logged and the game plays on.</summary>
    public void Save()
    {
        if (FilePath == null || _loading) return;
        string tmp = FilePath + ".tmp";
        try
        {
            File.WriteAllText(tmp, ToJson());
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The settings could not be saved to {FilePath}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
