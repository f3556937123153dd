using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;

namespace SkywayStunts.Scenes;

/// <summary>
/// The nitro button of the driving screens ("NOS" with its gauge and its sound, the package's
/// boost input beside it), shared by the levels and free drive. In a level the gauge's background
/// shows while nitro burns; free drive has none, and its gauge never drains.
/// </summary>
internal static class NitroHud
{
    public static Booster Build(Component hud, ChaseCamera? chase, bool freeDrive)
    {
        var nos = UiKit.IconButton(hud, LevelSceneNames.Nos, IconKind.Nitro, UiPlace.BottomRight(450, 70, 150, 150), ButtonStyle.Danger);
        var gauge = UiKit.RadialGauge(nos, "NosGauge", UiPlace.Center(170, 170), 1f, UiTheme.Secondary, 12f);
        var booster = nos.GameObject.AddComponent<Booster>();
        var sound = nos.GameObject.AddComponent<AudioSource>();
        sound.Clip = AudioClips.NitroBurst;
        sound.Loop = true;
        sound.Volume = 0.7f;
        booster.fillNos = gauge;
        if (!freeDrive)
        {
            booster.fillBg = gauge.Transform.Parent!.GameObject.GetComponent<Image>();
            booster.fillBg?.GameObject.SetActive(false);
        }
        var racer = new GameObject("Racer");
        racer.AddComponent<BoostInput>();
        booster.racer = racer;
        booster.chaseCamera = chase;
        return booster;
    }
}
