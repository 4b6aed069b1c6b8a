using Velmora.Engine;

namespace Velmora;

/// <summary>One entry of the skin shop. The shop itself comes later; a match only needs the skin's data.</summary>
public abstract class SkinBase : Component
{
    public int id;
    public int cost;
    public int unlockWithRewardedAdNumber;
    public string skinName = "";

    public int GetId() => id;
    public int GetPrice() => cost;
    public abstract string GetSelectedKey();
    public abstract string GetPurchasedKeyPrefix();
}
