using System.Numerics;

namespace SkywayStunts.Scenes.FreeDrive;

/// <summary>
/// The plan of the free-drive town: a grid of streets whose outer square is the ring road, the
/// blocks between them (the jump park, the plaza, the park, the houses), where the car starts and
/// the three places a gift can stand. Pure numbers, shared by the builder and the autopilot's route.
/// </summary>
public static class TownLayout
{
    /// <summary>The street lines, the same along x and along z; the first and the last are the ring road.</summary>
    public static readonly float[] Lines = [-170f, -100f, 0f, 100f, 170f];

    public const float RoadWidth = 14f;
    public const float HalfRoad = RoadWidth * 0.5f;

    /// <summary>Half the size of the paved ground; the grass runs on beyond it.</summary>
    public const float Extent = 260f;

    public static float Ring => Lines[^1];

    /// <summary>Where the car starts: on the ring road's south side, heading east.</summary>
    public static readonly Vector3 Spawn = new(-40f, 0.6f, -170f);
    public static readonly Quaternion SpawnRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>The three gift places: on streets, away from the crossings. Each carries a yaw (radians).</summary>
    public static readonly (Vector3 Position, float Yaw)[] GiftPlaces =
    [
        (new Vector3(0f, 1.1f, -135f), 0f),
        (new Vector3(100f, 1.1f, 50f), MathF.PI / 2f),
        (new Vector3(-135f, 1.1f, 100f), MathF.PI / 4f),
    ];

    /// <summary>The crossing nearest to <paramref name="p"/>, as indices into <see cref="Lines"/>.</summary>
    public static (int X, int Z) NearestNode(Vector3 p) => (NearestLine(p.X), NearestLine(p.Z));

    public static int NearestLine(float v)
    {
        int best = 0;
        for (int i = 1; i < Lines.Length; i++)
            if (MathF.Abs(Lines[i] - v) < MathF.Abs(Lines[best] - v)) best = i;
        return best;
    }

    public static Vector3 Node(int x, int z) => new(Lines[x], 0f, Lines[z]);

    /// <summary>True when the point (x, z) lies on a street or a crossing.</summary>
    public static bool OnRoad(float x, float z)
    {
        if (MathF.Abs(x) > Ring + HalfRoad || MathF.Abs(z) > Ring + HalfRoad) return false;
        foreach (var l in Lines)
            if (MathF.Abs(x - l) <= HalfRoad || MathF.Abs(z - l) <= HalfRoad) return true;
        return false;
    }

    /// <summary>What stands on the block between lines i..i+1 along x and j..j+1 along z.</summary>
    public static BlockUse Use(int i, int j) => (i, j) switch
    {
        (2, 2) => BlockUse.JumpPark,
        (1, 1) => BlockUse.Plaza,
        (1, 2) => BlockUse.Park,
        (3, 0) => BlockUse.Plaza,
        (0, 3) => BlockUse.Park,
        _ => BlockUse.Houses,
    };
}

public enum BlockUse { Houses, JumpPark, Plaza, Park }
