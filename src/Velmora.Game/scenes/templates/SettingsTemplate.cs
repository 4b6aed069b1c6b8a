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
    public const float RowHeight = 58f;
    public const float RowWidth = 640f;
    /// <summary>Most rows in one column; more flow into two columns of <see cref="TwoColumnRowWidth"/>.</summary>
    public const int MaxRowsInOneColumn = 8;
    public const float TwoColumnRowWidth = 560f;
    public const float ColumnGap = 24f;
    public static readonly Vec2 ControlSize = new(230f, 46f);
    public static readonly Rgba OnColor = UiKit.ButtonColor;
    public static readonly Rgba OffColor = new(0.42f, 0.46f, 0.58f, 1f);
    public static readonly Rgba DangerColor = new(0.86f, 0.27f, 0.24f, 1f);

    public static IReadOnlyList<SettingsRow> Rows { get; } =
    [
        new("settings-volume", "Volume", (rt, v) => VolumeControl(rt, v, GameSettings.Volume, "settings-volume", showMute: true)),
        new("settings-music", "Music", (rt, v) => VolumeControl(rt, v, GameSettings.Music, "settings-music")),
        new("settings-effects", "Sound effects", (rt, v) => VolumeControl(rt, v, GameSettings.Effects, "settings-effects")),
        new("settings-mute", "Mute", (rt, v) => Toggle(rt, v, GameSettings.Muted, "Muted", "Sound on", on => SoundSettings.Set(v.World, GameSettings.Muted, on ? 1 : 0))),
        new("settings-mute-background", "Silent in the background", (rt, v) => Toggle(rt, v, GameSettings.MuteInBackground, "On", "Off", on => SoundSettings.Set(v.World, GameSettings.MuteInBackground, on ? 1 : 0))),
        new("settings-fullscreen", "Fullscreen (F11)", (rt, v) => Toggle(rt, v, GameSettings.Fullscreen, "On", "Off", on => DesktopShell.Instance?.SetFullscreen(on))),
        new("settings-msaa", "Smooth edges", (rt, v) => Choice(rt, v, GameSettings.Multisampling, ["Auto", "On", "Off"], "at next start")),
        new("settings-palette", "Colours", (rt, v) => Choice(rt, v, GameSettings.Palette, ["Standard", "Colour-vision safe"], null)),
        new("settings-edge-pan", "Move view at screen edge", (rt, v) => Toggle(rt, v, GameSettings.EdgePan, "On", "Off")),
        new("settings-difficulty", "Difficulty", (rt, v) => Choice(rt, v, GameSettings.Difficulty, DifficultyNames.Display, "next match")),
        new("settings-visual-effects", "Pops, shake and confetti", (rt, v) => Toggle(rt, v, GameSettings.VisualEffects, "On", "Off")),
        new("settings-keys", "Keys", KeysControl),
        new("settings-interface-size", "Interface size", InterfaceSizeControl),
        new("settings-reset", "Progress", ResetControl),
    ];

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

    /// <summary>A button whose caption shows the setting's state; a click switches it.</summary>
    private static void Toggle(RectTransform rt, SettingsView view, IntSetting setting, string on, string off, Action<bool>? apply = null)
    {
        var button = UiKit.Button(rt, off, OffColor, 24f);
        var caption = rt.SceneObject.GetComponentInChildren<Text>()!;
        var face = rt.SceneObject.GetComponent<Image>()!;
        button.onClick.AddListener(() =>
        {
            bool now = !setting.On(view.World.Settings);
            if (apply is not null) apply(now);
            else setting.Set(view.World.Settings, now ? 1 : 0);
            view.Refresh();
        });
        view.Add(() =>
        {
            bool isOn = setting.On(view.World.Settings);
            caption.text = isOn ? on : off;
            face.color = isOn ? OnColor : OffColor;
        });
    }

    /// <summary>A button that steps through the choices; <paramref name="note"/> says when the choice takes effect.</summary>
    private static void Choice(RectTransform rt, SettingsView view, IntSetting setting, string[] names, string? note)
    {
        var button = UiKit.Button(rt, names[0], UiKit.CardColor, 22f);
        var caption = rt.SceneObject.GetComponentInChildren<Text>()!;
        caption.shrinkToFit = true;
        button.onClick.AddListener(() =>
        {
            setting.Set(view.World.Settings, (setting.Get(view.World.Settings) + 1) % names.Length);
            view.Refresh();
        });
        if (note is not null)
            UiKit.Label(UiKit.Element(rt.Transform, "Note", new Vec2(0f, 0.5f), new Vec2(1f, 0.5f), new Vec2(-10f, 0f), new Vec2(130f, 30f)), note, 16f, TextAnchor.MiddleRight, bold: false, colour: UiKit.MutedTextColor);
        view.Add(() => caption.text = names[Math.Clamp(setting.Get(view.World.Settings), 0, names.Length - 1)]);
    }

    /// <summary>Minus, the volume in percent, plus: ten percent a click, heard at once. The master row also says when all is muted.</summary>
    private static void VolumeControl(RectTransform rt, SettingsView view, IntSetting setting, string name, bool showMute = false)
    {
        var down = UiKit.Button(UiKit.Element(rt.Transform, name + "-down", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), Vec2.Zero, new Vec2(54f, 46f)), "-", UiKit.CardColor, 30f);
        var up = UiKit.Button(UiKit.Element(rt.Transform, name + "-up", new Vec2(1f, 0.5f), new Vec2(1f, 0.5f), Vec2.Zero, new Vec2(54f, 46f)), "+", UiKit.CardColor, 30f);
        var bar = UiKit.Bar(UiKit.Element(rt.Transform, "Level", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 8f), new Vec2(ControlSize.X - 130f, 12f)), UiKit.BarFillColor);
        var value = UiKit.Label(UiKit.Element(rt.Transform, "Value", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, -12f), new Vec2(100f, 22f)), "", 18f);
        void Step(int by)
        {
            var store = view.World.Settings;
            SoundSettings.Set(view.World, setting, (setting.Get(store) + by) / 10 * 10);
            view.Refresh();
        }
        down.onClick.AddListener(() => Step(-10));
        up.onClick.AddListener(() => Step(10));
        view.Add(() =>
        {
            var store = view.World.Settings;
            int v = setting.Get(store);
            bar.value = v / 100f;
            value.text = showMute && GameSettings.Muted.On(store) ? "muted" : v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        });
    }

    /// <summary>The size choice, with a note when the window has no room for the size chosen (it is then drawn as large as fits).</summary>
    private static void InterfaceSizeControl(RectTransform rt, SettingsView view)
    {
        Choice(rt, view, GameSettings.InterfaceSize, InterfaceSize.Names, null);
        var note = UiKit.Label(UiKit.Element(rt.Transform, "Note", new Vec2(0f, 0.5f), new Vec2(1f, 0.5f), new Vec2(-10f, 0f), new Vec2(130f, 30f)), "", 16f, TextAnchor.MiddleRight, bold: false, colour: UiKit.MutedTextColor);
        note.shrinkToFit = true;
        view.Add(() => note.text = InterfaceSize.RoomNote(view.World, rt.Canvas));
    }

    private static void KeysControl(RectTransform rt, SettingsView view)
    {
        var button = UiKit.Button(rt, "Change keys", UiKit.CardColor, 22f);
        button.onClick.AddListener(() => view.keys?.Open());
    }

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
