#pragma warning disable CS8981 // the game's own lower-case class name
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Progress;

namespace SkywayStunts.Garage;

/// <summary>
/// On the body of a car model in the car view: when the model first starts, gives the shown car
/// its stored colour, storing the body's own colour first when the car has none yet.
/// </summary>
public sealed class hexColorGetter : Component
{
    public bool displayAlpha;
    public IGarageMenu? menu;

    private Material? Body => GameObject.GetComponent<MeshRenderer>()?.Material;

    protected override void Start()
    {
        int n = menu?.ShownCar ?? -1;
        if ((uint)n >= Keys.UpgradeCarCount || Body is not { } body) return;
        var store = GameObject.World.Store;
        FirstRun.Apply(FirstRun.CarColor(n, ColorToHex(body.Color)), store);
        if (ColorText.TryParseHtml(Keys.CarColor(n).Get(store), out var c)) body.Color = c;
    }

    /// <summary>When car 0 has no colour yet: stores this body's colour for every car 0–9, as one group.</summary>
    public void ColorPrefrenceSetter()
    {
        var store = GameObject.World.Store;
        if (Keys.CarColor(0).Exists(store) || Body is not { } body) return;
        var text = ColorToHex(body.Color);
        var group = new Engine.Storage.StoreEntry[Keys.UpgradeCarCount];
        for (int n = 0; n < group.Length; n++) group[n] = Keys.CarColor(n).With(text);
        store.SetAll(group);
        Log.Debug($"Paint: every car starts as {text}.");
    }

    /// <summary>Puts each readable stored colour of cars 0–9 on this body in turn (the last readable one stays).</summary>
    public void PermanentColorSetter()
    {
        var store = GameObject.World.Store;
        if (Body is not { } body) return;
        for (int n = 0; n < Keys.UpgradeCarCount; n++)
        {
            var text = Keys.CarColor(n).Get(store);
            if (ColorText.TryParseHtml(text, out var c)) body.Color = c;
            Log.Debug($"Paint: car {n} colour '{text}'.");
        }
    }

    public string ColorToHex(Color c) => ColorText.Format(c, displayAlpha);
}
