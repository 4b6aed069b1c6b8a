using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Scenes.Templates;

/// <summary>
/// One row of the settings page: its control's script name, the label on the left, and the builder of the control
/// on the right (it gets the row's control area and the view that refreshes it).
/// </summary>
public sealed record SettingsRow(string Name, string Label, Action<RectTransform, SettingsView> Build);

/// <summary>
/// The settings page: a card of rows, the same in the menu's Settings tab and in the pause panel. Another part of
/// the game adds its row with one line in <see cref="Rows"/>.
/// </summary>
public static class SettingsTemplate
{
    /// <summary>
    /// Distance from one row to the next; the row itself is drawn 8 units lower, which leaves the
    /// gap.
    /// </summary>
    public const float RowHeight = 58f;
    public const float RowWidth = 640f;
    /// <summary>Most rows in one column; more flow into two columns of <see cref="TwoColumnRowWidth"/>.</summary>
    public const int MaxRowsInOneColumn = 8;
    public const float TwoColumnRowWidth = 560f;
    public const float ColumnGap = 24f;
    /// <summary>
    /// Area each control gets at the right of its row. The label's width is what remains: 560 - 230
    /// - 40 = 290 in two columns, 370 in one.
    /// </summary>
    public static readonly Vec2 ControlSize = new(230f, 46f);
    public static readonly Rgba OnColor = UiKit.ButtonColor;
    public static readonly Rgba OffColor = new(0.42f, 0.46f, 0.58f, 1f);
    public static readonly Rgba DangerColor = new(0.86f, 0.27f, 0.24f, 1f);

    /// <summary>A row for each setting on the page, in the settings' order, and the page's own rows that store nothing:
    /// the keys beside the other controls, the reset last.</summary>
    public static IReadOnlyList<SettingsRow> Rows { get; } = PageRows();

    private static List<SettingsRow> PageRows()
    {
        var rows = GameSettings.All.Where(s => s.OnPage).Select(s => new SettingsRow(s.Name, s.Caption, (rt, v) => Control(rt, v, s))).ToList();
        int keys = rows.FindIndex(r => r.Name == GameSettings.InterfaceSize.Name);
        rows.Insert(keys < 0 ? rows.Count : keys, new("settings-keys", "Keys", KeysControl));
        rows.Add(new("settings-reset", "Progress", ResetControl));
        return rows;
    }

