/*
 * Builds the key table as a hidden panel stretched over the settings card and hands it to the
 * settings view. Build adds the KeyBindingsView first, so that the row buttons can call it, then
 * fills in the captions, first focus and message line as those controls come into being. The view
 * and the row loop share one captions array, indexed in the order of KeyBindings.All. After that,
 * control runs from button clicks into the view: Listen for a row, ResetAll and Close at the
 * bottom.
 */
using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The keys table over the settings card: every match action with its key on a button (named "keys-" and the action
/// in lower case, "keys-spell1"), a line for what happened, "Reset keys" and "Back".
/// </summary>
public static class KeyBindingsTemplate
{
    public const float RowHeight = 40f;
    public static readonly Vec2 KeyButtonSize = new(130f, 32f);
    public static readonly Rgba BackgroundColor = new(0.07f, 0.09f, 0.17f, 1f);

    /// <summary>The script name of an action's key button.</summary>
    public static string ButtonName(MatchAction action) => "keys-" + action.ToString().ToLowerInvariant();

    public static KeyBindingsView Build(Transform card, SettingsView settings)
    {
        var dim = RectTransform.Create("Keys Table", card).Stretch();
        UiKit.Panel(dim, BackgroundColor, 26f);
        dim.SceneObject.AddComponent<FocusScope>(s => s.trap = true);
        UiKit.Label(UiKit.Element(dim.Transform, "Heading", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -12f), new Vec2(600f, 46f)), "Keys", 34f);

        var rows = KeyBindings.All;
        // Rounds up, so an odd count puts the extra row on the left: 13 rows give 7 and 6. With no
        // rows this is 0, but the loop that divides by it does not run.
        int perColumn = (rows.Count + 1) / 2;
        var captions = new Text?[rows.Count];
        // The view holds this same array, so entries written in the loop below reach it; replacing
        // the array later would cut that link.
        var view = dim.SceneObject.AddComponent<KeyBindingsView>(v => { v.panel = dim.SceneObject; v.captions = captions; });
        float columnWidth = 520f;
        Button? first = null;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            int column = i / perColumn, line = i % perColumn;
            // Centres the two columns about the middle: column 0 lands at -272, column 1 at +272,
            // leaving 24 units between them.
            float x = (column - 0.5f) * (columnWidth + 24f);
            var rowRt = UiKit.Element(dim.Transform, "Keys Row " + i, new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(x, -66f - line * RowHeight), new Vec2(columnWidth, RowHeight - 6f));
            UiKit.Panel(rowRt, new Rgba(1f, 1f, 1f, line % 2 == 0 ? 0.06f : 0.02f), 12f, blocksPointer: false);
            var label = UiKit.Label(UiKit.Element(rowRt.Transform, "Label", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(16f, 0f), new Vec2(columnWidth - KeyButtonSize.X - 40f, 34f)), row.Caption, 22f, TextAnchor.MiddleLeft, bold: false);
            label.shrinkToFit = true;
            var buttonRt = UiKit.Element(rowRt.Transform, ButtonName(row.Action), new Vec2(1f, 0.5f), new Vec2(1f, 0.5f), new Vec2(-6f, 0f), KeyButtonSize);
            // The caption starts as the default key's name, whatever key is bound now.
            var button = UiKit.Button(buttonRt, KeyBindings.KeyName(row.Default), UiKit.CardColor, 22f);
            captions[i] = buttonRt.SceneObject.GetComponentInChildren<Text>();
            var action = row.Action;
            button.onClick.AddListener(() => view.Listen(action));
            first ??= button;
        }
        // Set after the loop because the scope was added before any button existed; it stays null
        // when there are no rows.
        dim.SceneObject.GetComponent<FocusScope>()!.first = first;

        var message = UiKit.Label(UiKit.Element(dim.Transform, "keys-message", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(0f, 76f), new Vec2(1000f, 30f)), "", 20f, bold: false, colour: KeyBindingsView.HintColor);
        message.shrinkToFit = true;
        view.message = message;
        var reset = UiKit.Button(UiKit.Element(dim.Transform, "keys-reset", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(-130f, 14f), new Vec2(230f, 54f)), "Reset keys", SettingsTemplate.DangerColor, 24f);
        var back = UiKit.Button(UiKit.Element(dim.Transform, "keys-back", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(130f, 14f), new Vec2(230f, 54f)), "Back", UiKit.ButtonColor, 24f);
        reset.onClick.AddListener(view.ResetAll);
        back.onClick.AddListener(view.Close);
        EscapeCloses.Mark(dim.SceneObject, view.Back);
        dim.SceneObject.SetActive(false);
        settings.keys = view;
        return view;
    }
}
