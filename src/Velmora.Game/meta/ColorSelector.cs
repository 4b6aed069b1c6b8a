using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Scripts.Menu;

/// <summary>The colour pairs of all players and the human's choice among them (stored under "COLOR_IDX").</summary>
public sealed class ColorSelector : Singleton<ColorSelector>
{
    /// <summary>
    /// Eleven pairs, enough for the largest campaign board: a soft tile colour and a strong unit colour of one hue.
    /// The palette the player chose in the settings (standard, or safe for colour-vision deficiencies) decides which.
    /// </summary>
    public static PlayerColors[] DefaultColorPairs() =>
        World.CurrentOrNull is { } world && Shell.GameSettings.Palette.Get(world.Settings) == (int)Shell.PaletteChoice.ColourVisionSafe
            ? ColourVisionSafePairs()
            : StandardPairs();

    /// <summary>
    /// Chosen by tools/palette/choose.py so every tile colour stands apart from every other and from the board
    /// (smallest CIEDE2000 22.1 between tiles, 18.6 against the board, 18.6 between unit colours), none grey; the
    /// human's default blue first.
    /// </summary>
    public static PlayerColors[] StandardPairs() =>
    [
        Pair(0x66A2F6, 0x046FC1), // blue
        Pair(0xDDD64B, 0xAEAB02), // yellow
        Pair(0xF95864, 0xBE0234), // red
        Pair(0xB175EA, 0x7825D3), // purple
        Pair(0x1FA28F, 0x126155), // teal
        Pair(0x57E3FA, 0x348896), // sky
        Pair(0xB48A21, 0x6C5213), // ochre
        Pair(0x3DED9B, 0x248E5D), // mint
        Pair(0x63A122, 0x3B6014), // green
        Pair(0xFDA7D1, 0xD45B9C), // pink
        Pair(0xFAB089, 0xCA6D39), // apricot
    ];

    /// <summary>
    /// The same chosen also under simulated deuteranopia and protanopia: at least 8.7 CIEDE2000 apart in all three
    /// views (the standard pairs fall to 2.5 there).
    /// </summary>
    public static PlayerColors[] ColourVisionSafePairs() =>
    [
        Pair(0x66A2F6, 0x046FC1),
        Pair(0xF5CE49, 0xC5A300),
        Pair(0x46A265, 0x00783C),
        Pair(0x59E5ED, 0x06B8C0),
        Pair(0xCE7692, 0xA5255C),
        Pair(0x01A296, 0x00615A),
        Pair(0xE15FC3, 0xB60A99),
        Pair(0xCEAE41, 0xA08401),
        Pair(0x58CEFD, 0x02A2CF),
        Pair(0xAB8E1F, 0x665512),
        Pair(0xF98EC4, 0xD33491),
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
