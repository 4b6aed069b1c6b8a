using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The two lists of the Skins page, one shown at a time: the unit skins (the page opens on them, as the
/// shop opens on the selected unit skin) and the cube skins. Showing a list makes its selected skin the
/// shop's current one, so the preview follows the list in view.
/// </summary>
public sealed class SkinShopTabs : Component
{
    public SceneObject? unitList;
    public SceneObject? cubeList;
    public Image? unitTab;
    public Image? cubeTab;
    public Rgba focusColor = Rgba.white;
    public Rgba idleColor = Rgba.white;

    public bool ShowingCubes => cubeList is not null && cubeList.ActiveSelf;

    public void ShowUnits() => Show(cubes: false);
    public void ShowCubes() => Show(cubes: true);

    private void Show(bool cubes)
    {
        unitList?.SetActive(!cubes);
        cubeList?.SetActive(cubes);
        if (unitTab is not null) unitTab.color = cubes ? idleColor : focusColor;
        if (cubeTab is not null) cubeTab.color = cubes ? focusColor : idleColor;
        var shop = SkinManager.Instance;
        if (!shop.IsAlive()) return;
        if (cubes && shop.cubeSkins.Length > 0) shop.OnClickCube(shop.GetActiveCubeSkin());
        else if (!cubes && shop.unitSkins.Length > 0) shop.OnClickUnit(shop.GetActiveUnitSkin());
    }
}
