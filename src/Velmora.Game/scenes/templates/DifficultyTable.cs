using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// Upper bounds of the favourite-upgrade draw in [0, 100): below <see cref="None"/> a computer player has no
/// favourite, below <see cref="UnitCount"/> it favours unit count, below <see cref="UnitSpeed"/> unit speed,
/// and coin bonus from there on. Unit power is never a favourite.
/// </summary>
public readonly record struct FocusThresholds(int None, int UnitCount, int UnitSpeed)
{
    /// <summary>33 % none, 27 % unit count, 20 % unit speed, 20 % coin bonus.</summary>
    public static readonly FocusThresholds Standard = new(33, 60, 80);
}

/// <summary>What a difficulty sets on every computer player before it starts.</summary>
/// <param name="TimeToActRange">Bounds of its act period in seconds: how often it shops.</param>
/// <param name="Focus">How its favourite upgrade is drawn.</param>
/// <param name="CoinMultiplierRange">Bounds of its income factor on every cube it takes.</param>
public sealed record AiTuning(Vec2 TimeToActRange, FocusThresholds Focus, Vec2 CoinMultiplierRange);

/// <summary>
/// The computer players' tuning per difficulty. Normal is the game as it has always played; Easy and Hard
/// were tuned with `velmora simulate --difficulty` so the autopilot's win rate falls from Easy to Normal to
/// Hard at campaign levels 0, 10 and 30.
/// </summary>
public static class DifficultyTable
{
    /// <summary>Normal: act every 2 to 7 s, the standard favourites, income ×1 to ×1.55.</summary>
    public static readonly AiTuning Normal = new(new Vec2(2f, 7f), FocusThresholds.Standard, new Vec2(1f, 1.55f));

    /// <summary>
    /// Easy: shops every 30 to 60 s, mostly for coins per cube (it grows rich slowly instead of fielding balls),
    /// and earns at most a tenth more per cube. The income factor stays at 1 or more: coins are whole, and a
    /// factor under 1 would pay nothing for a cube, leaving a computer player that never shops.
    /// </summary>
    public static readonly AiTuning Easy = new(new Vec2(30f, 60f), new FocusThresholds(0, 10, 20), new Vec2(1f, 1.1f));

    /// <summary>Hard: shops often, always has a favourite, and earns more per cube.</summary>
    public static readonly AiTuning Hard = new(new Vec2(1f, 4f), new FocusThresholds(0, 40, 70), new Vec2(1.4f, 2f));

    public static AiTuning For(Difficulty d) => d switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };
}
