using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Progress;

/// <summary>
/// Every key the game keeps in the progress store, spelled exactly as stored ("vehical",
/// "_carParentPosChanger", "speedCount33" …) with the kind it is always written with. Controllers
/// name keys only through this class.
/// </summary>
public static class Keys
{
    /// <summary>Cars in the car selectors: 0 to 10 (car 0 always owned).</summary>
    public const int CarCount = 11;

    /// <summary>Cars with upgrade and paint records: 0 to 9.</summary>
    public const int UpgradeCarCount = 10;

    /// <summary>Levels per mode: 0 to 14.</summary>
    public const int LevelCount = 15;

    // Progress, currency and tutorial.

    /// <summary>The coin balance (never read below 0).</summary>
    public static readonly IntKey Earn = new("earn", Min: 0);
    /// <summary>Total score over all levels (never read below 0).</summary>
    public static readonly IntKey Score = new("Score", Min: 0);
    /// <summary>Total stars earned (never read below 0).</summary>
    public static readonly IntKey TotalStars = new("TotalStars", Min: 0);
    /// <summary>Racing-mode level being played or last chosen (0–14).</summary>
    public static readonly IntKey SelectedLevel = new("SelectedLevel");
    /// <summary>Stunt-mode level being played or last chosen (0–14).</summary>
    public static readonly IntKey SelectedLevel1 = new("SelectedLevel1");
    /// <summary>Highest unlocked racing-mode level.</summary>
    public static readonly IntKey Unlock = new("Unlock");
    /// <summary>Highest unlocked stunt-mode level.</summary>
    public static readonly IntKey Unlock1 = new("Unlock1");
    /// <summary>Scroll offset of the racing-mode level list.</summary>
    public static readonly FloatKey ContainerPos = new("ContainerPos");
    /// <summary>Scroll offset of the stunt-mode level list.</summary>
    public static readonly FloatKey ContainerPos1 = new("ContainerPos1");
    /// <summary>Tutorial step, 0 to 16; 16 means finished.</summary>
    public static readonly IntKey TutStates = new("TutStates");
    /// <summary>1 until the one-time upgrade hint of "Next" has been triggered.</summary>
    public static readonly IntKey Next = new("Next");

    // Cars and garage.

    /// <summary>Index of the car the player drives.</summary>
    public static readonly IntKey Vehical = new("vehical");
    /// <summary>Copy of "vehical" taken when a car is confirmed.</summary>
    public static readonly IntKey MainMenuVehical = new("MainMenu_Vehical");
    /// <summary>1 once car 1 is owned or its offer was declined.</summary>
    public static readonly IntKey CivicUnlock = new("CivicUnlock");
    /// <summary>Depth offset of the main-menu car carousel.</summary>
    public static readonly FloatKey CarParentPosChanger = new("_carParentPosChanger");
    /// <summary>Horizontal anchored position of the main-menu car-name strip.</summary>
    public static readonly FloatKey CarNameContainer = new("carNameContainer");

    private static readonly KeyFamily UnlockVehicalFamily = new("UnlockVehical");
    private static readonly KeyFamily CarColorFamily = new("CarColor");

    /// <summary>"UnlockVehical"+N: 1 when car N (1–10) is owned.</summary>
    public static IntKey UnlockVehical(int car) => new(UnlockVehicalFamily[car]);
    /// <summary>"CarColor"+N: saved paint of car N (0–9) as "#RRGGBB" or "#RRGGBBAA".</summary>
    public static StringKey CarColor(int car) => new(CarColorFamily[car]);

    // Per-car upgrades (cars 0–9).

    private static readonly KeyFamily SpeedFamily = new("speed");
    private static readonly KeyFamily NitroFamily = new("Nitro");
    private static readonly KeyFamily AccelFamily = new("accel");
    private static readonly KeyFamily SteeringFamily = new("steering");
    private static readonly KeyFamily SpeedTextFamily = new("speedText");
    private static readonly KeyFamily NitroTextFamily = new("nitroText");
    private static readonly KeyFamily AccelTextFamily = new("accelText");
    private static readonly KeyFamily SteeringTextFamily = new("steeringText");
    private static readonly KeyFamily SpeedCoinsFamily = new("speedCoins");
    private static readonly KeyFamily NitroCoinsFamily = new("nitroCoins");
    private static readonly KeyFamily AccelCoinsFamily = new("accelCoins");
    private static readonly KeyFamily SteeringCoinsFamily = new("steeringCoins");
    private static readonly KeyFamily SpeedCountFamily = new("speedCount", doubled: true);
    private static readonly KeyFamily NitroCountFamily = new("nitroCount", doubled: true);
    private static readonly KeyFamily AccelCountFamily = new("accelCount", doubled: true);
    private static readonly KeyFamily SteeringCountFamily = new("steeringCount", doubled: true);
    private static readonly KeyFamily SpeedFillBarFamily = new("SpeedFillBar");
    private static readonly KeyFamily NitroFillBarFamily = new("NitroFillBar");
    private static readonly KeyFamily AccelFillBarFamily = new("AccelFillBar");
    private static readonly KeyFamily StrFillBarFamily = new("StrFillBar");
    private static readonly KeyFamily SpeedLevelFamily = new("SpeedLevel");
    private static readonly KeyFamily NitroLevelFamily = new("NitroLevel");
    private static readonly KeyFamily AccelLevelFamily = new("AccelLevel");
    private static readonly KeyFamily StrLevelFamily = new("StrLevel");

