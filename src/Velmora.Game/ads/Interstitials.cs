using Velmora.Engine;

namespace Velmora.Ads;

/// <summary>Shows an interstitial advertisement at the fixed check points when one is due.</summary>
public sealed class Interstitials : Component
{
    private bool _shouldShow;

    /// <summary>How many interstitials were shown; there is no service yet, so none ever falls due.</summary>
    public int ShownCount { get; private set; }

    /// <summary>Raised at every check point, due or not.</summary>
    public event Action? Checked;

    public void CheckInterstitial()
    {
        Checked?.Invoke();
        if (!_shouldShow) return;
        _shouldShow = false;
        ShownCount++;
    }
}
