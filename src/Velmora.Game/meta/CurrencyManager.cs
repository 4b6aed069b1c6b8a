using System.Globalization;
using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Util.Singleton;

/// <summary>Owns the persistent gold balance. Gold starts at 25 on a first run.</summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>
{
    /// <summary>Gold a first run starts with.</summary>
    public const int StartingGold = 25;

    public Currency GoldCurrency { get; private set; } = null!;
    public Texture2D? goldSprite;
    public Texture2D? adSprite;

    protected override void OnRegistered() => GoldCurrency = new Currency(StartingGold, CurrencyType.COINS);

    public void AddGold(int n) => GoldCurrency.AddCurrencyValue(n);

    /// <summary>The game has no gem balance.</summary>
    public void AddGem(int n) { }

    public Currency GetCurrencyByType(CurrencyType type) =>
        type == CurrencyType.COINS ? GoldCurrency : throw new ArgumentOutOfRangeException(nameof(type));

    public Texture2D? GetIconByType(CurrencyType type) => type switch
    {
        CurrencyType.COINS => goldSprite,
        CurrencyType.ADS => adSprite,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public string GetCoinsString() => GetSuffix(GoldCurrency.Value);

    private static readonly string[] Suffixes = ["", "K", "M", "B", "T", "Qa", "Qi", "S"];

    /// <summary>Short form of a count for coin displays: 9999 stays, 10000 reads 10.0K, 1234567 reads 1.23M; digits are cut, never rounded.</summary>
    public static string GetSuffix(long num)
    {
        var s = num.ToString(CultureInfo.InvariantCulture);
        if (num <= 9999) return s;
        int len = s.Length;
        int group = (len - 1) / 3;
        var suffix = group < Suffixes.Length ? Suffixes[group] : "";
        return (len % 3) switch
        {
            0 => string.Concat(s.AsSpan(0, 3), suffix),
            1 => string.Concat(s.AsSpan(0, 1), ".", s.AsSpan(1, 2), suffix),
            _ => string.Concat(s.AsSpan(0, 2), ".", s.AsSpan(2, 1), suffix),
        };
    }
}
