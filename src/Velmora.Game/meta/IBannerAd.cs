namespace Velmora.Scripts.Menu;

/// <summary>
/// The menu's banner advertisement, as the menu sees it. The advertising side puts a component with this
/// interface on the ad manager's object; until one is there the menu's requests do nothing.
/// </summary>
public interface IBannerAd
{
    void ShowBannerAd();
    void HideBannerAd();
}
