using Velmora.Engine;

namespace Velmora.Scripts.Game.Player.UpgradeCards;

/// <summary>A card described as data, kept for levelled cards; the cards on screen take their texts from their spells.</summary>
public sealed class UpgradeCardData
{
    public string id = "";
    public string displayName = "";
    /// <summary>One text per card level.</summary>
    public string[] description = [];
    public int maxLevel;
    public CardRarity rarity;
    public Texture2D? icon;
    public Vec2 iconPosition;
    public Vec2 iconRectSize;
    public Texture2D? backgroundIcon;
}
