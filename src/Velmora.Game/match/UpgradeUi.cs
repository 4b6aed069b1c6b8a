using Velmora.Engine;

namespace Velmora;

/// <summary>The labels and the buy button of one row of the upgrade panel.</summary>
public sealed class UpgradeUi
{
    public Text? nameText;
    public Text? costText;
    public Text? levelText;
    /// <summary>The upgrade's effect ("x2"); a row may have none.</summary>
    public Text? value;
    public Button? button;
}
