using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Play;

namespace SkywayStunts.Scenes;

/// <summary>
/// One level of a level scene. Its track is built from the level file the first time the level
/// object is activated, so a scene holds fifteen levels but builds only the one that is played.
/// The track's items get the names and tags the car's triggers react to: "SpawnPoint",
/// "checkpoint", "Coins", "NOS", "TriggerEnter" (the speed pad), "TriggerExit" (the slow-down
/// zone), "Finish" with its "FinishCameraPos", and the "gameover" fail zone under it all; the props
/// (hurdles, rings, conveyors, waterfalls, neon signs, lights) come from <see cref="LevelProps"/>.
/// </summary>
public sealed class LevelTrack : Component
{
    public string FilePath = "";

    public Track? Track { get; private set; }

    /// <summary>Why the level could not be built, or null.</summary>
    public string? Problem { get; private set; }

    protected override void Awake()
    {
        try
        {
            var description = ReadLevel(FilePath);
            Track = Build(description, Transform);
            _setting = description.Setting;
            _name = description.Name;
        }
        catch (TrackFormatException e)
        {
            Problem = e.Message;
            Log.Error($"Level track could not be built: {e.Message}");
            // A plain slab keeps the level drivable: the car has somewhere to stand.
            var spawn = new GameObject("SpawnPoint");
            spawn.Transform.SetParent(Transform, false);
            spawn.Transform.LocalPosition = new Vector3(0, 1, 0);
            var slab = new GameObject("Ground");
            slab.Transform.SetParent(Transform, false);
            slab.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 400);
        }
    }

    /// <summary>
    /// Reads a level file: a track within the kit's limits that also has a finish on its road (a
    /// level without one could never be completed). Any fault is one <see cref="TrackFormatException"/>.
    /// </summary>
    public static TrackDescription ReadLevel(string path)
    {
        var description = TrackDescription.Load(path);
        var line = TrackLayout.CentreLine(description);
        foreach (var item in description.Items)
            if (string.Equals(item.Kind, TrackItemKinds.Finish, StringComparison.OrdinalIgnoreCase) && item.Distance <= line.Length + 0.01f)
                return description;
        throw new TrackFormatException(path, $"the level has no finish: it needs an item of kind \"{TrackItemKinds.Finish}\" within the road's {line.Length:0} metres");
    }

    public static Track Build(TrackDescription description, Transform parent)
    {
        var options = new TrackBuildOptions
        {
            ItemFactory = LevelItems.Create,
        };
        if (description.Setting is { } setting)
        {
            options.Materials = setting.Recolour(TrackMaterials.ForStyle(description.Style));
            options.Decorate = (root, _) => TrackScenery.Build(description, root.GetComponent<Track>()!.CentreLine, root.Transform);
        }
        return TrackBuilder.Build(description, options, parent);
    }

    private TrackSetting? _setting;
    private string _name = "";

    /// <summary>
    /// The level's sky, sun and fog. This runs after the level start has drawn a sky from the
    /// scene's choices: a level with a place of its own shows that place's sky instead.
    /// </summary>
    protected override void Start()
    {
        if (_setting is { } setting) ApplySetting(setting, _name);
    }

    private void ApplySetting(TrackSetting setting, string name)
    {
        var sky = setting.ToSkybox(name);
        var render = RenderSettings.Of(GameObject.Scene);
        render.Skybox = sky;
        setting.ApplyFog(render);
        if (GameObject.Find("Sun") is { } sun && sun.GetComponent<Light>() is { } light)
        {
            sun.Transform.LookAt(sun.Transform.Position - setting.SunDirection);
            light.Color = sky.SunColor;
            light.Intensity = sky.SunIntensity;
        }
    }
}

/// <summary>What the level adds to the kit's items: the finish camera's place and the spawn height.</summary>
internal static class LevelItems
{
    public static GameObject? Create(TrackItemPlacement p)
    {
        if (LevelProps.Builds(p.Kind)) return LevelProps.Create(p);
        var go = TrackItemDefaults.Create(p);
        switch (p.Kind.ToLowerInvariant())
        {
            case TrackItemKinds.Finish:
            {
                // The finish camera looks back at the line from ahead and above, off to one side.
                var cam = new GameObject("FinishCameraPos") { Tag = "FinishCameraPos" };
                cam.Transform.SetParent(go.Transform, false);
                var local = new Vector3(p.RoadWidth * 0.7f, 6.5f, 15f);
                cam.Transform.LocalPosition = local;
                cam.Transform.LocalRotation = LookRotation(new Vector3(0, 1.5f, 0) - local);
                break;
            }
            case TrackItemKinds.Nitro:
                // The pick-up turns at its own pace.
                if (go.GetComponentInChildren<Spinner>(true) is { } spinner)
                {
                    spinner.Enabled = false;
                    spinner.GameObject.AddComponent<NosRotator>();
                }
                break;
            case TrackItemKinds.Spawn:
                go.Transform.Position = p.Position + p.Pose.Up * 0.3f;
                break;
        }
        return go;
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="forward"/>, upright.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
