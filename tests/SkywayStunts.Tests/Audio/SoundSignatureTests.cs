using SkywayStunts.Composition;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using Xunit;

namespace SkywayStunts.Tests.Audio;

/// <summary>Each driving sound has a place of its own in the spectrum, and the car's one-shots reach the mix.</summary>
public class SoundSignatureTests
{
    private sealed class Collect : IAudioSink
    {
        public readonly List<float> Samples = new();
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
    }

    // The power of one frequency over a stretch of samples (Goertzel).
    private static double Power(IReadOnlyList<float> s, int from, int count, double hz)
    {
        double w = 2 * Math.PI * hz / AudioMixer.Rate, k = 2 * Math.Cos(w), a = 0, b = 0;
        int end = Math.Min(s.Count, from + count);
        for (int i = Math.Max(0, from); i < end; i++)
        {
            double c = s[i] + k * a - b;
            b = a;
            a = c;
        }
        return (a * a + b * b - k * a * b) / Math.Max(1, count);
    }

    // Share of a clip's power between two frequencies, over a 20 Hz grid up to 16 kHz.
    private static double Share(AudioClip clip, double lo, double hi)
    {
        double inside = 0, all = 0;
        int n = Math.Min(clip.Samples.Length, AudioMixer.Rate / 2);
        for (double hz = 20; hz <= 16000; hz += 20)
        {
            double p = Power(clip.Samples, 0, n, hz);
            all += p;
            if (hz >= lo && hz <= hi) inside += p;
        }
        return inside / all;
    }

    public static TheoryData<string, double, double, double> Bands => new()
    {
        { "coin", 2400, 12000, 0.9 },        // a bright chime well above the engine
        { "landing thump", 20, 200, 0.6 },   // a low thud
        { "engine loop", 20, 1000, 0.9 },    // the engine band the others keep out of
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_driving_sound_keeps_to_its_own_band(string clip, double lo, double hi, double share)
    {
        var c = AudioClips.All.Single(x => x.Name == clip);
        Assert.True(Share(c, lo, hi) >= share, $"{clip}: {Share(c, lo, hi):0.00} of its power between {lo} and {hi} Hz");
    }

    [Fact]
    public void Coins_and_landings_of_a_driven_run_are_heard_in_the_mix()
    {
        var store = KeyValueStore.InMemory();
        using var world = new World(new WorldOptions { Headless = true, Store = store });
        new GameComposition().Assemble(world);
        var sink = new Collect();
        var mixer = AudioMixer.For(world);
        mixer.AddSink(sink);
        var coins = new List<int>();
        var landings = new List<int>();
        void OnPickUp(PickUp what, System.Numerics.Vector3 _) { if (what == PickUp.Coin) coins.Add(sink.Samples.Count); }
        void OnLanded(System.Numerics.Vector3 _, float strength) => landings.Add(sink.Samples.Count);
        playercontroller.PickedUp += OnPickUp;
        CarSound.Landed += OnLanded;
        Autopilot.Enable(true);
        try
        {
            Assert.True(world.LoadFirstScene("LevelsScene"));
            const float dt = 1f / 60f;
            int more = 30; // frames to go on once both were met, so their sounds are mixed
            for (int i = 0; i < 60 * 40 && more > 0; i++)
            {
                world.Step(dt);
                mixer.MixFrame(dt);
                if (coins.Count > 0 && landings.Count > 0) more--;
            }
            Assert.NotEmpty(coins);
            Assert.NotEmpty(landings);
            // A frame after the pick-up the chime's second note rings: far over what was there before.
            int window = AudioMixer.Rate / 8, at = coins[0] + AudioMixer.Rate / 10;
            double before = Power(sink.Samples, coins[0] - window, window, 3951), after = Power(sink.Samples, at, window, 3951);
            Assert.True(after > before * 20, $"coin: {after:g3} after against {before:g3} before");
            // The landing's crack shows above 8 kHz, where nothing else of the drive sounds.
            int land = landings[0] + AudioMixer.Rate / 60;
            double hissBefore = 0, hissAfter = 0;
            for (double hz = 8000; hz <= 14000; hz += 500)
            {
                hissBefore += Power(sink.Samples, landings[0] - window, window, hz);
                hissAfter += Power(sink.Samples, land, AudioMixer.Rate / 30, hz);
            }
            Assert.True(hissAfter > hissBefore * 4, $"landing: {hissAfter:g3} after against {hissBefore:g3} before");
        }
        finally
        {
            playercontroller.PickedUp -= OnPickUp;
            CarSound.Landed -= OnLanded;
            Autopilot.Enable(false);
            Time.TimeScale = 1f;
        }
    }
}
