namespace Velmora;

public sealed partial class SkinManager
{
    // The buy button arrives with the menu's price button.
    private void SetupBuyButton(bool owned) { }
}
