namespace Volley.Desktop;

/// <summary>
/// Checks the path of <c>--screenshot</c> before the first frame, so a run that could not save its
/// picture fails at once instead of after all its frames. The folder is created when missing (as
/// saving would), and a file is tried in it and removed again; an existing file is opened for
/// writing without being changed.
/// </summary>
internal static class ScreenshotTarget
{
    /// <summary>Null when a PNG can be written at <paramref name="path"/>; otherwise the reason, in one line.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                return $"--screenshot: '{path}' is a folder, not a file";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                    return null;
            }
            return CanCreateIn(dir ?? ".", Path.GetFileName(full))
                ? null
                : $"--screenshot: cannot write '{path}': no file can be made in '{dir}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--screenshot: cannot write '{path}': {ex.Message}";
        }
    }

    // Tries a file of its own beside the picture, gone again when closed.
    private static bool CanCreateIn(string dir, string name)
    {
        var probe = Path.Combine(dir, $".{name}.{Environment.ProcessId}.probe");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