    /// <summary>"speed"+N: top-speed setting of car N.</summary>
    public static IntKey Speed(int car) => new(SpeedFamily[car]);
    /// <summary>"Nitro"+N: top-speed setting while the nitro button is held.</summary>
    public static IntKey Nitro(int car) => new(NitroFamily[car]);
    /// <summary>"accel"+N: engine-torque setting of car N.</summary>
    public static IntKey Accel(int car) => new(AccelFamily[car]);
    /// <summary>"steering"+N: maximum steering angle of car N (a float).</summary>
    public static FloatKey Steering(int car) => new(SteeringFamily[car]);

    public static StringKey SpeedText(int car) => new(SpeedTextFamily[car]);
    public static StringKey NitroText(int car) => new(NitroTextFamily[car]);
    public static StringKey AccelText(int car) => new(AccelTextFamily[car]);
    public static StringKey SteeringText(int car) => new(SteeringTextFamily[car]);

    public static IntKey SpeedCoins(int car) => new(SpeedCoinsFamily[car]);
    /// <summary>"nitroCoins"+N (lower-case n, unlike the stat key "Nitro"+N).</summary>
    public static IntKey NitroCoins(int car) => new(NitroCoinsFamily[car]);
    public static IntKey AccelCoins(int car) => new(AccelCoinsFamily[car]);
    public static IntKey SteeringCoins(int car) => new(SteeringCoinsFamily[car]);

    /// <summary>"speedCount"+N+N: upgrade steps bought; the car digit is repeated ("speedCount33").</summary>
    public static IntKey SpeedCount(int car) => new(SpeedCountFamily[car]);
    public static IntKey NitroCount(int car) => new(NitroCountFamily[car]);
    public static IntKey AccelCount(int car) => new(AccelCountFamily[car]);
    public static IntKey SteeringCount(int car) => new(SteeringCountFamily[car]);

    public static FloatKey SpeedFillBar(int car) => new(SpeedFillBarFamily[car]);
    public static FloatKey NitroFillBar(int car) => new(NitroFillBarFamily[car]);
    public static FloatKey AccelFillBar(int car) => new(AccelFillBarFamily[car]);
    /// <summary>"StrFillBar"+N: steering bar fill ("Str" is steering).</summary>
    public static FloatKey StrFillBar(int car) => new(StrFillBarFamily[car]);

    public static IntKey SpeedLevel(int car) => new(SpeedLevelFamily[car]);
    public static IntKey NitroLevel(int car) => new(NitroLevelFamily[car]);
    public static IntKey AccelLevel(int car) => new(AccelLevelFamily[car]);
    public static IntKey StrLevel(int car) => new(StrLevelFamily[car]);

    /// <summary>The stat key of a track: "speed", "Nitro", "accel" (int) or "steering" (float) + N.</summary>
    public static KeyDef Stat(UpgradeTrack track, int car) => track switch
    {
        UpgradeTrack.Speed => Speed(car),
        UpgradeTrack.Nitro => Nitro(car),
        UpgradeTrack.Accel => Accel(car),
        _ => Steering(car),
    };

    public static StringKey Text(UpgradeTrack track, int car) => track switch
    {
        UpgradeTrack.Speed => SpeedText(car),
        UpgradeTrack.Nitro => NitroText(car),
        UpgradeTrack.Accel => AccelText(car),
        _ => SteeringText(car),
    };

    public static IntKey Coins(UpgradeTrack track, int car) => track switch
    {
        UpgradeTrack.Speed => SpeedCoins(car),
        UpgradeTrack.Nitro => NitroCoins(car),
        UpgradeTrack.Accel => AccelCoins(car),
        _ => SteeringCoins(car),
    };

    public static IntKey Count(UpgradeTrack track, int car) => track switch
    {
        UpgradeTrack.Speed => SpeedCount(car),
        UpgradeTrack.Nitro => NitroCount(car),
        UpgradeTrack.Accel => AccelCount(car),
        _ => SteeringCount(car),
    };

