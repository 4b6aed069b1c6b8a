using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>One tab of the menu: the objects of its page, the mark that shows it is current, and its divider.</summary>
public sealed class TabGroup : Component
{
    public SceneObject[] objects = [];
    public Image? focusObject;
    public SceneObject? divider;

    public void Activate()
    {
        foreach (var o in objects)
            if (o.IsAlive()) o.SetActive(true);
        if (focusObject is not null) focusObject.Enabled = true;
    }

    public void Deactivate()
    {
        foreach (var o in objects)
            if (o.IsAlive()) o.SetActive(false);
        if (focusObject is not null) focusObject.Enabled = false;
    }

    public void EnableDivider(bool b)
    {
        if (divider.IsAlive()) divider.SetActive(b);
    }
}
