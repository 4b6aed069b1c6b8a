using System.Globalization;
using Velmora.Engine;

namespace Velmora;

/// <summary>One row of the ranking: "1. Dopp   (12.3%)" in the player's colour, sliding left as its share grows.</summary>
public class RankingPanel : Component
{
    /// <summary>Local x of a row whose player holds nothing.</summary>
    public const float EmptyX = 170f;
    /// <summary>How far a row slides left at the largest shares.</summary>
    public const float SlideRange = 160f;

    public Text? nameText;
    /// <summary>The row's backdrop; it shows only while the row names a player.</summary>
    public Image? background;
    /// <summary>A dot in the player's colour at the start of the row.</summary>
    public Image? swatch;
    /// <summary>Alpha of the backdrop of a shown row.</summary>
    public float backgroundAlpha = 0.86f;

    public void SetPanel(int pos, string name, Rgba color, float conquerPercent)
    {
        if (nameText is not null)
        {
            // One decimal, the rest cut off, written without trailing zeros: 12.34 reads 12.3, 5 reads 5.
            float shown = (int)(conquerPercent * 10f) / 10f;
            nameText.text = pos.ToString(CultureInfo.InvariantCulture) + ". " + name
                + "   (" + shown.ToString(CultureInfo.InvariantCulture) + "%)";
            nameText.color = color;
        }
        // An empty row is fully transparent: backdrop and dot go with its label.
        if (background is not null) background.color = background.color.WithAlpha(color.a > 0f ? backgroundAlpha : 0f);
        if (swatch is not null) swatch.color = color;
        var lp = Transform.LocalPosition;
        float x = EmptyX - SlideRange * Math.Clamp(conquerPercent / 50f + 0.2f, 0f, 1f);
        Transform.LocalPosition = new Vec3(x, lp.Y, 0f);
    }
}
