namespace Velmora.Engine;

public enum NavDirection { Up, Down, Left, Right }

/// <summary>
/// Keyboard and controller focus, one per world, run by the event system after the pointer each frame.
/// One control holds focus and shows a ring; the arrow keys, the D-pad and the left stick move it to the nearest
/// control that way, Tab and Shift+Tab step through the controls in reading order, Enter, Space and the pad's A
/// press it. A panel marked as a trap (<see cref="FocusScope.trap"/>) keeps focus inside itself while it is up
/// and hands it back to where it was when it closes. Moving the mouse hides the ring; the next key brings it back
/// (on the control under the pointer, when there is one) without acting yet.
/// Only controls the pointer could reach count: on screen, not covered, and inside the panel on top.
/// </summary>
public sealed class FocusNavigation
{
    /// <summary>How far a stick leans before it moves focus.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>Seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    private readonly World world;
    private readonly EventSystem events;
    private readonly List<UiRaycastResult> hits = new();
    private readonly List<(Selectable control, Rect rect)> candidates = new();
    private readonly List<FocusScope> activeTraps = new();
    private readonly List<TrapEntry> traps = new();
    private readonly HashSet<Selectable> seen = new();
    private Selectable? focused;
    private Vec2 lastMouse;
    private bool mouseSeen;
    private NavDirection? heldDirection;
    private float heldFor, nextRepeat;
    private FocusRing? ring;

    private sealed class TrapEntry(FocusScope scope, Selectable? before)
    {
        public readonly FocusScope Scope = scope;
        public readonly Selectable? Before = before;
        // A panel that replaced another in one frame (pause panel → settings) gives focus back to that one's control.
        public FocusScope? Replaced;
        public Selectable? ReplacedFocus;
    }

    internal FocusNavigation(World world, EventSystem events)
    {
        this.world = world;
        this.events = events;
    }

    /// <summary>The control holding focus, or null.</summary>
    public Selectable? Focused => EngineObject.Alive(focused) ? focused : null;

    /// <summary>Whether the ring shows (keys or a pad in use); the mouse hides it.</summary>
    public bool RingVisible { get; private set; } = true;

    /// <summary>
    /// A controller is what the player uses now: its first button or lean says so, and the mouse or a key says
    /// otherwise. The match shows the pad's buttons on its controls while it is.
    /// </summary>
    public bool PadInUse { get; private set; }

    private static readonly Key[] allKeys = Enum.GetValues<Key>();

    /// <summary>The panel holding focus inside itself now, or null.</summary>
    public FocusScope? Trap => traps.Count > 0 && EngineObject.Alive(traps[^1].Scope) ? traps[^1].Scope : null;

    /// <summary>
    /// The arrows, Space and the pad's buttons belong to the game now: a scope of the game's is up and no panel
    /// traps focus over it. Tab, Shift+Tab and Enter still work the focus.
    /// </summary>
    public bool GameKeys { get; private set; }

    /// <summary>
    /// "Back" this frame: Escape, or the pad's B where the pad works the interface. Whatever has a way back (a panel's
    /// close, the pause panel's resume) reads this instead of the key alone.
    /// </summary>
    public bool BackPressed => backTaken != world.Clock.FrameCount
        && (world.Input.GetKeyDown(Key.Escape) || (!GameKeys && world.Input.GetPadButtonDown(PadButton.B)));

    private int backTaken = -1;

    /// <summary>
    /// Takes this frame's "back" for one handler: true once, and <see cref="BackPressed"/> reads false for everyone
    /// after it, so a panel inside another steps back one level, not two.
    /// </summary>
    public bool TakeBack()
    {
        if (!BackPressed) return false;
        backTaken = world.Clock.FrameCount;
        return true;
    }

    /// <summary>
    /// A control waiting for a key of the player's (a binding being changed): while it is set and alive, keys and
    /// pad buttons do not move focus or press anything.
    /// </summary>
    public Component? KeyCapture { get; set; }

    /// <summary>
    /// A key or button went to the focus this frame (it moved, or it pressed a control). The game's own keys
    /// skip such a frame, so one Space does not both close an advertisement and change the speed under it.
    /// </summary>
    public bool ActedThisFrame => actedFrame == world.Clock.FrameCount;
    private int actedFrame = -1;

    /// <summary>Moves focus to <paramref name="control"/> (null clears it); the ring shows when keys are in use.</summary>
    public void Focus(Selectable? control) => focused = control;

    internal void Process()
    {
        var input = world.Input;
        TrackPointer(input);
        UpdateTraps();
        GameKeys = Trap is null && AnyGameScope();
        if (!IsFocusable(focused, Trap)) focused = StartControl();
        bool capturing = EngineObject.Alive(KeyCapture) && KeyCapture.IsActiveAndEnabled;
        if (events.Focused is null && !capturing) HandleInput(input);
        UpdateRing();
    }

