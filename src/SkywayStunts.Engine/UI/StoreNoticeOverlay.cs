using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// Tells the player what the progress store has to say — progress cannot be saved right now, or a
/// damaged save was repaired — in a small card at the top of the screen, above everything else, for
/// <see cref="ShowSeconds"/> of real time. It lives on a kept object named "StoreNotice", so a scene
/// load does not cut a notice short; the store gives each notice once. Cheap every frame when there
/// is nothing to show.
/// </summary>
public sealed class StoreNoticeOverlay : Component
{
    /// <summary>The kept object's name; the card is "StoreNoticeCard" and its text "StoreNoticeText".</summary>
    public const string ObjectName = "StoreNotice";

    /// <summary>How long a notice stays up, in seconds of real time.</summary>
    public const float ShowSeconds = 12f;

    private GameObject? _card;
    private Text? _text;
    private float _hideAt;

    /// <summary>The text on screen now, or null while no notice is shown.</summary>
    public string? Shown => _card is { ActiveSelf: true } ? _text?.Value : null;

    /// <summary>The overlay of <paramref name="world"/>, made (on a kept object) when missing.</summary>
    public static StoreNoticeOverlay For(World world)
    {
        var overlay = world.GetService<StoreNoticeOverlay>();
        if (overlay != null && overlay.IsAlive) return overlay;
        var canvas = UiKit.Canvas(ObjectName, sortOrder: 1000);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        overlay = canvas.GameObject.AddComponent<StoreNoticeOverlay>();
        world.SetService(overlay);
        return overlay;
    }

    protected internal override void Update()
    {
        var store = GameObject.World.Store;
        if (store.HasNotice && store.TakeNotice() is { } message)
        {
            Build();
            _text!.Value = message;
            _card!.SetActive(true);
            _hideAt = Time.UnscaledTime + ShowSeconds;
            Log.Info($"Shown to the player: {message}");
        }
        else if (_card is { ActiveSelf: true } && Time.UnscaledTime >= _hideAt)
        {
            _card.SetActive(false);
        }
    }

    private void Build()
    {
        if (_card != null) return;
        var card = UiKit.Panel(this, "StoreNoticeCard", UiPlace.Top(24, 1240, 150), UiTheme.Panel);
        card.RaycastTarget = false;
        var mark = UiKit.Label(card, "StoreNoticeMark", "!", UiPlace.Left(24, 90, 90), 64, UiTheme.Gold, bold: true);
        mark.Wrap = false;
        _text = UiKit.Label(card, "StoreNoticeText", "", UiPlace.Fill(130, 14, 30, 14), 34, UiTheme.TextLight, TextAnchor.MiddleLeft);
        _text.ShrinkToFit = true;
        _card = card.GameObject;
    }
}
