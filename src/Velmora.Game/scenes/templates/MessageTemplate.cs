using Velmora.Engine;
using Velmora.Scripts.Util.Messages;
using PopupHandler = Velmora.Scripts.Util.Messages.MessageHandler;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The message overlays: the coloured message label of <see cref="MessageHandler"/> (one per scene that
/// shows messages), and the two popup boxes of the popup service.
/// </summary>
public static class MessageTemplate
{
    /// <summary>Messages draw over every other screen.</summary>
    public const int SortingOrder = 50;

    /// <summary>
    /// Where the coloured message sits: a little above the middle of the screen, narrow enough to stay clear
    /// of the ranking on the left and the upgrade cards on the right; long names shrink to fit.
    /// </summary>
    public static readonly Vec2 MessagePosition = new(0f, 40f);
    public static readonly Vec2 MessageSize = new(520f, 64f);
    public const float MessageFontSize = 30f;

    /// <summary>Popups sit above the coloured message, so both can be read at once.</summary>
    public static readonly Vec2 PopupPosition = new(0f, 100f);
    public static readonly Vec2 PopupSize = new(560f, 120f);
    public const float PopupFontSize = 28f;
    public static readonly Rgba ErrorTextColor = new(0.85f, 0.12f, 0.12f, 1f);
    public static readonly Rgba NormalTextColor = new(0.15f, 0.17f, 0.22f, 1f);

    public static readonly Template<MessageHandler> Coloured = new("Messages", root =>
    {
        UiKit.AddCanvas(root, SortingOrder);
        var back = UiKit.Element(root.Transform, "Background", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), MessagePosition, MessageSize);
        // Transparent between messages, and never in the pointer's way.
        var background = UiKit.Panel(back, Rgba.clear, MessageSize.Y * 0.5f, blocksPointer: false);
        var labelRt = RectTransform.Create("Message", back.Transform).Stretch();
        labelRt.SetSize(-36f, 0f);
        var label = UiKit.Label(labelRt, "", MessageFontSize);
        label.color = new Rgba(1f, 1f, 1f, 0f);
        label.shadowColor = Rgba.clear;
        label.shrinkToFit = true;
        return root.AddComponent<MessageHandler>(m =>
        {
            m.messageText = label;
            m.backgroundImage = background;
        });
    });

    public static readonly Template<PopupHandler> Popups = new("Popup Messages", root =>
    {
        UiKit.AddCanvas(root, SortingOrder + 1);
        var error = Popup(root.Transform, "Error Message", PopupPosition, ErrorTextColor);
        var normal = Popup(root.Transform, "Normal Message", PopupPosition, NormalTextColor);
        return root.AddComponent<PopupHandler>(h =>
        {
            h.errorMessage = error;
            h.normalMessage = normal;
        });
    });

    private static MessagePopup Popup(Transform parent, string name, Vec2 position, Rgba textColour)
    {
        var rt = UiKit.Element(parent, name, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), position, PopupSize);
        var box = UiKit.Panel(rt, Rgba.clear, blocksPointer: true);
        var inset = RectTransform.Create("Inset", rt.Transform).Stretch(4f);
        var frame = UiKit.Panel(inset, Rgba.clear, UiKit.Corner - 4f, blocksPointer: false);
        var label = UiKit.FillLabel(rt.Transform, "Message", "", PopupFontSize);
        label.color = new Rgba(1f, 1f, 1f, 0f);
        label.shadowColor = Rgba.clear;
        label.wrap = true;
        var popup = rt.SceneObject.AddComponent<MessagePopup>(p =>
        {
            p.messageText = label;
            p.images = [box, frame];
            p.textNormalColor = textColour;
        });
        rt.SceneObject.SetActive(false);
        return popup;
    }
}
