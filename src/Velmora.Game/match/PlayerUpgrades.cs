using Velmora.Scripts.Game.Players;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>The upgrade panel (stand-in until the HUD lands): only what the match calls.</summary>
public class PlayerUpgrades : Singleton<PlayerUpgrades>
{
    public Upgrades? upgrades;
    public PlayerBase? player;

    public void Init(PlayerBase player)
    {
        this.player = player;
        upgrades = player.upgrades;
    }

    public void SetAffordableUpgrades() { }
}