    /// <summary>Builds the settings card under <paramref name="parent"/>, centred; returns its view. <paramref name="footer"/> is
    /// room at the card's bottom for a caller's buttons (the pause panel's Back), so they sit on the card, not off it.</summary>
    public static SettingsView Build(Transform parent, string name = "Settings", float footer = 0f)
    {
        // Past one column's worth the rows flow into two narrower columns, so the card fits between the menu's bars.
        int columns = Rows.Count > MaxRowsInOneColumn ? 2 : 1;
        int perColumn = (Rows.Count + columns - 1) / columns;
        float rowWidth = columns == 1 ? RowWidth : TwoColumnRowWidth;
        float width = columns * rowWidth + (columns - 1) * ColumnGap;
        float height = perColumn * RowHeight + 96f + footer;
        var card = UiKit.Element(parent, name, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(width + 48f, height));
        var box = UiKit.Box(card, new Rgba(0.12f, 0.15f, 0.27f, 0.97f), 26f);
        box.outlineColor = UiKit.PanelRim;
        box.outlineWidth = 2f;
        UiKit.Label(UiKit.Element(card.Transform, "Heading", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -16f), new Vec2(RowWidth, 52f)), "Settings", 38f);
        var view = card.SceneObject.AddComponent<SettingsView>();
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            int column = i / perColumn, line = i % perColumn;
            float x = (column - (columns - 1) * 0.5f) * (rowWidth + ColumnGap);
            var rowRt = UiKit.Element(card.Transform, "Row " + row.Name, new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(x, -80f - line * RowHeight), new Vec2(rowWidth, RowHeight - 8f));
            UiKit.Panel(rowRt, new Rgba(1f, 1f, 1f, line % 2 == 0 ? 0.06f : 0.02f), 14f, blocksPointer: false);
            var label = UiKit.Label(UiKit.Element(rowRt.Transform, "Label", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(18f, 0f), new Vec2(rowWidth - ControlSize.X - 40f, 40f)), row.Label, 24f, TextAnchor.MiddleLeft);
            label.shrinkToFit = true;
            var control = UiKit.Element(rowRt.Transform, row.Name, new Vec2(1f, 0.5f), new Vec2(1f, 0.5f), new Vec2(-8f, 0f), ControlSize);
            row.Build(control, view);
        }
        view.confirm = ResetConfirm(card.Transform, view);
        KeyBindingsTemplate.Build(card.Transform, view);
        return view;
    }

    private static void Control(RectTransform rt, SettingsView view, IntSetting setting)
    {
        switch (setting.Control)
        {
            case SettingControl.Toggle: Toggle(rt, view, setting); break;
            case SettingControl.Choice: Choice(rt, view, setting); break;
            case SettingControl.Volume: VolumeControl(rt, view, setting); break;
            default: throw new ArgumentException($"{setting.Key} is not shown on the settings page", nameof(setting));
        }
    }

    /// <summary>A button whose caption shows the setting's state; a click switches it.</summary>
    private static void Toggle(RectTransform rt, SettingsView view, IntSetting setting)
    {
        var button = UiKit.Button(rt, setting.Choices[0], OffColor, 24f);
        var caption = rt.SceneObject.GetComponentInChildren<Text>()!;
        var face = rt.SceneObject.GetComponent<Image>()!;
        button.onClick.AddListener(() =>
        {
            setting.Change(view.World, setting.On(view.World.Settings) ? 0 : 1);
            view.Refresh();
        });
        view.Add(() =>
        {
            caption.text = setting.Shown(view.World.Settings);
            face.color = setting.On(view.World.Settings) ? OnColor : OffColor;
        });
    }

    /// <summary>A button that steps through the choices, with the setting's note (when a choice takes effect) beside it.</summary>
    private static void Choice(RectTransform rt, SettingsView view, IntSetting setting)
    {
        var button = UiKit.Button(rt, setting.Choices[0], UiKit.CardColor, 22f);
        var caption = rt.SceneObject.GetComponentInChildren<Text>()!;
        caption.shrinkToFit = true;
        button.onClick.AddListener(() =>
        {
            int v = setting.Get(view.World.Settings);
            setting.Change(view.World, v >= setting.Max ? setting.Min : v + 1);
            view.Refresh();
        });
        if (setting.Note is not null || setting.LiveNote is not null)
        {
            var note = UiKit.Label(UiKit.Element(rt.Transform, "Note", new Vec2(0f, 0.5f), new Vec2(1f, 0.5f), new Vec2(-10f, 0f), new Vec2(130f, 30f)), setting.Note ?? "", 16f, TextAnchor.MiddleRight, bold: false, colour: UiKit.MutedTextColor);
            if (setting.LiveNote is { } live)
            {
                note.shrinkToFit = true;
                view.Add(() => note.text = live(view.World, rt.Canvas));
            }
        }
        view.Add(() => caption.text = setting.Shown(view.World.Settings));
    }

    /// <summary>Minus, the volume in percent, plus: ten percent a click, heard at once. The master row also says when all is muted.</summary>
    private static void VolumeControl(RectTransform rt, SettingsView view, IntSetting setting)
    {
        string name = setting.Name;
        var down = UiKit.Button(UiKit.Element(rt.Transform, name + "-down", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), Vec2.Zero, new Vec2(54f, 46f)), "-", UiKit.CardColor, 30f);
        var up = UiKit.Button(UiKit.Element(rt.Transform, name + "-up", new Vec2(1f, 0.5f), new Vec2(1f, 0.5f), Vec2.Zero, new Vec2(54f, 46f)), "+", UiKit.CardColor, 30f);
        var bar = UiKit.Bar(UiKit.Element(rt.Transform, "Level", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 8f), new Vec2(ControlSize.X - 130f, 12f)), UiKit.BarFillColor);
        var value = UiKit.Label(UiKit.Element(rt.Transform, "Value", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, -12f), new Vec2(100f, 22f)), "", 18f);
        void Step(int by)
        {
            setting.Change(view.World, (setting.Get(view.World.Settings) + by) / 10 * 10);
            view.Refresh();
        }
        down.onClick.AddListener(() => Step(-10));
        up.onClick.AddListener(() => Step(10));
        view.Add(() =>
        {
            var store = view.World.Settings;
            int v = setting.Get(store);
            bar.value = v / 100f;
            value.text = setting.ShowsMute && GameSettings.Muted.On(store) ? "muted" : v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        });
    }

    private static void KeysControl(RectTransform rt, SettingsView view)
    {
        var button = UiKit.Button(rt, "Change keys", UiKit.CardColor, 22f);
        button.onClick.AddListener(() => view.keys?.Open());
    }

    /// <summary>
    /// Opens the question and resets nothing itself. Its look depends on no setting, so it
    /// registers no callback.
    /// </summary>
    private static void ResetControl(RectTransform rt, SettingsView view)
    {
        var button = UiKit.Button(rt, "Reset progress", DangerColor, 22f);
        button.onClick.AddListener(() => view.AskReset());
    }

    /// <summary>The question before a reset, over the card: what happens, and two buttons.</summary>
    private static SceneObject ResetConfirm(Transform card, SettingsView view)
    {
        var dim = RectTransform.Create("Reset Confirm", card).Stretch();
        UiKit.Panel(dim, new Rgba(0.05f, 0.06f, 0.12f, 0.92f), 26f);
        UiKit.Label(UiKit.Element(dim.Transform, "Question", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 90f), new Vec2(RowWidth - 40f, 50f)), "Start over from the beginning?", 32f);
        var text = UiKit.Label(UiKit.Element(dim.Transform, "Explain", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 20f), new Vec2(RowWidth - 60f, 80f)),
            "Your gold, campaign level and choices are set aside in a backup file, and the game starts fresh.", 22f, bold: false, colour: UiKit.MutedTextColor);
        text.wrap = true;
        var yes = UiKit.Button(UiKit.Element(dim.Transform, "settings-reset-confirm", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(-130f, -70f), new Vec2(220f, 64f)), "Reset", DangerColor, 28f);
        var no = UiKit.Button(UiKit.Element(dim.Transform, "settings-reset-cancel", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(130f, -70f), new Vec2(220f, 64f)), "Keep playing", UiKit.ButtonColor, 26f);
        yes.onClick.AddListener(view.ConfirmReset);
        no.onClick.AddListener(view.CancelReset);
        // Keys start on the safe answer.
        dim.SceneObject.AddComponent<FocusScope>(s => { s.trap = true; s.first = no; });
        Shell.EscapeCloses.Mark(dim.SceneObject, view.CancelReset);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}

