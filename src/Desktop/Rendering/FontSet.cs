using System.Text;
using Raylib_cs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The font every text of the window is drawn with. Raylib's built-in font covers only ASCII, and
/// the game shows "×", "€" and locale-formatted numbers (no-break spaces, typographic minus), so a
/// TrueType font installed on the system is loaded with those code points: the first one
/// <see cref="FontLookup"/> finds on Linux, Windows or macOS, named in the log. Nothing is shipped
/// with the program. Without any the built-in font is used and characters it lacks are drawn as
/// their nearest ASCII look-alike.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it with bilinear filtering.</summary>
    public const int BaseSize = 64;

    /// <summary>Replaced texts kept for reuse before the store starts over.</summary>
    private const int MaxReplaced = 1024;

    private readonly bool _owned;
    private readonly HashSet<int> _codepoints;

    // Texts are drawn every frame and change seldom: each one needing replacements is made once.
    private readonly Dictionary<string, string> _replaced = new(StringComparer.Ordinal);

    private FontSet(Font font, bool owned, HashSet<int> codepoints)
    {
        Font = font;
        _owned = owned;
        _codepoints = codepoints;
    }

    public Font Font { get; }

    /// <summary>Every code point the loaded glyphs cover, as a sorted array for font loading.</summary>
    public static int[] WantedCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 160; c <= 255; c++)
            list.Add(c);
        // Euro, typographic minus, dashes, quotes, ellipsis, bullet, the locales' group separators.
        list.AddRange([0x20AC, 0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x202F, 0x2009, 0x2190, 0x2192]);
        return list.ToArray();
    }

    /// <summary>Loads the first usable system font, else takes Raylib's built-in one. Window thread, after the window opened.</summary>
    public static FontSet Load(Func<string, string?> environment, TextWriter log)
    {
        var wanted = WantedCodepoints();
        foreach (var path in FontLookup.Candidates(FontLookup.Current, environment))
        {
            if (!File.Exists(path))
                continue;
            var font = Raylib.LoadFontEx(path, BaseSize, wanted, wanted.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                // Texts are mostly drawn smaller than the atlas; mipmaps keep thin strokes from breaking up.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                log.WriteLine($"font: {path}");
                return new FontSet(font, true, [.. wanted]);
            }
            log.WriteLine($"font: '{path}' could not be loaded; trying the next one");
        }
        log.WriteLine("font: no TrueType font found (set VOLLEY_FONT to one); using the built-in font, "
            + "characters outside ASCII are shown as look-alikes");
        var ascii = new HashSet<int>();
        for (int c = 32; c <= 126; c++)
            ascii.Add(c);
        return new FontSet(Raylib.GetFontDefault(), false, ascii);
    }

    /// <summary>
    /// <paramref name="text"/> with every character the font cannot draw replaced by a look-alike
    /// (the same string when nothing needs replacing).
    /// </summary>
    public string Drawable(string text)
    {
        bool clean = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if ((!_codepoints.Contains(rune.Value) && rune.Value != '\n') || IsWideSpace(rune.Value))
            {
                clean = false;
                break;
            }
        }
        if (clean)
            return text;
        if (_replaced.TryGetValue(text, out var known))
            return known;
        var sb = new StringBuilder(text.Length + 4);
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsWideSpace(rune.Value))
                sb.Append(' ');
            else if (rune.Value == '\n' || _codepoints.Contains(rune.Value))
                sb.Append(rune.ToString());
            else
                sb.Append(LookAlike(rune.Value));
        }
        if (_replaced.Count >= MaxReplaced)
            _replaced.Clear();
        var drawable = sb.ToString();
        _replaced[text] = drawable;
        return drawable;
    }

    // Raylib keeps an advance only for the plain space; other spaces load as empty glyphs of no
    // width, so they are drawn as a plain space.
    private static bool IsWideSpace(int codepoint) => codepoint is 0x00A0 or 0x202F or 0x2009;

    /// <summary>An ASCII stand-in for a character a font lacks.</summary>
    public static string LookAlike(int codepoint) => codepoint switch
    {
        0x00D7 => "x",
        0x20AC => "EUR",
        0x2212 or 0x2013 or 0x2014 => "-",
        0x00A0 or 0x202F or 0x2009 => " ",
        0x2018 or 0x2019 => "'",
        0x201C or 0x201D => "\"",
        0x2026 => "...",
        0x2022 or 0x00B7 => "*",
        _ => "?",
    };

    public void Dispose()
    {
        if (_owned)
            Raylib.UnloadFont(Font);
    }
}
