using Velmora.Engine;

namespace Velmora;

/// <summary>The model a player's units carry.</summary>
public sealed class UnitSkin : SkinBase
{
    /// <summary>Template of the model placed inside every unit of the wearer.</summary>
    public Template<SceneObject>? skinObject;

    public override string GetSelectedKey() => StoreKeys.SelectedUnitSkin;
    public override string GetPurchasedKeyPrefix() => StoreKeys.UnitSkinPrefix;
    public Template<SceneObject>? GetSkin() => skinObject;

    public override void OnClick() => (skinManager ?? SkinManager.Instance)?.OnClickUnit(this);
}
