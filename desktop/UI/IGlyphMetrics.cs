namespace Trellan.Desktop;

/// <summary>How wide text is in a font: the advance of each character at a given size.</summary>
public interface IGlyphMetrics
{
    /// <summary>The width of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize);
}
