using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// Switches the menu's pages. A switch needs a second of physics time since the last one. After a switch the
/// only divider shown is the one of the tab just before the current tab (dividers sit on a tab's right edge,
/// so none shows beside the highlighted tab); the last tab's divider is never touched.
/// </summary>
public sealed class TabManager : Component
{
    public const float TransitionInterval = 1f;

    public TabGroup[] tabGroups = [];
    public TabGroup? defaultTab;
    private TabGroup? _currentTabGroup;
    private float _transitionTimer;

    public TabGroup? Current => _currentTabGroup;

    protected override void OnStart() => _currentTabGroup = defaultTab;

    protected override void OnFixedUpdate() => _transitionTimer += Time.fixedDeltaTime;

    /// <summary>True when the switch happened.</summary>
    public bool ActivateTab(TabGroup group)
    {
        if (group == _currentTabGroup || _transitionTimer < TransitionInterval) return false;
        _transitionTimer = 0f;
        _currentTabGroup?.Deactivate();
        group.Activate();
        _currentTabGroup = group;
        for (int i = 0; i < tabGroups.Length - 1; i++)
        {
            var tab = tabGroups[i];
            if (tab == _currentTabGroup) tab.EnableDivider(false);
            else tab.EnableDivider(tabGroups[i + 1] == _currentTabGroup);
        }
        return true;
    }
}
