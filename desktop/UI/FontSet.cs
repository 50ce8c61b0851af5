using System.Text;
using Raylib_cs;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// The one bold UI font, loaded large from the release's own TTF or a system one, with mipmaps and trilinear
/// filtering so it stays crisp from small labels to big numbers. Without any of the known fonts it falls back to raylib's built-in font (and
/// says so once); it never fails.
/// </summary>
internal sealed class FontSet : IGlyphMetrics, IDisposable
{
    public const int LoadSize = 128;

    /// <summary>Where a release keeps its own copy of the font, beside the program; it is tried first.</summary>
    public static string BesideProgram => System.IO.Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");

    private static readonly string[] Candidates =
    {
        BesideProgram,
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    private readonly float[] _ascii = new float[256];
    private readonly Dictionary<int, float> _others = new();
    private readonly bool _owned;
    private float _fallbackAdvance;

    public FontSet()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, LoadSize, Codepoints(), Codepoints().Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
            Path = path;
            _owned = true;
            break;
        }
        if (!_owned)
        {
            Font = Raylib.GetFontDefault();
            Log.Warning("no TrueType font found (install fonts-dejavu-core); text uses the built-in pixel font");
        }
        ReadAdvances();
    }

    public Font Font { get; }
    /// <summary>The TTF file in use, or null for the built-in font.</summary>
    public string? Path { get; }
    public bool IsBuiltIn => !_owned;

    /// <summary>Extra space between characters at a size (the built-in font needs some; TTF advances include it).</summary>
    public float Spacing(float fontSize) => _owned ? 0f : fontSize / 10f;

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            int cp = rune.Value;
            width += cp < 256 ? _ascii[cp] : _others.TryGetValue(cp, out var a) ? a : _fallbackAdvance;
            count++;
        }
        float scale = fontSize / Font.BaseSize;
        return width * scale + (count > 1 ? (count - 1) * Spacing(fontSize) : 0f);
    }

    private unsafe void ReadAdvances()
    {
        var f = Font;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX;
            if (g.Value is >= 0 and < 256) _ascii[g.Value] = advance;
            else _others[g.Value] = advance;
        }
        _fallbackAdvance = _ascii['?'];
        for (int c = 0; c < 256; c++) if (_ascii[c] == 0f && c >= 32) _ascii[c] = _fallbackAdvance;
    }

    private static int[]? _codepoints;

    // Latin-1 and the few symbols game texts use (multiplication sign, bullets, arrows, stars, currency).
    private static int[] Codepoints()
    {
        if (_codepoints != null) return _codepoints;
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x221E });
        return _codepoints = list.ToArray();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
