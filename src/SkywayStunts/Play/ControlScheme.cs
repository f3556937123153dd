using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Progress;

namespace SkywayStunts.Play;

/// <summary>
/// The control-scheme switch shared by the level and free-drive screens: the stored "CarControl"
/// (0 the left/right buttons, 1 and 2 tilt, 3 the steering wheel) and the three switch buttons,
/// each showing the scheme it switches to.
/// </summary>
public static class ControlScheme
{
    /// <summary>Applies the stored scheme: 0 buttons, 1 and 2 tilt; any other value leaves everything as it is.</summary>
    public static void Apply(KeyValueStore store, GameObject? tildaybtn, GameObject? steeringbtn, GameObject? LRbtn)
    {
        switch (Keys.CarControl.Get(store))
        {
            case 0:
                tildaybtn?.SetActive(true);
                LRbtn?.SetActive(false);
                SetInputModes(false, false);
                break;
            case 1:
                tildaybtn?.SetActive(false);
                LRbtn?.SetActive(true);
                SetInputModes(true, false);
                AudioListener.Pause = false;
                break;
            case 2:
                tildaybtn?.SetActive(false);
                steeringbtn?.SetActive(false);
                LRbtn?.SetActive(true);
                SetInputModes(true, false);
                break;
        }
    }

    /// <summary>"LRbtn": the left/right buttons.</summary>
    public static void Buttons(KeyValueStore store, GameObject? tildaybtn, GameObject? LRbtn)
    {
        Keys.CarControl.Set(store, 0);
        tildaybtn?.SetActive(true);
        LRbtn?.SetActive(false);
        SetInputModes(false, false);
    }

    /// <summary>"Tilday": tilt steering.</summary>
    public static void Tilt(KeyValueStore store, GameObject? tildaybtn, GameObject? steeringbtn, GameObject? LRbtn)
    {
        Keys.CarControl.Set(store, 1);
        tildaybtn?.SetActive(false);
        steeringbtn?.SetActive(false);
        LRbtn?.SetActive(true);
        SetInputModes(true, false);
    }

    public static void SetInputModes(bool accelerometer, bool steeringWheel)
    {
        VehicleInputSettings.Accelerometer = accelerometer;
        VehicleInputSettings.SteeringWheel = steeringWheel;
    }
}
