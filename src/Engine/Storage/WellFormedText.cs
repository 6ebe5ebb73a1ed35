using System.Text;

namespace Volley.Engine.Storage;

/// <summary>
/// Text that can be written as UTF-8 and read back unchanged. A lone surrogate (half of a
/// character pair, e.g. from a cut string) has no UTF-8 form; it becomes U+FFFD.
/// </summary>
internal static class WellFormedText
{
    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        }
        return text;
    }
}
