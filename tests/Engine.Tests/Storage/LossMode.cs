namespace Volley.Engine.Tests.Storage;

/// <summary>What a power cut does to data written but not yet forced to disk.</summary>
public enum LossMode
{
    Dropped,
    Truncated,
    ZeroFilled,
}
