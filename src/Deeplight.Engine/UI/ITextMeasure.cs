namespace Deeplight.Engine.UI;

/// <summary>
/// A backend that can measure text implements this, so an input field can put its caret exactly
/// after the letters; without it the caret uses an average letter width.
/// </summary>
public interface ITextMeasure
{
    /// <summary>Width in pixels of the text drawn at this size.</summary>
    float MeasureText(string text, float fontSize);
}
