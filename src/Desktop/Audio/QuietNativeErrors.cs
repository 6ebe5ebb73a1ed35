using System.Runtime.InteropServices;

namespace Volley.Desktop.Audio;

/// <summary>
/// Sends what native code writes to the process's standard error to nowhere until disposed. The
/// sound system of a machine without a sound card lists every device it tried there; the game
/// says it once itself. Does nothing off Linux and macOS, or when the redirection fails.
/// Not thread-safe: meant for a single call on the window thread.
/// </summary>
internal sealed partial class QuietNativeErrors : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    private int _saved = -1;

    public QuietNativeErrors()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            return;
        try
        {
            Console.Error.Flush();
            int saved = Dup(StandardError);
            if (saved < 0)
                return;
            int nothing = Open("/dev/null", WriteOnly);
            if (nothing < 0 || Dup2(nothing, StandardError) < 0)
            {
                // Closing a descriptor of our own cannot fail in a way that could be acted on.
                if (nothing >= 0)
                    _ = Close(nothing);
                _ = Close(saved);
                return;
            }
            _ = Close(nothing);
            _saved = saved;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0)
            return;
        // A failed restore leaves standard error quiet; there is nowhere left to tell it.
        _ = Dup2(_saved, StandardError);
        _ = Close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
