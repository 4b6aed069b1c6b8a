using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// The skin lists players wear at match start. For now the shop offers only the default skins, so the
/// selection is always entry 0; the shop fills the lists and the selection keys in later.
/// </summary>
public sealed class SkinManager : Singleton<SkinManager>
{
    public CubeSkin[] cubeSkins = [];
    public UnitSkin[] unitSkins = [];

    public CubeSkin GetActiveCubeSkin() => FindSelected(cubeSkins, "SELECTED_CUBE_SKIN");
    public UnitSkin GetActiveUnitSkin() => FindSelected(unitSkins, "SELECTED_UNIT_SKIN");
    public CubeSkin[] GetAllCubeSkins() => cubeSkins;
    public UnitSkin[] GetAllUnitSkins() => unitSkins;

    private T FindSelected<T>(T[] skins, string key) where T : SkinBase
    {
        int selected = World.Settings.GetInt(key, 0);
        foreach (var s in skins)
            if (s.id == selected) return s;
        return skins[0];
    }
}
