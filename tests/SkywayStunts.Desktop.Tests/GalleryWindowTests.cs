using Xunit;

namespace SkywayStunts.Desktop.Tests;

/// <summary>Opens the real window on the gallery, lets it draw, and reads its screenshot back.</summary>
public sealed class GalleryWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyway-window-" + Guid.NewGuid().ToString("N"));

    public GalleryWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SKYWAY_KEEP_SCREENSHOTS") == "1") return;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private Screenshot? RunGallery(params string[] extra)
    {
        var shot = Path.Combine(_dir, "gallery.png");
        var args = new List<string>
        {
            "--scene", "Gallery", "--seconds", "3", "--no-vsync", "--size", "1280x720",
            "--screenshot", shot, "--store", Path.Combine(_dir, "progress.db"), "--log", Path.Combine(_dir, "run.log"),
        };
        args.AddRange(extra);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args.ToArray(), stdout, stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var log = File.ReadAllText(Path.Combine(_dir, "run.log"));
        Assert.Contains("Window open: 1280x720", log);
        Assert.DoesNotContain("did not compile", log);
        return File.Exists(shot) ? Screenshot.Load(shot) : null;
    }

    [WindowFact]
    public void Gallery_draws_a_lit_set_under_a_sky_with_a_rear_view()
    {
        var s = RunGallery() ?? throw new Xunit.Sdk.XunitException("no screenshot was written");
        Assert.Equal((1280, 720), (s.Width, s.Height));

        // Not blank: many colours over the picture.
        Assert.True(s.CoarseColours(0, 0, 1280, 720) > 150, $"only {s.CoarseColours(0, 0, 1280, 720)} colours");

        // Sky: the band above the set, between the title card and the side panel, is bright, and blue
        // where no cloud drifts over it.
        int blue = 0;
        for (int x = 620; x < 900; x += 40)
        {
            var patch = s.Mean(x, 195, x + 30, 235);
            Assert.True(patch.R + patch.G + patch.B > 3 * 140, $"sky too dark at {x}: {patch}");
            if (patch.B > patch.R + 15) blue++;
        }
        Assert.True(blue >= 4, $"only {blue} of 7 sky patches are blue");

        // The set is lit: the middle of the picture is neither dark nor flat.
        var middle = s.Mean(300, 330, 1000, 560);
        Assert.True(middle.R + middle.G + middle.B > 3 * 70, $"set too dark {middle}");
        Assert.True(s.CoarseColours(300, 330, 1000, 560) > 60, "the set looks flat");

        // The rear view's frame: light pixels on the frame line round its viewport.
        Assert.True(s.HasColourNear(479, 90, 2, (244, 246, 251), 30), "no picture-in-picture frame");

        // Widgets: each sample sits inside a widget, near its top-right, in reference pixels (1920x1080).
        foreach (var (name, x, y, hex) in Widgets)
        {
            var c = Engine.Rendering.Color.FromHex(hex).ToBytes();
            int px = (int)(x * 720 / 1080f), py = (int)(y * 720 / 1080f);
            Assert.True(s.HasColourNear(px, py, 4, (c.R, c.G, c.B), 36), $"{name}: expected {hex} near ({px}, {py}), found {s.At(px, py)}");
        }
    }

    [WindowFact]
    public void Scripted_keys_switch_the_sky_and_the_quality_and_screenshots_follow()
    {
        var script = Path.Combine(_dir, "sky.script");
        var candy = Path.Combine(_dir, "candy.png");
        File.WriteAllLines(script,
        [
            "wait 0.5", "key 5 down", "wait 0.2", "key 5 up",
            "key Q down", "wait 0.2", "key Q up", "wait 0.5",
            $"screenshot {candy}", "quit",
        ]);
        RunGallery("--script", script);
        Assert.True(File.Exists(candy), "the script's screenshot was not written");
        var sky = Screenshot.Load(candy).Mean(640, 190, 820, 240);
        Assert.True(sky.R > sky.G + 20, $"the dusk sky should be pink, is {sky}");
        var log = File.ReadAllText(Path.Combine(_dir, "run.log"));
        Assert.Matches("Quality [1-5]: ", log);
    }

    // The gallery's canvas: button faces (gradient tops), the title card's panel, the slider's fill.
    private static readonly (string Name, float X, float Y, string Hex)[] Widgets =
    [
        ("PlayButton", 310, 948, "#FF9A2E"),
        ("GarageButton", 570, 958, "#33C6F0"),
        ("ClaimButton", 810, 958, "#4BE08E"),
        ("QuitButton", 1030, 958, "#FF5C6C"),
        ("TitleCard", 580, 270, "#1B2648"),
    ];
}