    public static FloatKey FillBar(UpgradeTrack track, int car) => track switch
    {
        UpgradeTrack.Speed => SpeedFillBar(car),
        UpgradeTrack.Nitro => NitroFillBar(car),
        UpgradeTrack.Accel => AccelFillBar(car),
        _ => StrFillBar(car),
    };

    public static IntKey Level(UpgradeTrack track, int car) => track switch
    {
        UpgradeTrack.Speed => SpeedLevel(car),
        UpgradeTrack.Nitro => NitroLevel(car),
        UpgradeTrack.Accel => AccelLevel(car),
        _ => StrLevel(car),
    };

    // Settings and prompts.

    /// <summary>Music volume 0–1 (a float; some screens test its integer read, see <see cref="FloatKey.GetAsInt"/>).</summary>
    public static readonly FloatKey Music = new("Music");
    /// <summary>Sound-effect volume 0–1 (a float; some screens test its integer read).</summary>
    public static readonly FloatKey Sound = new("Sound");
    /// <summary>Graphics quality: 0 low, 1 medium, 2 high.</summary>
    public static readonly IntKey Quality = new("Quality");
    /// <summary>Steering input: 0 buttons, 1 tilt, 3 steering wheel.</summary>
    public static readonly IntKey CarControl = new("CarControl");
    /// <summary>1 while the "like" prompt may still be offered.</summary>
    public static readonly IntKey LikePanel = new("LikePanel");
    /// <summary>1 while the rate prompt should be offered.</summary>
    public static readonly IntKey Rateus = new("Rateus");

    // Advertising, rewards and games services.

    /// <summary>"ADD": 1 means advertisements are shown.</summary>
    public static readonly IntKey Add = new("ADD");
    public static readonly IntKey AdsIncrement2000 = new("AdsIncrement2000");
    public static readonly IntKey AdsIncrement5000 = new("AdsIncrement5000");
    public static readonly IntKey AdsIncrement10000 = new("AdsIncrement10000");
    public static readonly IntKey AdsIncrement20000 = new("AdsIncrement20000");
    /// <summary>1 once a games-services sign-in has succeeded.</summary>
    public static readonly IntKey GPGLoggedIn = new("GPGLoggedIn");

    private static readonly IntKey[] AdsIncrements = [AdsIncrement2000, AdsIncrement5000, AdsIncrement10000, AdsIncrement20000];

    /// <summary>The watched-ad counter of free-cash offer 1–4.</summary>
    public static IntKey AdsIncrement(int offer) =>
        offer is >= 1 and <= 4 ? AdsIncrements[offer - 1] : throw new ArgumentOutOfRangeException(nameof(offer), offer, "free-cash offers are 1 to 4");

    // Static fields initialise in textual order: everything used by BuildAll stands above it.

    /// <summary>The four tracks in display order.</summary>
    public static IReadOnlyList<UpgradeTrack> Tracks { get; } = [UpgradeTrack.Speed, UpgradeTrack.Nitro, UpgradeTrack.Accel, UpgradeTrack.Steering];

    /// <summary>Every key the game writes: the fixed keys, the ownership flags of cars 1–10 and the per-car keys of cars 0–9.</summary>
    public static IReadOnlyList<KeyDef> All { get; } = BuildAll();

    private static readonly Dictionary<string, ValueKind> KindByName = BuildKindIndex();

    /// <summary>The kind the game writes <paramref name="name"/> with, or null when the game does not use that key.</summary>
    public static ValueKind? KindOf(string name) => KindByName.TryGetValue(name, out var kind) ? kind : null;

    private static KeyDef[] BuildAll()
    {
        var all = new List<KeyDef>
        {
            Earn, Score, TotalStars, SelectedLevel, SelectedLevel1, Unlock, Unlock1, ContainerPos, ContainerPos1, TutStates, Next,
            Vehical, MainMenuVehical, CivicUnlock, CarParentPosChanger, CarNameContainer,
            Music, Sound, Quality, CarControl, LikePanel, Rateus,
            Add, AdsIncrement2000, AdsIncrement5000, AdsIncrement10000, AdsIncrement20000, GPGLoggedIn,
        };
        for (int car = 1; car < CarCount; car++) all.Add(UnlockVehical(car));
        for (int car = 0; car < UpgradeCarCount; car++)
        {
            all.Add(CarColor(car));
            foreach (var track in Tracks)
            {
                all.Add(Stat(track, car));
                all.Add(Text(track, car));
                all.Add(Coins(track, car));
                all.Add(Count(track, car));
                all.Add(FillBar(track, car));
                all.Add(Level(track, car));
            }
        }
        return all.ToArray();
    }

    private static Dictionary<string, ValueKind> BuildKindIndex()
    {
        var index = new Dictionary<string, ValueKind>(StringComparer.Ordinal);
        foreach (var def in All) index.Add(def.Name, def.Kind);
        return index;
    }
}
