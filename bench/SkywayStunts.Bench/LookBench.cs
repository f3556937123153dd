/*
 * Renders a fixed set of menu and level moments in a real window and pastes the screenshots into
 * one sheet per quality. Run hands a single shot list first to Menus and then to three Level
 * calls, and Compose lays the list out in the order it was filled. Menus and Level each build
 * their own world and window through NewWorld and Open and drop both before they return. The
 * autopilot switch and the CarSound.Landed event are reached through their types rather than a
 * world, so Level restores them itself.
 */
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Composition;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Menus;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;

namespace SkywayStunts.Bench;

/// <summary>
/// The look sheet: <c>look --sheet DIR</c> renders the same shots every time at quality 1, 3 and 5
/// in a 1280x720 window — each car in the main menu's car view, the menu screens, the chase view of
/// three levels in flight, a drift, a landing, the nitro burning and the finish confetti — saves each
/// under DIR/qN/ and joins them into DIR/look-qN.png with raylib's image functions. Needs a display.
/// <c>--quality N</c> renders one quality only and <c>--no-menus</c> leaves the menu shots out, for a
/// quick look at the level shots.
/// </summary>
public static class LookBench
{
    /// <summary>
    /// One cell is a picture with a LabelH strip under it. Six columns of 384 px make the sheet
    /// 2304 px wide.
    /// </summary>
    private const int CellW = 384, CellH = 216, Columns = 6, LabelH = 24;

    public static int Run(string[] args, TextWriter output)
    {
        if (BenchDisplay.Missing(output, "look bench: no display")) return 2;
        string dir = BenchDisplay.Option(args, "--sheet") ?? "look";
        bool menus = Array.IndexOf(args, "--no-menus") < 0;
        // A missing or non-numeric --quality fails to parse and gives all three qualities. A
        // number is used as it stands, with no range check.
        int[] qualities = int.TryParse(BenchDisplay.Option(args, "--quality"), out int only) ? [only] : [1, 3, 5];
        Autopilot.Enable(false);
        foreach (int quality in qualities)
        {
            // A new list for each quality. Its count is the prefix of the next file name, so
            // numbers run on from the menus into the levels and start again at 00 with the next
            // quality.
            var shots = new List<(string Label, string Path)>();
            string qdir = Path.Combine(dir, "q" + quality);
            Directory.CreateDirectory(qdir);
            if (menus) Menus(quality, qdir, shots);
            // Only this level goes for the drift, nitro, landing and finish shots. The two below
            // stop after one picture.
            Level(SceneCatalog.LevelsScene, 0, "racing-0", quality, qdir, shots, full: true);
            Level(SceneCatalog.LevelsScene, 6, "racing-6", quality, qdir, shots, full: false);
            Level(SceneCatalog.ImpossibleStunts, 3, "stunt-3", quality, qdir, shots, full: false);
            string sheet = Path.Combine(dir, $"look-q{quality}.png");
            Compose(shots, sheet, $"quality {quality}");
            output.WriteLine($"quality {quality}: {shots.Count} shots -> {sheet}");
        }
        return 0;
    }

    /// <summary>
    /// The quality call takes no world, so it comes after this one is built and assembled, and
    /// before the caller loads a scene. The caller disposes the world.
    /// </summary>
    private static World NewWorld(KeyValueStore store, int quality)
    {
        var world = new World(new WorldOptions { Headless = false, Store = store });
        new GameComposition().Assemble(world);
        QualitySettings.SetQualityLevel(quality);
        return world;
    }

