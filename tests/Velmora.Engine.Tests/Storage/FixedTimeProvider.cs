namespace Velmora.Engine.Tests.Storage;

/// <summary>A clock that always answers the same instant, so file names and stamps are predictable.</summary>
public sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public static readonly DateTimeOffset Evening = new(2026, 12, 23, 21, 15, 0, TimeSpan.Zero);

    public FixedTimeProvider() : this(Evening) { }

    public override DateTimeOffset GetUtcNow() => now;
}
