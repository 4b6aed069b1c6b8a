using Velmora.Engine;

namespace Velmora;

/// <summary>The match HUD (stand-in until the HUD lands): only what the match calls.</summary>
public class GameUi : Component
{
    public PlayerUpgrades? playerUpgradesUi;
    public bool victoryShown;
    public bool defeatShown;
    public bool reviveInteractable;

    public void Init(int level, bool hideLevelText) { }
    public void SetPlayerCoins(int n) => playerUpgradesUi?.SetAffordableUpgrades();
    public void ActivateVictoryPanel() => victoryShown = true;
    public void ActivateDefeatPanel(bool withRevive) { defeatShown = true; reviveInteractable = withRevive; }
    public void DeactivateDefeatPanel() => defeatShown = false;
    public void SetLevelProgressionUi(float amount) { }
    public PlayerUpgrades? GetPlayerUpgradesUi() => playerUpgradesUi;
}
