namespace Volley.Engine.Storage;

/// <summary>An open file being written by <see cref="IFileSystem"/>. Every write reaches the operating system at once (no buffering in the process).</summary>
public interface IFileWriter : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Forces everything written so far onto the storage device (fsync).</summary>
    void FlushToDisk();
}
