namespace Velmora;

/// <summary>One in-match upgrade of a player: a level, its effect, the price of the next level and its labels.</summary>
public interface IUpgradeable
{
    int Level { get; set; }
    float Value { get; }
    bool Upgrade();
    int GetUpgradeCost();
    string GetName();
    string GetValueString();
}
