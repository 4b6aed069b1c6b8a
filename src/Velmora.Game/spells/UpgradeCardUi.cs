using Velmora.Engine;
using Velmora.Spells;

namespace Velmora.Scripts.Game.Player.UpgradeCards;

/// <summary>One card slot of the choice panel: shows the spell it offers and casts it when clicked.</summary>
public sealed class UpgradeCardUi : Component
{
    public Text? displayName;
    public Text? description;
    public Image? rarityImage;
    public Texture2D[] rarityImages = [];
    public Image? iconImage;
    public Image? backgroundImage;
    private Spell? _card;

    /// <summary>The spell this slot offers, or null before the first deal.</summary>
    public Spell? Card => _card;

    public void Init(Spell card)
    {
        _card = card;
        if (displayName.IsAlive()) displayName.text = card.displayName;
        if (description.IsAlive()) description.text = card.description;
        if (iconImage.IsAlive()) iconImage.sprite = card.icon;
    }

    /// <summary>Bound to the card's button.</summary>
    public void OnClick()
    {
        var manager = CardSelectionManager.Instance;
        if (manager.IsAlive() && _card.IsAlive()) manager.CloseCardSelection(_card);
    }
}
