namespace Velmora.Engine.Tests.Storage;

/// <summary>A clock that stands still until a test moves it, so file names, stamps and retries are predictable.</summary>
public sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public static readonly DateTimeOffset Evening = new(2026, 12, 23, 21, 15, 0, TimeSpan.Zero);

    private DateTimeOffset now = now;

    public FixedTimeProvider() : this(Evening) { }

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
