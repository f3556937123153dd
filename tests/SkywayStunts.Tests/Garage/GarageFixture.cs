using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Menus;
using Xunit;

namespace SkywayStunts.Tests.Garage;

/// <summary>The main menu's car view with the upgrade panel of the shown car open.</summary>
internal static class GarageFixture
{
    /// <summary>A store past the first launch: the tutorial at <paramref name="tut"/>, <paramref name="earn"/> coins.</summary>
    public static KeyValueStore Store(int earn, int tut = 16)
    {
        var store = KeyValueStore.InMemory();
        store.SetAll([Keys.TutStates.With(tut), Keys.Score.With(0), Keys.Earn.With(earn), Keys.TotalStars.With(0)]);
        return store;
    }

    /// <summary>"Main" → "Play" → (car <paramref name="car"/>) → "Upgrade".</summary>
    public static MenuFixture OpenUpgrades(KeyValueStore store, int car = 0)
    {
        var f = new MenuFixture(store).WithServices();
        f.Start(SceneCatalog.Main);
        f.Seconds(0.6f);
        Assert.True(f.Press(MainMenuNames.Play));
        if (car != 0) Assert.True(f.Press(MainMenuNames.Car(car)));
        Assert.True(f.Press(MainMenuNames.Upgrade));
        f.Frames(2);
        return f;
    }

    /// <summary>Types into the shown paint picker's hex field and ends the edit, as Enter would.</summary>
    public static void TypeHex(MenuFixture f, string text)
    {
        var field = f.World.FindByName(MainMenuNames.PaintHex)!.GetComponent<InputField>()!;
        field.Focus();
        field.Text = text;
        field.Unfocus();
        f.Frames(1);
    }

    public static Material Body(MenuFixture f, int car) =>
        f.World.FindByName($"ShowCar{car}")!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!;

    public static Material Rim(MenuFixture f, int car) =>
        f.World.FindByName($"ShowCar{car}")!.Transform.Find("Wheel0")!.Find("WheelMesh")!.GameObject.GetComponent<MeshRenderer>()!.Materials[1];

    public static string Shown(MenuFixture f, UpgradeTrack track, int car, bool price) =>
        (price ? f.Mm.PriceText(track, car) : f.Mm.RangeText(track, car))!.Value;
}
