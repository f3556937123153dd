using System.Numerics;

namespace SkywayStunts.Engine.UI;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One touch as the mouse emulates it: where it is, how far it moved since the last frame (pixels), and its phase.</summary>
public readonly record struct Touch(Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
