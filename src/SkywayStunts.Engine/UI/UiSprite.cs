namespace SkywayStunts.Engine.UI;

/// <summary>The procedural shapes an <see cref="Image"/> can draw.</summary>
public enum SpriteShape
{
    /// <summary>A plain rectangle.</summary>
    Rect,

    /// <summary>A rectangle with rounded corners (<see cref="UiSprite.Radius"/>, reference pixels).</summary>
    Rounded,

    /// <summary>Fully rounded ends: a capsule along the longer side.</summary>
    Pill,

    /// <summary>An ellipse filling the rectangle (a circle when square).</summary>
    Circle,

    /// <summary>A circle outline of <see cref="UiSprite.Thickness"/> reference pixels.</summary>
    Ring,

    /// <summary>A pictogram (<see cref="UiSprite.Icon"/>) drawn in the centred square of the rectangle.</summary>
    Icon,

    /// <summary>The saturation/value square of a colour picker; the image's colour is the pure hue.</summary>
    SaturationValue,

    /// <summary>The rainbow hue strip of a colour picker (vertical when taller than wide).</summary>
    HueStrip,

    /// <summary>A checkerboard (behind translucent colour swatches).</summary>
    Checker,
}

/// <summary>Pictograms drawn by the renderer with vector shapes.</summary>
public enum IconKind
{
    None,
    Play, Pause, Home, Restart, Star, Coin, Lock, Unlock,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Gear, Trophy, Car, Check, Close, Plus, Minus,
    Music, Sound, SoundOff, Leaderboard, Gift, Nitro, SteeringWheel, Tilt,
    Pedal, Brake, Info, Heart, Cart, Video, Flag, Clock, Paint, Speed, Menu, Power, Exit,
}

/// <summary>
/// A procedural picture for an <see cref="Image"/>: a shape, a pictogram or a picker gradient.
/// A value type, so a widget can keep two looks and swap them ("next" and "buy" on one button).
/// </summary>
public readonly record struct UiSprite(SpriteShape Shape, IconKind Icon = IconKind.None, float Radius = 0, float Thickness = 0)
{
    public static UiSprite Rect => new(SpriteShape.Rect);
    public static UiSprite Circle => new(SpriteShape.Circle);
    public static UiSprite Pill => new(SpriteShape.Pill);
    public static UiSprite Checker => new(SpriteShape.Checker);
    public static UiSprite Rounded(float radius) => new(SpriteShape.Rounded, Radius: radius);
    public static UiSprite Ring(float thickness) => new(SpriteShape.Ring, Thickness: thickness);
    public static UiSprite IconOf(IconKind icon) => new(SpriteShape.Icon, icon);
}
