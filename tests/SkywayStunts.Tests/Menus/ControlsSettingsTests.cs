/*
 * Checks how bindings are changed on the controls page, kept in the settings file, and turned into
 * gas for a simulated car. The restart test opens the same store file three times, each block
 * closing it before the next opens it, as separate runs of the game would. The page tests choose a
 * slot, let a frame pass, feed input through the world's input state and read the result from
 * GameSettings. The refusal and dead zone tests work on ControlBindings alone, with no menu or
 * file.
 */
using System.Numerics;
using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Settings;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Menus;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Physics;
using SkywayStunts.Tests.Vehicles;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>The controls page, the bindings it keeps in settings.json beside the store, and the car they drive.</summary>
public sealed class ControlsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a folder,
    /// store or settings file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyway-controls-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after the store is disposed,
        // and Windows refuses to delete an open file, so the pools are emptied first. A folder
        // that still cannot be deleted does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, "progress.db");

    [Fact]
    public void A_rebinding_is_saved_and_after_a_restart_the_new_key_drives_the_car_until_the_defaults_are_restored()
    {
        using (var store = KeyValueStore.Open(StorePath))
        using (var f = new MenuFixture(store).Start(SceneCatalog.Main))
        {
            Assert.True(f.Press(MainMenuNames.Setting));
            Assert.True(f.Press(MainMenuNames.ControlsOpen));
            Assert.True(f.Press(MainMenuNames.Bind(GameAction.Gas, 0)));
            // A frame passes before the key goes down, so Q arrives as new input after the press
            // that opened the slot.
            f.Frames(1);
            Tap(f.World, Key.Q);
            Assert.Equal(InputBinding.Of(Key.Q), GameSettings.Of(f.World).Controls.Get(GameAction.Gas, 0));
            Assert.Null(f.Mm.settingsPages!.Listening);
        }
        // Read only after the fixture and the store are disposed, so the text is what the next
        // start will find.
        Assert.Contains("\"key:Q\"", File.ReadAllText(Path.Combine(_dir, GameSettings.FileName)));

        // The game again, on the same store: the binding is read at start-up and drives the car.
        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.Equal(1f, Gas(store, Key.Q));
            Assert.Equal(0f, Gas(store, Key.W));
            // Only slot 0 was rebound, so Up, the other gas key, must still work.
            Assert.Equal(1f, Gas(store, Key.Up));

            using var f = new MenuFixture(store).Start(SceneCatalog.Main);
            Assert.True(f.Press(MainMenuNames.Setting));
            Assert.True(f.Press(MainMenuNames.ControlsOpen));
            Assert.True(f.Press(MainMenuNames.ControlsReset));
        }
        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.Equal(1f, Gas(store, Key.W));
            Assert.Equal(0f, Gas(store, Key.Q));
        }
    }

    /// <summary>Starts the game on <paramref name="store"/>, puts a car on a floor, holds <paramref name="key"/>: the car's gas and whether it moved.</summary>
    private static float Gas(KeyValueStore store, Key key)
    {
        using var world = new GameComposition().Assemble(new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store }));
        VehicleController? car = null;
        // The car is created inside the scene's build function, so the variable stays null until
        // the scene is loaded.
        world.AddScene(new SceneDefinition("Drive", _ =>
        {
            PhysicsTests.Floor(1000f);
            car = GameObject.Instantiate(CarRig.Template(), Vector3.Zero, Quaternion.Identity).GetComponent<VehicleController>();
        }));
        world.LoadFirstScene("Drive");
        // Half a second lets the car settle on the floor before the key goes down; the key is then
        // held for one second.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        world.Input.SetKey(key, true);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        float gas = car!.Inputs.Gas;
        // A gas value alone would not prove that the input reaches the wheels, so the car must
        // also have moved. With no gas there is nothing to check, and callers expect 0 for an
        // unbound key.
        if (gas > 0) Assert.True(car.Transform.Position.Z > 0.5f, $"gas {gas} but the car stayed at {car.Transform.Position}");
        return gas;
    }

    private static void Tap(World world, Key key)
    {
        // The world steps once with the key down and once with it up. Without a step in between,
        // the press would be over before any frame saw it.
        world.Input.SetKey(key, true);
        world.Step(1f / 60f);
        world.Input.SetKey(key, false);
        world.Step(1f / 60f);
    }

    /// <summary>
    /// Slots 0 and 1 take keyboard keys, slots 2 and 3 take gamepad input. The last column is the
    /// refusal, or null when the binding is accepted. The same key W is "already used" when another
    /// action holds it and "already bound" when it sits in another slot of the same action.
    /// </summary>
    public static TheoryData<GameAction, int, string, string?> Refusals => new()
    {
        { GameAction.Brake, 0, "key:W", "W is already used for GAS. Change that first." },
        { GameAction.Gas, 1, "key:W", "W is already bound to GAS." },
        { GameAction.Camera, 2, "pad:South", "A / CROSS is already used for NITRO. Change that first." },
        { GameAction.Gas, 2, "key:Q", "That slot takes a gamepad button or stick." },
        { GameAction.Gas, 0, "pad:North", "That slot takes a keyboard key." },
        { GameAction.Nitro, 1, "key:F3", "F3 is kept for the window (F3 frame counter, F11 fullscreen)." },
        { GameAction.Camera, 1, "key:V", null },
        { GameAction.SteerLeft, 3, "axis:LeftY-", null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_binding_another_slot_holds_or_that_does_not_fit_is_refused_and_changes_nothing(GameAction action, int slot, string binding, string? refusal)
    {
        var c = new ControlBindings();
        Assert.True(InputBinding.TryParse(binding, out var b));
        var before = c.Get(action, slot);
        Assert.Equal(refusal, c.TrySet(action, slot, b));
        Assert.Equal(refusal == null ? b : before, c.Get(action, slot));
        // The slot itself was compared above; IsDefault also shows that the refused attempt
        // disturbed no other slot.
        if (refusal != null) Assert.True(c.IsDefault());
    }

    [Fact]
    public void The_page_refuses_a_taken_key_with_its_message_and_binds_a_pushed_stick_to_a_gamepad_slot()
    {
        using var f = new MenuFixture().Start(SceneCatalog.Main);
        var pages = f.Mm.settingsPages!;
        Assert.True(f.Press(MainMenuNames.Setting));
        Assert.True(f.Press(MainMenuNames.ControlsOpen));
        Assert.True(f.Press(MainMenuNames.Bind(GameAction.Brake, 0)));
        f.Frames(1);
        Tap(f.World, Key.W);
        Assert.Equal("W is already used for GAS. Change that first.", pages.message!.Value);
        Assert.Equal(InputBinding.Of(Key.S), GameSettings.Of(f.World).Controls.Get(GameAction.Brake, 0));

        Assert.True(f.Press(MainMenuNames.Bind(GameAction.Camera, 3)));
        f.Frames(1);
        f.World.Input.GamepadConnected = true;
        // The stick is pushed in the negative direction, so the slot must receive the minus half
        // of the axis and not the whole axis.
        f.World.Input.SetAxis(GamepadAxis.RightY, -0.9f);
        f.Frames(1);
        // The stick is centred again so that the next wait does not begin with input already held.
        f.World.Input.SetAxis(GamepadAxis.RightY, 0f);
        Assert.Equal(InputBinding.Minus(GamepadAxis.RightY), GameSettings.Of(f.World).Controls.Get(GameAction.Camera, 3));

        // Esc while waiting gives up the wait and leaves the page open.
        Assert.True(f.Press(MainMenuNames.Bind(GameAction.Gas, 0)));
        f.Frames(1);
        Tap(f.World, Key.Escape);
        Assert.Null(pages.Listening);
        Assert.Equal(InputBinding.Of(Key.W), GameSettings.Of(f.World).Controls.Get(GameAction.Gas, 0));
        Assert.True(pages.controlsPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.25f, 0.2f, 0f)]
    [InlineData(0.25f, 0.3f, 0.3f)]
    [InlineData(0.05f, 0.1f, 0.1f)]
    [InlineData(0.12f, -0.5f, 0f)]
    public void A_stick_inside_the_dead_zone_reads_zero(float deadZone, float stick, float gas)
    {
        var c = new ControlBindings { DeadZone = deadZone };
        // The rows rest on this default: gas must be bound to the plus half of the right trigger,
        // or the axis set below would not reach it.
        Assert.Equal(InputBinding.Plus(GamepadAxis.RightTrigger), c.Get(GameAction.Gas, 2));
        var s = new InputState { GamepadConnected = true };
        s.SetAxis(GamepadAxis.RightTrigger, stick);
        // Outside the zone the value comes through unscaled: 0.3 with a zone of 0.25 reads 0.3.
        // The row with -0.5 gives 0 although it exceeds its zone of 0.12, because the binding only
        // covers the plus half.
        Assert.Equal(gas, c.Value(s, GameAction.Gas), 3);
    }
}
