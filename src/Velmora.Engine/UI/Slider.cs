/*
 * Keeps a number inside a range and mirrors it in the anchors of a fill and a handle rectangle.
 * Code, arrow keys and pointer drags all change the number through Set, which clamps, rounds,
 * stores, redraws and then tells the listeners. Dragging works in fractions of the range and goes
 * through normalizedValue, while keys add a step to value. The rectangles, direction and
 * wholeNumbers are plain fields, so changing one shows only at the next Set or when OnCreate draws
 * the first state.
 */
namespace Velmora.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle (and an
/// optional handle) whose anchors follow the value. Values outside the range are clamped, so callers may
/// hand it any number. Interactable sliders can be dragged.
/// </summary>
public sealed class Slider : Selectable
{
    private float min, max = 1f, current;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public bool wholeNumbers;
    public readonly UiEvent<float> onValueChanged = new();

    /// <summary>Most sliders of a casual game are progress bars: they start as display only, untinted.</summary>
    public Slider()
    {
        interactable = false;
        transition = Transition.None;
        pressedScale = 1f;
    }

    /// <summary>
    /// Moving a bound re-clamps the current value at once and may notify: with 0..1 and value 0,
    /// setting this to 5 makes the value 1, and then maxValue = 10 makes it 5.
    /// </summary>
    public float minValue
    {
        get => min;
        set { min = value; Set(current, notify: true); }
    }

    public float maxValue
    {
        get => max;
        set { max = value; Set(current, notify: true); }
    }

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => max == min ? 0f : (current - min) / (max - min);
        // Here value is the fraction and this.value the slider's number: 0.25 on 10..20 asks for
        // 12.5, which wholeNumbers rounds to 12 (halves go to the even number).
        set => this.value = min + (max - min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // Ordering the bounds lets min exceed max, where Math.Clamp would throw.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // Math.Clamp passes NaN through, and NaN differs even from itself, so it would count as a
        // change each time.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != current;
        current = v;
        // Redrawn even when the value is unchanged, since a bound may have moved; listeners run
        // last and so read the new state.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (fillRect is not null)
        {
            var aMin = fillRect.anchorMin;
            var aMax = fillRect.anchorMax;
            // The fill grows from the starting edge: at n = 0.25 it spans 0 to 0.25, or 0.75 to 1
            // when reversed.
            if (axis == 0) { aMin.X = reverse ? 1f - n : 0f; aMax.X = reverse ? 1f : n; }
            else { aMin.Y = reverse ? 1f - n : 0f; aMax.Y = reverse ? 1f : n; }
            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }
        if (handleRect is not null)
        {
            float at = reverse ? 1f - n : n;
            var aMin = handleRect.anchorMin;
            var aMax = handleRect.anchorMax;
            if (axis == 0) { aMin.X = at; aMax.X = at; } else { aMin.Y = at; aMax.Y = at; }
            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }

    internal override void PointerDown(Vec2 screenPoint) => PointerDrag(screenPoint);

    /// <summary>Left and right (or down and up, for an upright slider) step a tenth of the range, or one for whole numbers.</summary>
    internal override bool Navigate(NavDirection d)
    {
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        int sign = (horizontal, d) switch
        {
            (true, NavDirection.Right) => 1,
            (true, NavDirection.Left) => -1,
            (false, NavDirection.Up) => 1,
            (false, NavDirection.Down) => -1,
            _ => 0,
        };
        if (sign == 0) return false;
        // Keys follow the screen: on a right-to-left slider, Right lowers the value.
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) sign = -sign;
        float step = wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        value += sign * step;
        return true;
    }

    internal override void Submit() { }

    internal override void PointerDrag(Vec2 screenPoint)
    {
        if (!IsInteractable()) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.GetScreenRect();
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float span = horizontal ? r.width : r.height;
        // A rectangle without size has no fraction to measure and would divide by zero.
        if (span <= 0f) return;
        float t = horizontal ? (screenPoint.X - r.x) / span : (screenPoint.Y - r.y) / span;
        t = Math.Clamp(t, 0f, 1f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        normalizedValue = t;
    }
}
