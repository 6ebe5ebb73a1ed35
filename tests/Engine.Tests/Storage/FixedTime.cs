namespace Volley.Engine.Tests.Storage;

/// <summary>A clock that always says the same time.</summary>
internal sealed class FixedTime(DateTime utcNow) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(utcNow, TimeSpan.Zero);
}
