using System.Diagnostics;

/// <summary>Debug switches: a log call and a debugger break, both guarded by <see cref="useDebug"/>.</summary>
public static class GMTools
{
    /// <summary>Enables <see cref="Log"/> and <see cref="Break"/>.</summary>
    public static bool useDebug = true;

    /// <summary>
    /// The log written to; when unset, the log of the world that is running the current frame.
    /// With neither, lines go to standard error, as the engine does for code outside a frame.
    /// </summary>
    public static Volley.Engine.Diagnostics.Log? Target { get; set; }

    /// <summary>Writes <paramref name="message"/> to the engine's log when <see cref="useDebug"/> is set.</summary>
    public static void Log(object? message)
    {
        if (!useDebug)
            return;
        var text = message?.ToString() ?? "null";
        var log = Target ?? Volley.Engine.Diagnostics.Log.Ambient;
        if (log != null)
            log.Info(text);
        else
            Console.Error.WriteLine(text);
    }

    /// <summary>Pauses in an attached debugger when <see cref="useDebug"/> is set; without a debugger nothing happens.</summary>
    public static void Break()
    {
        if (useDebug && Debugger.IsAttached)
            Debugger.Break();
    }
}
