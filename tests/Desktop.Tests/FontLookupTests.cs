using Volley.Desktop.Rendering;

namespace Volley.Desktop.Tests;

/// <summary>Which system font the window picks, against a made-up table of the files each machine has.</summary>
public class FontLookupTests
{
    [Theory]
    // platform, files on the machine (';'), environment (name=value ';'), the font picked ("" for none)
    [InlineData(FontPlatform.Linux, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf;/usr/share/fonts/noto/NotoSans-Regular.ttf", "", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")]
    [InlineData(FontPlatform.Linux, "/usr/share/fonts/noto/NotoSans-Regular.ttf", "", "/usr/share/fonts/noto/NotoSans-Regular.ttf")]
    [InlineData(FontPlatform.Linux, "/opt/mine.ttf;/usr/share/fonts/noto/NotoSans-Regular.ttf", "VOLLEY_FONT=/opt/mine.ttf", "/opt/mine.ttf")]
    [InlineData(FontPlatform.Linux, "C:\\Windows\\Fonts\\arial.ttf;/Library/Fonts/Arial.ttf", "", "")]
    [InlineData(FontPlatform.Windows, "C:\\Windows\\Fonts\\arial.ttf;C:\\Windows\\Fonts\\segoeui.ttf", "WINDIR=C:\\Windows", "C:\\Windows\\Fonts\\segoeui.ttf")]
    [InlineData(FontPlatform.Windows, "C:\\Windows\\Fonts\\arial.ttf", "", "C:\\Windows\\Fonts\\arial.ttf")]
    [InlineData(FontPlatform.Windows, "D:\\Win\\Fonts\\tahoma.ttf;C:\\Windows\\Fonts\\tahoma.ttf", "WINDIR=D:\\Win\\", "D:\\Win\\Fonts\\tahoma.ttf")]
    [InlineData(FontPlatform.Windows, "C:\\Users\\p\\AppData\\Local\\Microsoft\\Windows\\Fonts\\verdana.ttf", "LOCALAPPDATA=C:\\Users\\p\\AppData\\Local", "C:\\Users\\p\\AppData\\Local\\Microsoft\\Windows\\Fonts\\verdana.ttf")]
    [InlineData(FontPlatform.Windows, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "", "")]
    [InlineData(FontPlatform.MacOS, "/System/Library/Fonts/Supplemental/Arial.ttf;/Library/Fonts/Arial.ttf", "HOME=/Users/p", "/System/Library/Fonts/Supplemental/Arial.ttf")]
    [InlineData(FontPlatform.MacOS, "/Library/Fonts/Verdana.ttf;/System/Library/Fonts/Geneva.ttf", "HOME=/Users/p", "/Library/Fonts/Verdana.ttf")]
    [InlineData(FontPlatform.MacOS, "/Users/p/Library/Fonts/Arial.ttf;/System/Library/Fonts/Geneva.ttf", "HOME=/Users/p/", "/Users/p/Library/Fonts/Arial.ttf")]
    [InlineData(FontPlatform.MacOS, "/System/Library/Fonts/Geneva.ttf", "", "/System/Library/Fonts/Geneva.ttf")]
    [InlineData(FontPlatform.MacOS, "/System/Library/Fonts/Helvetica.ttc", "HOME=/Users/p", "")]
    public void The_first_font_of_the_systems_usual_folders_is_picked(FontPlatform platform, string files, string environment, string expected)
    {
        var present = files.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);

        var found = FontLookup.Find(platform, name => variables.GetValueOrDefault(name), present.Contains);

        Assert.Equal(expected.Length == 0 ? null : expected, found);
    }
}
