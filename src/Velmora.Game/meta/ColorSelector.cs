using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Scripts.Menu;

/// <summary>The colour pairs of all players and the human's choice among them (stored under "COLOR_IDX").</summary>
public sealed class ColorSelector : Singleton<ColorSelector>
{
    /// <summary>Eleven pairs, enough for the largest campaign board: a soft tile colour and a strong unit colour of one hue.</summary>
    public static PlayerColors[] DefaultColorPairs() =>
    [
        Pair(0x6FA8F5, 0x1E5BD8), // blue
        Pair(0xF28B82, 0xD32F2F), // red
        Pair(0x8FD694, 0x2E9E3E), // green
        Pair(0xFFE082, 0xF2A900), // yellow
        Pair(0xC5A3F0, 0x7B3FD1), // purple
        Pair(0xFFB27A, 0xE8620C), // orange
        Pair(0x86E3E8, 0x0D9AA6), // cyan
        Pair(0xF7A8D0, 0xD6338A), // pink
        Pair(0xD4EC8C, 0x86B41A), // lime
        Pair(0xD2B48C, 0x8A5A2B), // brown
        Pair(0xB8C4D6, 0x4A5A78), // slate
    ];

    private static PlayerColors Pair(int tile, int unit) => new(Hex(tile), Hex(unit));

    private static Rgba Hex(int rgb) => Rgba.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public const string Key = "COLOR_IDX";
    public const string SelectedEvent = "colorSelected";

    public PlayerColors[] PlayerColorsArray = DefaultColorPairs();
    private int selectedColorIdx;
    /// <summary>One picture per colour pair, shown by <see cref="colorImage"/> for the chosen one.</summary>
    public Texture2D[] sprites = [];
    public Image? colorImage;

    /// <summary>Raised after every change of the choice, with the new index.</summary>
    public event Action<int>? Changed;

    public int SelectedColorIdx
    {
        get => selectedColorIdx;
        private set
        {
            selectedColorIdx = value;
            World.Settings.SetInt(Key, value);
            if (colorImage is not null && value < sprites.Length) colorImage.sprite = sprites[value];
            Changed?.Invoke(value);
        }
    }

    // Read at creation rather than on the first frame: a match can start in the frame the selector is made.
    protected override void OnRegistered() => selectedColorIdx = Stored();

    // The first frame writes the choice back, so a first run stores its colour too.
    protected override void OnStart() => SelectedColorIdx = Stored();

    /// <summary>The stored choice; an index past the colour list (a damaged or older store) falls back to the first colour.</summary>
    private int Stored()
    {
        int idx = World.Settings.GetInt(Key, 0);
        if (idx >= 0 && idx < PlayerColorsArray.Length) return idx;
        Log.Warning($"The stored colour {idx} is not one of the {PlayerColorsArray.Length} colours; the first colour is used.");
        return 0;
    }

    public void SelectColor(int idx)
    {
        if (idx < 0 || idx >= PlayerColorsArray.Length) return;
        SelectedColorIdx = idx;
        World.Analytics.CustomEvent(SelectedEvent, new Dictionary<string, object?> { ["skin"] = idx.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }
}