/// <summary>The menu's Settings tab, and the question Escape asks in the menu.</summary>
public static class MenuSettingsPage
{
    /// <summary>
    /// The returned view is dropped here, since it lives on as a component of the card.
    /// </summary>
    public static void Fill(MenuPageContext context) => SettingsTemplate.Build(context.Page);

    /// <summary>The quit question over the whole menu (Escape opens it).</summary>
    public static QuitQuestion AddQuitQuestion(Transform menu)
    {
        var panel = HudTemplate.Dialog(menu, "Quit Question", "Quit?", PauseTemplate.TitleColor, new Vec2(520f, 300f), out var box, "Your progress is saved.");
        var question = menu.SceneObject.AddComponent<QuitQuestion>(q => q.panel = panel);
        // Drawn last, so Escape finds it on top; it dims the menu like the other dialogs.
        EscapeCloses.Mark(panel, question.Stay, dims: true);
        var quit = UiKit.Button(UiKit.Element(box, "quit-yes", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(-120f, 36f), new Vec2(210f, 66f)), "Quit", SettingsTemplate.DangerColor, 28f);
        var stay = UiKit.Button(UiKit.Element(box, "quit-no", new Vec2(0.5f, 0f), new Vec2(0.5f, 0f), new Vec2(120f, 36f), new Vec2(210f, 66f)), "Stay", UiKit.ButtonColor, 28f);
        quit.onClick.AddListener(question.Quit);
        stay.onClick.AddListener(question.Stay);
        // Keys and pads start on the answer that loses nothing.
        panel.GetComponent<FocusScope>()!.first = stay;
        return question;
    }
}
