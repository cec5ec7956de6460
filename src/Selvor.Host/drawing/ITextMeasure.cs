namespace Selvor.Host;

/// <summary>How big a line of text is drawn in the head's font: width and height in pixels for letters px high.</summary>
public interface ITextMeasure
{
    Vector2 Measure(string text, float px);
}