    private void TrackPointer(IInput input)
    {
        var mouse = input.MousePosition;
        bool moved = mouseSeen && (mouse - lastMouse).LengthSquared() > 0.25f;
        lastMouse = mouse;
        mouseSeen = true;
        bool pointer = moved || input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right) || input.TouchCount > 0;
        if (pointer) RingVisible = false;

        if (input.PadConnected && PadTouched(input)) PadInUse = true;
        else if (PadInUse && (pointer || AnyKeyDown(input))) PadInUse = false;
    }

    private static bool PadTouched(IInput input)
    {
        for (int b = 0; b < Gamepad.ButtonCount; b++)
            if (input.GetPadButtonDown((PadButton)b)) return true;
        var stick = Gamepad.LeftStick(input);
        var right = Gamepad.Stick(new Vec2(input.GetPadAxis(PadAxis.RightX), input.GetPadAxis(PadAxis.RightY)));
        return stick.LengthSquared() > StickThreshold * StickThreshold || right.LengthSquared() > StickThreshold * StickThreshold
            || input.GetPadAxis(PadAxis.LeftTrigger) > StickThreshold || input.GetPadAxis(PadAxis.RightTrigger) > StickThreshold;
    }

    private static bool AnyKeyDown(IInput input)
    {
        foreach (var k in allKeys)
            if (k != Key.None && input.GetKeyDown(k)) return true;
        return false;
    }

    private void UpdateTraps()
    {
        activeTraps.Clear();
        var all = world.GetRegistry<FocusScope>().Items;
        for (int i = 0; i < all.Count; i++)
            if (all[i].trap && all[i].IsActiveAndEnabled) activeTraps.Add(all[i]);
        var top = Topmost(activeTraps);

        TrapEntry? closed = null;
        Selectable? restore = null;
        bool anyClosed = false;
        // Panels closed since the last frame hand focus back, innermost first.
        while (traps.Count > 0 && !(EngineObject.Alive(traps[^1].Scope) && traps[^1].Scope.IsActiveAndEnabled))
        {
            closed = traps[^1];
            traps.RemoveAt(traps.Count - 1);
            restore = closed.Before;
            anyClosed = true;
        }
        if (top is not null && (traps.Count == 0 || traps[^1].Scope != top))
        {
            // A panel that comes back in the frame the one that replaced it closes gets its old control again.
            if (closed is not null && closed.Replaced == top && IsFocusable(closed.ReplacedFocus, top))
            {
                traps.Add(new TrapEntry(top, closed.Before == closed.ReplacedFocus ? null : closed.Before));
                focused = closed.ReplacedFocus;
                return;
            }
            var entry = new TrapEntry(top, anyClosed ? restore : Focused);
            if (anyClosed && closed is not null && closed.Scope != top)
            {
                entry.Replaced = closed.Scope;
                entry.ReplacedFocus = Focused;
            }
            traps.Add(entry);
            focused = StartOf(top);
            return;
        }
        if (anyClosed) focused = restore;
    }

    /// <summary>The scope drawn on top of the others: its first graphic comes last in the layout.</summary>
    private FocusScope? Topmost(List<FocusScope> scopes)
    {
        if (scopes.Count == 0) return null;
        if (scopes.Count == 1) return scopes[0];
        var items = UiLayout.Current(world, world.Input.ScreenWidth, world.Input.ScreenHeight);
        FocusScope? best = null;
        int bestAt = -1;
        foreach (var s in scopes)
        {
            int at = -1;
            for (int i = 0; i < items.Count; i++)
                if (s.Holds(items[i].graphic.SceneObject)) { at = i; break; }
            if (at >= bestAt) { best = s; bestAt = at; }
        }
        return best;
    }

    /// <summary>Where focus goes when nothing holds it: the panel on top's first control, else the page's, else none.</summary>
    private Selectable? StartControl()
    {
        var trap = Trap;
        if (trap is not null) return StartOf(trap);
        var all = world.GetRegistry<FocusScope>().Items;
        Selectable? start = null;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.trap || !s.IsActiveAndEnabled) continue;
            if (start is null && IsFocusable(s.first, null)) start = s.first;
        }
        return start;
    }

    private Selectable? StartOf(FocusScope scope)
    {
        if (IsFocusable(scope.first, scope)) return scope.first;
        // Else the first control as the panel was built: its main action (Continue, Next) comes first.
        foreach (var s in scope.GetComponentsInChildren<Selectable>())
            if (IsFocusable(s, scope)) return s;
        return null;
    }

    private void HandleInput(IInput input)
    {
        bool tab = input.GetKeyDown(Key.Tab);
        bool back = tab && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool submit = (input.GetKeyDown(Key.Enter) && !alt)
            || (!GameKeys && input.GetPadButtonDown(PadButton.A))
            || (!GameKeys && (Trap?.spaceSubmits ?? true) && input.GetKeyDown(Key.Space));
        var move = GameKeys ? null : HeldDirection(input);
        if (!tab && !submit && move is null) return;
        actedFrame = world.Clock.FrameCount;

        if (!RingVisible)
        {
            // The first key after the mouse only shows where focus is; it lands on what the pointer is over.
            RingVisible = true;
            var hovered = events.Hovered;
            if (hovered is not null && IsFocusable(hovered, Trap)) focused = hovered;
            else if (focused is null) focused = StartControl();
            return;
        }

        if (tab) Step(back ? -1 : 1);
        else if (move is { } dir)
        {
            if (focused is not null && focused.Navigate(dir)) return;
            Move(dir);
        }
        else if (submit && focused is not null) events.Submit(focused);
    }

    private bool AnyGameScope()
    {
        var all = world.GetRegistry<FocusScope>().Items;
        for (int i = 0; i < all.Count; i++)
            if (all[i].gameKeys && all[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The direction to move this frame: on the press, then again after a delay while held.</summary>
    private NavDirection? HeldDirection(IInput input)
    {
        NavDirection? dir = null;
        var stick = Gamepad.LeftStick(input);
        if (input.GetKey(Key.Up) || input.GetPadButton(PadButton.DpadUp) || stick.Y > StickThreshold) dir = NavDirection.Up;
        else if (input.GetKey(Key.Down) || input.GetPadButton(PadButton.DpadDown) || stick.Y < -StickThreshold) dir = NavDirection.Down;
        else if (input.GetKey(Key.Left) || input.GetPadButton(PadButton.DpadLeft) || stick.X < -StickThreshold) dir = NavDirection.Left;
        else if (input.GetKey(Key.Right) || input.GetPadButton(PadButton.DpadRight) || stick.X > StickThreshold) dir = NavDirection.Right;
        // A press and release inside one frame still moves once.
        if (dir is null)
        {
            if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) dir = NavDirection.Up;
            else if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) dir = NavDirection.Down;
            else if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) dir = NavDirection.Left;
            else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) dir = NavDirection.Right;
            if (dir is not null)
            {
                heldDirection = null;
                return dir;
            }
        }
        if (dir != heldDirection)
        {
            heldDirection = dir;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return dir;
        }
        if (dir is null) return null;
        heldFor += world.Clock.UnscaledDeltaTime;
        if (heldFor < nextRepeat) return null;
        nextRepeat += RepeatInterval;
        return dir;
    }

    private void Move(NavDirection dir)
    {
        Gather(Trap);
        if (focused is null)
        {
            if (candidates.Count > 0) focused = ReadingOrderFirst();
            return;
        }
        int from = candidates.FindIndex(c => c.control == focused);
        if (from < 0) return;
        var rects = new Rect[candidates.Count];
        for (int i = 0; i < rects.Length; i++) rects[i] = candidates[i].rect;
        int to = Nearest(rects[from], rects, dir, from);
        if (to >= 0) focused = candidates[to].control;
    }

    private void Step(int by)
    {
        Gather(Trap);
        if (candidates.Count == 0) return;
        var rects = new Rect[candidates.Count];
        for (int i = 0; i < rects.Length; i++) rects[i] = candidates[i].rect;
        var order = ReadingOrder(rects);
        int at = focused is null ? -1 : Array.FindIndex(order, i => candidates[i].control == focused);
        int next = at < 0 ? (by > 0 ? 0 : order.Length - 1) : ((at + by) % order.Length + order.Length) % order.Length;
        focused = candidates[order[next]].control;
    }

    private Selectable ReadingOrderFirst()
    {
        var rects = new Rect[candidates.Count];
        for (int i = 0; i < rects.Length; i++) rects[i] = candidates[i].rect;
        return candidates[ReadingOrder(rects)[0]].control;
    }

    /// <summary>Every control focus could go to now, with its screen rectangle, inside <paramref name="scope"/> when given.</summary>
    private void Gather(FocusScope? scope)
    {
        candidates.Clear();
        seen.Clear();
        var items = UiLayout.Current(world, world.Input.ScreenWidth, world.Input.ScreenHeight);
        for (int i = 0; i < items.Count; i++)
        {
            var s = items[i].graphic.SceneObject.GetComponent<Selectable>();
            if (s is null || seen.Contains(s)) continue;
            seen.Add(s);
            if (IsFocusable(s, scope)) candidates.Add((s, RectOf(s)));
        }
    }

    private Rect RectOf(Selectable s) => s.SceneObject.GetComponent<RectTransform>() is { } rt ? rt.GetScreenRect(world.Input.ScreenWidth, world.Input.ScreenHeight) : default;

    /// <summary>Alive, shown, meant for focus, inside the trap, on screen and what the pointer would hit at its centre.</summary>
    private bool IsFocusable(Selectable? s, FocusScope? scope)
    {
        if (!EngineObject.Alive(s) || !s.IsActiveAndEnabled || !s.navigable) return false;
        if (!s.interactable && !s.FocusableWhenDisabled) return false;
        if (scope is not null && !scope.Holds(s.SceneObject)) return false;
        var r = RectOf(s);
        var c = r.center;
        if (r.width <= 0f || r.height <= 0f || c.X < 0 || c.Y < 0 || c.X >= world.Input.ScreenWidth || c.Y >= world.Input.ScreenHeight) return false;
        events.RaycastAll(c, hits);
        return hits.Count > 0 && hits[0].gameObject.GetComponentInParent<Selectable>() == s;
    }

    private void UpdateRing()
    {
        var target = Focused;
        bool show = RingVisible && target is not null;
        if (!show)
        {
            if (EngineObject.Alive(ring)) ring.Hide();
            return;
        }
        if (!EngineObject.Alive(ring)) ring = FocusRing.Create(world);
        ring.Show(RectOf(target!));
    }

    /// <summary>
    /// The index of the control nearest to <paramref name="from"/> in direction <paramref name="dir"/>, or −1 when
    /// there is none that way. Only controls whose centre lies beyond <paramref name="from"/>'s centre count. The
    /// gap along the direction counts once and the sideways miss (how far the two spans lie apart across the
    /// direction) twice, so a control straight ahead wins over a nearer one off to the side; the distance between
    /// centres breaks ties. A control that does not overlap the way across must lie inside a cone about the direction
    /// (no more than twice as far to the side as ahead). Screen rectangles, y up.
    /// </summary>
    public static int Nearest(Rect from, IReadOnlyList<Rect> rects, NavDirection dir, int self = -1)
    {
        var axis = dir switch
        {
            NavDirection.Up => new Vec2(0, 1),
            NavDirection.Down => new Vec2(0, -1),
            NavDirection.Left => new Vec2(-1, 0),
            _ => new Vec2(1, 0),
        };
        bool vertical = dir is NavDirection.Up or NavDirection.Down;
        var c0 = from.center;
        int best = -1;
        float bestScore = float.MaxValue, bestTie = float.MaxValue;
        for (int i = 0; i < rects.Count; i++)
        {
            if (i == self) continue;
            var r = rects[i];
            var c = r.center;
            float along = Vec2.Dot(c - c0, axis);
            if (along <= 0.5f) continue;
            float gap = dir switch
            {
                NavDirection.Up => r.yMin - from.yMax,
                NavDirection.Down => from.yMin - r.yMax,
                NavDirection.Left => from.xMin - r.xMax,
                _ => r.xMin - from.xMax,
            };
            gap = MathF.Max(0f, gap);
            float miss = vertical
                ? MathF.Max(0f, MathF.Max(r.xMin - from.xMax, from.xMin - r.xMax))
                : MathF.Max(0f, MathF.Max(r.yMin - from.yMax, from.yMin - r.yMax));
            // Off to the side counts only inside a cone about the direction: from the last tab, "right" is not a
            // button far up the screen that happens to lie a little to the right.
            float side = vertical ? MathF.Abs(c.X - c0.X) : MathF.Abs(c.Y - c0.Y);
            if (miss > 0f && side > 2f * along) continue;
            float score = gap + 2f * miss;
            float tie = (c - c0).LengthSquared();
            if (score < bestScore - 0.01f || (MathF.Abs(score - bestScore) <= 0.01f && tie < bestTie))
            {
                best = i;
                bestScore = score;
                bestTie = tie;
            }
        }
        return best;
    }

    /// <summary>Indices in reading order: rows from the top (tops within half a row count as one row), left to right in a row.</summary>
    public static int[] ReadingOrder(IReadOnlyList<Rect> rects)
    {
        var order = new int[rects.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Insertion sort: small lists, and it stays stable for equal places.
        for (int i = 1; i < order.Length; i++)
        {
            int v = order[i], j = i - 1;
            while (j >= 0 && ComesAfter(rects[order[j]], rects[v])) { order[j + 1] = order[j]; j--; }
            order[j + 1] = v;
        }
        return order;
    }

    private static bool ComesAfter(Rect a, Rect b)
    {
        float row = MathF.Min(a.height, b.height) * 0.5f;
        if (MathF.Abs(a.center.Y - b.center.Y) > row) return a.center.Y < b.center.Y;
        return a.center.X > b.center.X;
    }
}
