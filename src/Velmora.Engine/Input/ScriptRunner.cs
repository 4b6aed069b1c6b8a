namespace Velmora.Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> into a world through a <see cref="SimulatedInput"/>, so scripted
/// clicks and keys go through the same event system as a player's. The host calls <see cref="AfterFrame"/>
/// once after every frame (after drawing, where a screenshot can be taken): it clears the frame's input edges,
/// then applies the lines that have come due for the next frame. Lines are timed on the world's unscaled clock,
/// so a paused game does not hold the script back.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Frames a drag takes from press to release.</summary>
    public const int DragFrames = 12;

    private readonly InputScript script;
    private readonly Queue<ScriptLine> pending = new();
    private readonly List<UiItem> items = new();
    private readonly List<UiRaycastResult> hits = new();
    private int next;
    private ScriptLine? drag;
    private int dragStep;
    private readonly HashSet<Key> held = new();

    public ScriptRunner(InputScript script, SimulatedInput input)
    {
        this.script = script;
        Input = input;
    }

    public SimulatedInput Input { get; }

    /// <summary>Saves the frame just drawn to a PNG; null where there is no window (the lines are then skipped with a notice).</summary>
    public Func<string, bool>? TakeScreenshot { get; set; }

    /// <summary>Where notices go (skipped screenshots); the log when not set.</summary>
    public Action<string> Notice { get; set; } = line => Log.Warning(line);

    /// <summary>A quit line has run: the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Why the script stopped the run (a click on a control not on screen), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Screenshots that could not be written.</summary>
    public int FailedScreenshots { get; private set; }

    /// <summary>Every line has run.</summary>
    public bool Finished => next >= script.Lines.Count && pending.Count == 0 && drag is null;

    /// <summary>The run should end now: quit, an error, or every line done in a script that ends without quit is left to the host.</summary>
    public bool ShouldStop => QuitRequested || Error is not null;

    /// <summary>Ends this frame's input and starts the next one's; <paramref name="screenWidth"/> and height are the window's now.</summary>
    public void AfterFrame(World world, int screenWidth, int screenHeight)
    {
        Input.EndFrame();
        Input.ScreenWidth = screenWidth;
        Input.ScreenHeight = screenHeight;
        if (ShouldStop) return;
        double now = world.Clock.UnscaledTimeAsDouble;
        while (next < script.Lines.Count && script.Lines[next].Time <= now + 1e-9) pending.Enqueue(script.Lines[next++]);

        if (drag is not null)
        {
            StepDrag();
            return;
        }
        // Lines run in order; one that makes input for the next frame ends this frame's turn.
        while (pending.Count > 0 && !ShouldStop)
        {
            var line = pending.Dequeue();
            if (Run(world, line)) break;
        }
    }

    /// <summary>Runs one line; true when it used the next frame's input.</summary>
    private bool Run(World world, ScriptLine line)
    {
        switch (line.Action)
        {
            case ScriptAction.ClickNamed:
                var at = FindControl(world, line.Text, out var why);
                if (at is null)
                {
                    Error = $"script line {line.LineNumber}: {why}";
                    return false;
                }
                Click(at.Value);
                return true;
            case ScriptAction.ClickAt:
                Click(FromTopLeft(line.From));
                return true;
            case ScriptAction.Key:
                Input.PressKey(line.Key);
                Input.ReleaseKey(line.Key);
                // Pressed and let go within one frame: the edges stay, the key does not read as held.
                if (held.Contains(line.Key)) Input.PressKey(line.Key);
                return true;
            case ScriptAction.Down:
                held.Add(line.Key);
                Input.PressKey(line.Key);
                return false;
            case ScriptAction.Up:
                held.Remove(line.Key);
                Input.ReleaseKey(line.Key);
                return false;
            case ScriptAction.Drag:
                drag = line;
                dragStep = 0;
                StepDrag();
                return true;
            case ScriptAction.Pad:
                // All held in one frame, then let go: 'RB+A' reads as A pressed with RB down.
                foreach (var b in line.Pads!) Input.PressPad(b);
                foreach (var b in line.Pads!) Input.ReleasePad(b);
                return true;
            case ScriptAction.Stick:
                Input.SetPadAxis(PadAxis.LeftX, line.From.X);
                Input.SetPadAxis(PadAxis.LeftY, line.From.Y);
                return false;
            case ScriptAction.Wheel:
                Input.MouseScroll += line.Amount;
                return true;
            case ScriptAction.Type:
                Input.Type(line.Text);
                return true;
            case ScriptAction.Screenshot:
                if (TakeScreenshot is null) Notice($"script line {line.LineNumber}: screenshots need the window; '{line.Text}' is skipped in a headless run.");
                else if (!TakeScreenshot(line.Text)) FailedScreenshots++;
                return false;
            case ScriptAction.Quit:
                QuitRequested = true;
                return false;
            default:
                return false;
        }
    }

    private void Click(Vec2 at)
    {
        Input.MousePosition = at;
        Input.PressMouse(MouseButton.Left);
        Input.ReleaseMouse(MouseButton.Left);
    }

    private void StepDrag()
    {
        var d = drag!;
        var from = FromTopLeft(d.From);
        var to = FromTopLeft(d.To);
        if (dragStep == 0)
        {
            Input.MousePosition = from;
            Input.PressMouse(MouseButton.Left);
        }
        else
        {
            float t = MathF.Min(1f, dragStep / (float)DragFrames);
            Input.MousePosition = from + (to - from) * t;
            if (dragStep >= DragFrames + 1)
            {
                Input.ReleaseMouse(MouseButton.Left);
                drag = null;
                return;
            }
        }
        dragStep++;
    }

    private Vec2 FromTopLeft(Vec2 p) => new(p.X, Input.ScreenHeight - p.Y);

    /// <summary>
    /// The centre of the active control named <paramref name="name"/>, when it is on screen and nothing covers
    /// that point; null with the reason otherwise.
    /// </summary>
    public Vec2? FindControl(World world, string name, out string why)
    {
        int w = Input.ScreenWidth, h = Input.ScreenHeight;
        UiLayout.Build(world, w, h, items);
        Rect? found = null;
        SceneObject? control = null;
        foreach (var item in items)
        {
            var obj = item.graphic.SceneObject;
            if (obj.Name != name || !obj.ActiveInHierarchy) continue;
            var r = item.screenRect;
            var c = r.center;
            if (c.X < 0 || c.Y < 0 || c.X >= w || c.Y >= h) continue;
            found = r;
            control = obj;
            break;
        }
        items.Clear();
        if (found is null || control is null)
        {
            why = $"no control named '{name}' on screen";
            return null;
        }
        var centre = found.Value.center;
        var events = EventSystem.For(world);
        events.RaycastAll(centre, hits);
        if (hits.Count > 0 && !Reaches(hits[0].gameObject, control))
        {
            why = $"control '{name}' is on screen but '{hits[0].gameObject.Name}' covers it";
            return null;
        }
        why = "";
        return centre;
    }

    /// <summary>Whether a hit on <paramref name="hit"/> reaches <paramref name="control"/>: the control itself, a part of it, or the same button.</summary>
    private static bool Reaches(SceneObject hit, SceneObject control)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == control) return true;
        var s = hit.GetComponentInParent<Selectable>();
        return s is not null && s == control.GetComponentInParent<Selectable>();
    }
}
