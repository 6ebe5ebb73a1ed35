namespace Volley.Engine.Tests.Storage;

/// <summary>A test that needs Unix file kinds (named pipes); skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "needs named pipes in the file system (Unix)";
    }
}
