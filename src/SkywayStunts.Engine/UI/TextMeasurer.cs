namespace SkywayStunts.Engine.UI;

/// <summary>
/// Measures text for layout (word wrap, caret placement, shrink-to-fit). The window backend
/// supplies one from its loaded font (<see cref="UiSystem.Measurer"/>); headless runs use
/// <see cref="HeadlessTextMeasurer"/>. Units are those of <c>fontSize</c> (reference pixels).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the characters at <paramref name="fontSize"/>.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A fixed-advance measurer: 0.55 em a character (0.6 em bold), 1.2 em lines.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
