using System.Collections;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Progress;

namespace SkywayStunts.Play;

/// <summary>
/// The level intro. While it lasts the driving controls are hidden, the chase camera is off (the
/// intro's own camera flies over the track) and a sprite pulses. After <see cref="timer"/> whole
/// seconds of game time it hands over: the controls show, the chase camera comes on, the first
/// tutorial hint shows in tutorial state 6, and the intro removes its own object. Any key, click
/// or gamepad button hands over at once.
/// </summary>
public sealed class SceneCameraRotator : Component
{
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds FadeInHold = new(1.5f);
    private static readonly WaitForSeconds FadeOutHold = new(3f);

    // ---- scene data ----
    /// <summary>Length of the intro in whole seconds; counted down by 1 a second.</summary>
    public float timer = 3f;
    public GameObject? _sprite;
    public GameObject? chase_camera;
    /// <summary>Shows the whole seconds left ("3", "2", "1").</summary>
    public Text? countdownText;

    private GameObject? canvas;
    private bool isFade = true;
    private bool _handedOver;

    /// <summary>True once the controls were handed over.</summary>
    public bool HandedOver => _handedOver;

    /// <summary>Set by an instant restart: the next level start hands over at once, without the fly-over.</summary>
    public static bool SkipNextIntro;

    protected override void Start()
    {
        canvas = GameObject.FindWithTag(DrivingControls.CanvasTag);
        if (SkipNextIntro)
        {
            SkipNextIntro = false;
            HandOver();
            return;
        }
        SetChaseCamera(false);
        canvas?.SetActive(false);
        StartCoroutine(Countdown());
        StartCoroutine(FadeInLoop());
        StartCoroutine(FadeOutLoop());
    }

    protected override void Update()
    {
        if (!_handedOver && Input.AnyPressedThisFrame) HandOver();
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            if (timer < 0f) yield break;
            if (timer == 0f)
            {
                HandOver();
                yield break;
            }
            timer -= 1f;
            // The seconds left until the hand-over.
            countdownText?.SetNumber((int)MathF.Ceiling(timer) + 1);
            yield return OneSecond;
        }
    }

    /// <summary>Shows the controls, switches the chase camera on, shows the first hint in tutorial state 6, and ends the intro.</summary>
    public void HandOver()
    {
        if (_handedOver) return;
        _handedOver = true;
        canvas?.SetActive(true);
        SetChaseCamera(true);
        if (Keys.TutStates.Get(GameObject.World.Store) == 6 && GamePlayController.instance is { } gp && gp.Show(gp.tutStates, 0))
            Time.TimeScale = 0.3f;
        GameObject.Destroy(GameObject);
    }

    private void SetChaseCamera(bool on)
    {
        if (chase_camera?.GetComponent<Camera>() is { } cam) cam.Enabled = on;
    }

    private IEnumerator FadeInLoop()
    {
        while (true)
        {
            if (!isFade)
            {
                StartCoroutine(FadeTo(1f, 1f));
                yield return FadeInHold;
                isFade = true;
            }
            yield return OneSecond;
        }
    }

    private IEnumerator FadeOutLoop()
    {
        while (true)
        {
            if (isFade)
            {
                StartCoroutine(FadeTo(0f, 1f));
                yield return FadeOutHold;
                isFade = false;
            }
            yield return OneSecond;
        }
    }

    /// <summary>Fades the sprite's material to alpha <paramref name="aValue"/> over <paramref name="aTime"/> seconds of game time.</summary>
    private IEnumerator FadeTo(float aValue, float aTime)
    {
        var material = _sprite?.GetComponent<SpriteRenderer>()?.Material;
        if (material == null) yield break;
        float alpha = material.Color.A;
        for (float t = 0f; t < 1f; t += Time.DeltaTime / aTime)
        {
            material.Color = new Color(1f, 1f, 1f, alpha + (aValue - alpha) * t);
            yield return null;
        }
    }
}
