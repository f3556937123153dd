/*
 * Drives the game host with a text script from the start-up screen to mode selection, then checks
 * the exit code, the scene reached and what the store holds about the car and the coins.
 */
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>Scripted walks through the menus as the command line runs them: headless, from the start-up screen.</summary>
public class MenuWalkTests
{
    [Theory]
    [InlineData(0, 500, 500)]      // car 0: the loading panel, mode selection 3 s later
    [InlineData(3, 9000, 1000)]    // buys car 3 on the way, then goes on with it
    public void Start_up_to_main_to_the_car_view_to_mode_selection(int car, int coins, int coinsAfter)
    {
        var store = KeyValueStore.InMemory();
        Keys.TutStates.Set(store, 16);
        Keys.Earn.Set(store, coins);
        // A stored score keeps the main menu from writing its first-run balance, so the coins set
        // above stay.
        Keys.Score.Set(store, 0);
        // Car 0 needs no purchase, so its script gets an empty line here. For car 3 the first
        // BuyVehical click leads to the confirmation, and the later one goes on with the car.
        string buy = car == 0 ? "" : """
            click BuyVehical
            wait-for UnlockYes 2
            click UnlockYes
            """;
        var text = $"""
            wait-for Play 8
            click Play
            click Car{car}
            {buy}
            click BuyVehical
            wait 3.2
            quit
            """;
        var script = SkywayStunts.Engine.Hosting.ScriptRunner.Parse(text, "menu-walk");
        using var world = new SkywayStunts.Engine.Core.World(new SkywayStunts.Engine.Core.WorldOptions { Headless = true, Store = store });
        new SkywayStunts.Composition.GameComposition().Assemble(world);
        var host = new SkywayStunts.Engine.Hosting.GameHost(world, new SkywayStunts.Engine.Hosting.HostOptions
        {
            Headless = true, Script = script, Seconds = 30, ErrorOutput = TextWriter.Null,
        }, null);
        int code = host.Run();
        Assert.Equal(0, code);
        Assert.True(script.QuitRequested);
        Assert.Equal(SceneCatalog.ModeSelection, world.ActiveScene.Name);
        Assert.Equal(car, Keys.Vehical.Get(store));
        // Buying car 3 takes 8000 of its 9000 coins and leaves 1000, while car 0 keeps its 500.
        Assert.Equal(coinsAfter, Keys.Earn.Get(store));
        // No unlock entry is read for car 0; both sides become 0 for it.
        Assert.Equal(car == 0 ? 0 : 1, car == 0 ? 0 : Keys.UnlockVehical(car).Get(store));
    }
}
