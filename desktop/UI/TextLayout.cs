using System.Text;

namespace Trellan.Desktop;

/// <summary>
/// A label's text broken into lines for its box: at "\n", and with wrapping also at spaces where a line would be
/// wider than the box; with shrinking, at the largest size (down to the minimum) at which every line fits the
/// width and all lines fit the height. A single word wider than the box stays whole.
/// </summary>
public sealed class TextLayout
{
    /// <summary>One line: its text, the text as zero-terminated UTF-8 for the native drawing call, and its width.</summary>
    public readonly record struct Line(string Text, byte[] Utf8, float Width);

    private readonly List<Line> _lines = new();
    private readonly List<string> _scratch = new();

    public IReadOnlyList<Line> Lines => _lines;
    /// <summary>The size the lines were laid out at (the label's size unless it shrank).</summary>
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    public float Height => _lines.Count * LineHeight;

    // What the layout was made from; a label is laid out again only when one of these changes.
    private string? _text;
    private float _size, _minSize, _spacing, _boxWidth, _boxHeight;
    private bool _wrap, _shrink;

    /// <summary>True when the layout already holds <paramref name="text"/> for these settings.</summary>
    public bool Matches(string text, float size, float minSize, float lineSpacing, bool wrap, bool shrink, float boxWidth, float boxHeight)
    {
        if (!ReferenceEquals(text, _text) && text != _text) return false;
        if (size != _size || minSize != _minSize || lineSpacing != _spacing || wrap != _wrap || shrink != _shrink) return false;
        // The box only matters when it decides where lines break or how small the text gets.
        return !(wrap || shrink) || (MathF.Abs(boxWidth - _boxWidth) < 0.5f && MathF.Abs(boxHeight - _boxHeight) < 0.5f);
    }

    public void Build(string text, float size, float minSize, float lineSpacing, bool wrap, bool shrink, float boxWidth, float boxHeight, IGlyphMetrics metrics)
    {
        _text = text; _size = size; _minSize = minSize; _spacing = lineSpacing; _wrap = wrap; _shrink = shrink;
        _boxWidth = boxWidth; _boxHeight = boxHeight;
        size = MathF.Max(1f, size);
        float floor = MathF.Max(1f, MathF.Min(minSize, size));
        float spacing = lineSpacing > 0f ? lineSpacing : 1f;
        while (true)
        {
            Break(text, size, wrap, boxWidth, metrics);
            if (!shrink || size <= floor || Fits(size, spacing, boxWidth, boxHeight, metrics)) break;
            size = MathF.Max(floor, MathF.Floor(size * 0.92f));
        }
        FontSize = size;
        LineHeight = size * spacing;
        _lines.Clear();
        for (int i = 0; i < _scratch.Count; i++)
        {
            var s = _scratch[i];
            _lines.Add(new Line(s, Utf8Of(s), metrics.Measure(s, size)));
        }
        _scratch.Clear();
    }

    // Labels that cycle through the same texts (numbers on obstacles, counters) reuse their encoded lines.
    private const int Utf8CacheLimit = 4096;
    [ThreadStatic] private static Dictionary<string, byte[]>? _utf8;

    private static byte[] Utf8Of(string s)
    {
        var cache = _utf8 ??= new Dictionary<string, byte[]>(256);
        if (cache.TryGetValue(s, out var bytes)) return bytes;
        bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        if (cache.Count >= Utf8CacheLimit) cache.Clear();
        cache.Add(s, bytes);
        return bytes;
    }

    private bool Fits(float size, float spacing, float boxWidth, float boxHeight, IGlyphMetrics metrics)
    {
        if (_scratch.Count * size * spacing > boxHeight + 0.5f) return false;
        for (int i = 0; i < _scratch.Count; i++)
            if (metrics.Measure(_scratch[i], size) > boxWidth + 0.5f) return false;
        return true;
    }

    private void Break(string text, float size, bool wrap, float boxWidth, IGlyphMetrics metrics)
    {
        _scratch.Clear();
        // One line that needs no wrapping, the common case, is the text itself.
        if (text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0 && (!wrap || metrics.Measure(text, size) <= boxWidth))
        {
            _scratch.Add(text);
            return;
        }
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (!wrap || metrics.Measure(paragraph, size) <= boxWidth)
            {
                _scratch.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                if (line.Length > 0)
                {
                    var candidate = line + " " + word;
                    if (metrics.Measure(candidate, size) <= boxWidth) { line.Append(' ').Append(word); continue; }
                    _scratch.Add(line.ToString());
                    line.Clear();
                }
                line.Append(word);
            }
            _scratch.Add(line.ToString());
        }
    }
}