    private static void Menus(int quality, string dir, List<(string, string)> shots)
    {
        var store = KeyValueStore.InMemory();
        // Must be in the store before the scene loads. MenusBench stores the same value for a
        // finished tutorial.
        Keys.TutStates.Set(store, 16);
        using var world = NewWorld(store, quality);
        world.LoadFirstScene(SceneCatalog.Main);
        using var platform = Open(world);
        try
        {
            // Runs the frames first so that the screen can settle, then captures it. The number is
            // taken before the shot is added, so the first file begins with 00.
            void Shot(string label, int frames)
            {
                for (int i = 0; i < frames; i++) Frame(world, platform);
                var path = Path.Combine(dir, $"{shots.Count:00}-{label}.png");
                platform.TakeScreenshot(path);
                shots.Add((label, path));
            }
            // A name that finds no object, or an object without a Button, is passed over silently.
            // The next Shot then shows whatever screen is still up.
            void Press(string name) => world.FindByName(name)?.GetComponent<Button>()?.Press();
            Shot("main menu", 90);
            Press(MainMenuNames.Setting);
            Shot("settings", 40);
            Press(MainMenuNames.ControlsOpen);
            Shot("controls", 40);
            Press(MainMenuNames.ControlsExit);
            Press(MainMenuNames.DisplayOpen);
            Shot("display", 40);
            Press(MainMenuNames.DisplayExit);
            Press(MainMenuNames.SettingExit);
            Press(MainMenuNames.Play);
            for (int car = 0; car <= 10; car++)
            {
                Press(MainMenuNames.Car(car));
                Shot("car " + car, 80);
            }
            // Back to the first car, with a second's worth of frames at 60 fps to get there, so
            // that the upgrade shot does not depend on the last car shown.
            Press(MainMenuNames.Car(0));
            for (int i = 0; i < 60; i++) Frame(world, platform);
            Press(MainMenuNames.Upgrade);
            Shot("upgrade", 40);
            // These scenes are loaded directly instead of through buttons, and the scene's name
            // serves as both label and file name.
            foreach (var scene in new[] { SceneCatalog.ModeSelection, SceneCatalog.LevelSelection, SceneCatalog.LevelSelectionStunts })
            {
                SceneManager.LoadScene(scene);
                Shot(scene, 60);
            }
        }
        finally
        {
            // Runs before the using declarations dispose the platform, so the UI renderer lets go
            // while the window still exists.
            UiRenderer.Unload();
        }
    }

