namespace SkywayStunts.Garage;

/// <summary>The object names of the stand-alone car screen that its handler switches on and scripts press.</summary>
public static class VehicalSelectionNames
{
    public const string LeftArrow = "LeftArrow";
    public const string RightArrow = "RightArrow";
    public const string BuyVehical = "BuyVehical";
    public const string UnlockYes = "UnlockYes";
    public const string UnlockNo = "UnlockNo";
    public const string LockOk = "LockOk";
    public const string Next = "Next";
    public const string Back = "Back";

    /// <summary>Every button name of the screen; the handler takes each of them.</summary>
    public static IReadOnlyList<string> Buttons { get; } = [LeftArrow, RightArrow, BuyVehical, UnlockYes, UnlockNo, LockOk, Next, Back];
}
