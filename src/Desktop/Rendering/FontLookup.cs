namespace Volley.Desktop.Rendering;

/// <summary>The system a font is looked for on: each keeps its fonts in its own folders.</summary>
public enum FontPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the window looks for a TrueType font, in order: <c>VOLLEY_FONT</c> if set, then common
/// sans-serif fonts in the usual font folders of the system it runs on — Linux distributions'
/// <c>/usr/share/fonts</c> (DejaVu, Liberation, Noto, FreeSans), Windows' <c>%WINDIR%\Fonts</c> and
/// the user's own fonts (Segoe UI, Arial, Verdana, Tahoma), macOS's <c>/System/Library/Fonts</c>,
/// <c>/Library/Fonts</c> and <c>~/Library/Fonts</c> (Arial, Verdana, Geneva). Only <c>.ttf</c> and
/// <c>.otf</c> files count: the drawing library reads no font collections (<c>.ttc</c>).
/// </summary>
internal static class FontLookup
{
    private static readonly string[] LinuxFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    ];

    private static readonly string[] WindowsFonts = ["segoeui.ttf", "arial.ttf", "verdana.ttf", "tahoma.ttf"];

    private static readonly string[] MacFolders = ["/System/Library/Fonts/Supplemental", "/Library/Fonts", "~/Library/Fonts", "/System/Library/Fonts"];

    private static readonly string[] MacFonts = ["Arial.ttf", "Verdana.ttf", "Geneva.ttf"];

    /// <summary>The system this process runs on.</summary>
    public static FontPlatform Current =>
        OperatingSystem.IsWindows() ? FontPlatform.Windows : OperatingSystem.IsMacOS() ? FontPlatform.MacOS : FontPlatform.Linux;

    /// <summary>The font files to try on <paramref name="platform"/>, best first.</summary>
    public static IEnumerable<string> Candidates(FontPlatform platform, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var custom = environment("VOLLEY_FONT");
        if (!string.IsNullOrWhiteSpace(custom))
            yield return custom;
        switch (platform)
        {
            case FontPlatform.Windows:
                var windows = environment("WINDIR") is { Length: > 0 } w ? w : @"C:\Windows";
                var userFonts = environment("LOCALAPPDATA") is { Length: > 0 } local ? local + @"\Microsoft\Windows\Fonts" : null;
                foreach (var name in WindowsFonts)
                {
                    yield return windows.TrimEnd('\\') + @"\Fonts\" + name;
                    if (userFonts != null)
                        yield return userFonts + @"\" + name;
                }
                break;
            case FontPlatform.MacOS:
                var home = environment("HOME");
                foreach (var name in MacFonts)
                {
                    foreach (var folder in MacFolders)
                    {
                        if (folder.StartsWith('~'))
                        {
                            if (string.IsNullOrEmpty(home))
                                continue;
                            yield return home.TrimEnd('/') + folder[1..] + "/" + name;
                        }
                        else
                        {
                            yield return folder + "/" + name;
                        }
                    }
                }
                break;
            default:
                foreach (var path in LinuxFonts)
                    yield return path;
                break;
        }
    }

    /// <summary>The first candidate of <paramref name="platform"/> that <paramref name="exists"/>, or null.</summary>
    public static string? Find(FontPlatform platform, Func<string, string?> environment, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(exists);
        return Candidates(platform, environment).FirstOrDefault(exists);
    }
}