    /// <summary>
    /// Lets the autopilot drive one level and takes each shot the first time its condition holds.
    /// Without full, the run ends at the first long flight or, failing that, once the level timer
    /// passes 40 s.
    /// </summary>
    private static void Level(string scene, int level, string name, int quality, string dir, List<(string, string)> shots, bool full)
    {
        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, 500);
        // The index goes under both level keys, so the same code serves the racing and the stunt
        // scene.
        Keys.SelectedLevel.Set(store, level);
        Keys.SelectedLevel1.Set(store, level);
        using var world = NewWorld(store, quality);
        world.LoadFirstScene(scene);
        using var platform = Open(world);
        Autopilot.Enable(true);
        // NaN means no landing yet. The first landing stronger than 0.3 sets it to zero and later
        // ones are ignored, because it is no longer NaN.
        float landedAgo = float.NaN;
        void OnLanded(Vector3 _, float strength) { if (strength > 0.3f && float.IsNaN(landedAgo)) landedAgo = 0; }
        CarSound.Landed += OnLanded;
        try
        {
            void Shot(string label)
            {
                var path = Path.Combine(dir, $"{shots.Count:00}-{name}-{label}.png");
                platform.TakeScreenshot(path);
                shots.Add(($"{name} {label}", path));
            }
            // One frame has to run before the controller instance is read. If there is still none,
            // the bench throws instead of filming an empty level.
            Frame(world, platform);
            var gp = GamePlayController.instance ?? throw new InvalidOperationException("no level controller");
            // Waits for the level timer to start, for at most 30 s of wall time, and then goes on
            // either way.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (!gp.istimerRuning && wall.Elapsed.TotalSeconds < 30) Frame(world, platform);
            // The handbrake value is a countdown with three states: above zero the key is held,
            // below zero is the pause, and exactly zero means ready for another try.
            float air = 0, drift = 0, nitro = 0, after = 0, handbrake = 0;
            // Shots that are not wanted start out as already taken, so the loop needs no further
            // test of full for them.
            bool flightShot = false, driftShot = !full, landShot = !full, nitroShot = !full;
            while (wall.Elapsed.TotalSeconds < 200)
            {
                var car = gp.car?.GetComponent<VehicleController>();
                var fx = gp.car?.GetComponent<CarEffects>();
                platform.BeginFrame(out float dt);
                // The nitro shot: hold the nitro for a second and a half on the first long straight.
                bool boost = !nitroShot && gp.timer > 12f;
                // Keys are set between BeginFrame and Step, so this frame's step already sees
                // them.
                world.Input.SetKey(Key.LeftShift, boost);
                // Sums only the time in which the car reports a boost, so holding the key with no
                // effect does not bring the shot closer.
                if (boost && car != null && car.Boosting) nitro += dt;
                // The drift shot: where the autopilot leans into a bend at speed, a short pull of the
                // handbrake lets the tail step out while the autopilot keeps steering along the road.
                if (!driftShot && car != null && handbrake == 0f && gp.timer > 3f && car.GroundedWheels == 4
                    && car.ForwardSpeed > 14f && MathF.Abs(car.Inputs.Steer) > 0.25f)
                    handbrake = 0.5f;
                world.Input.SetKey(Key.Space, handbrake > 0f);
                // From 0.5 the value falls by dt each frame: about half a second of braking, then
                // two and a half seconds of pause, then back to zero.
                if (handbrake != 0f && (handbrake -= dt) < -2.5f) handbrake = 0f; // a pause before the next try
                world.Step(dt);
                platform.EndFrame();
                // Without a car there is nothing to judge, but the frame has already been stepped
                // and closed, so BeginFrame and EndFrame stay paired.
                if (car == null) continue;
                air = car.IsGrounded ? 0 : air + dt;
                if (!flightShot && air > 0.45f) { Shot("flight"); flightShot = true; if (!full) break; }
                // Slide time adds up over several short slides and is not reset between them,
                // unlike the air time above.
                if (!driftShot && fx != null && fx.Slide > 0.3f && (drift += dt) > 0.4f) { Shot("drift"); driftShot = true; }
                if (!nitroShot && nitro > 1f) { Shot("nitro"); nitroShot = true; }
                // The short delay lets the effects of the landing show. At a steady 60 fps the
                // eighth counted frame is the first past 0.12 s.
                if (!float.IsNaN(landedAgo) && !landShot && (landedAgo += dt) > 0.12f) { Shot("landing"); landShot = true; }
                if (gp.isWin && (after += dt) > 0.9f) { Shot("finish"); break; }
                if (!full && gp.timer > 40f) { Shot("run"); break; }
            }
        }
        finally
        {
            // The handler holds this run's locals. Left subscribed, it would stay alive and still
            // be called during the next level.
            CarSound.Landed -= OnLanded;
            world.Input.SetKey(Key.LeftShift, false);
            world.Input.SetKey(Key.Space, false);
            Autopilot.Enable(false);
            UiRenderer.Unload();
        }
    }

    private static RaylibPlatform Open(World world)
    {
        var platform = new RaylibPlatform(new PlatformOptions { Vsync = false, Audio = false, Title = "Skyway Stunts look" });
        platform.AddOverlay(new InterfaceOverlay());
        platform.Open(world);
        return platform;
    }

    private static void Compose(List<(string Label, string Path)> shots, string file, string title)
    {
        // Rounds up to whole rows: 26 shots give (26 + 5) / 6 = 5 rows, and 24 shots give 4.
        int rows = (shots.Count + Columns - 1) / Columns;
        var sheet = Raylib.GenImageColor(CellW * Columns, LabelH * 2 + rows * (CellH + LabelH), new Color(16, 16, 20, 255));
        Raylib.ImageDrawText(ref sheet, "Skyway Stunts look sheet, " + title, 8, 10, 20, Color.White);
        for (int i = 0; i < shots.Count; i++)
        {
            // A shot that was not saved leaves its cell empty. The position comes from the index,
            // so the others keep their places.
            if (!File.Exists(shots[i].Path)) continue;
            var img = Raylib.LoadImage(shots[i].Path);
            Raylib.ImageResize(ref img, CellW - 4, CellH - 4);
            // Shot 8 lands in column 2, row 1: x = 768 and y = 48 + 240 = 288. The 48 px on top
            // hold the title.
            int x = i % Columns * CellW, y = LabelH * 2 + i / Columns * (CellH + LabelH);
            Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x + 2, y + 2, img.Width, img.Height), Color.White);
            // Twice the default font's own 10 px: whole-pixel scaling keeps the letters clean.
            Raylib.ImageDrawText(ref sheet, shots[i].Label, x + 4, y + CellH + 1, 20, Color.LightGray);
            // Raylib images live in native memory that the garbage collector does not free, so
            // each is unloaded once it is drawn.
            Raylib.UnloadImage(img);
        }
        Raylib.ExportImage(sheet, file);
        Raylib.UnloadImage(sheet);
    }

    private static void Frame(World world, RaylibPlatform platform)
    {
        platform.BeginFrame(out float dt);
        world.Step(dt);
        platform.EndFrame();
    }
}
