/*
 * Drives sliders, filled images, text fields and buttons through a UiFixture: the tests place
 * elements, feed simulated mouse and keyboard input, step the host and read the controls back.
 * Input set between steps is seen by the controls when the next frame runs, so the order of input,
 * Step and assertion matters. Positions are measured from the centre of the screen.
 * ButtonLookTests does the same for the colour a button's image is drawn with in each state.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class ControlTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void SliderClampsAndItsFillFollows(float given, float expected)
    {
        var ui = new UiFixture();
        var bar = ui.Element("bar", null, Vec2.Zero, new Vec2(200, 20));
        // Stretched over the whole bar, so the fill's right anchor is the slider's fraction and
        // its width is that fraction of 200 pixels: 0.25 gives 50.
        var fill = RectTransform.Create("fill", bar.Transform).Stretch();
        var slider = bar.SceneObject.AddComponent<Slider>(s => s.fillRect = fill);
        float? reported = null;
        slider.onValueChanged.AddListener(v => reported = v);

        slider.value = given;
        Assert.Equal(expected, slider.value);
        Assert.Equal(expected, fill.anchorMax.X);
        Assert.Equal(200 * expected, fill.GetScreenRect().width, 3);
        // The slider starts at 0, so -3 and NaN, which both end as 0, change nothing and must not
        // call the listener. A given 7 is reported as the clamped 1.
        Assert.Equal(expected == 0f ? null : expected, reported);
    }

    [Fact]
    public void InteractableSliderFollowsADrag()
    {
        var ui = new UiFixture();
        var bar = ui.Element("bar", null, Vec2.Zero, new Vec2(200, 20));
        bar.SceneObject.AddComponent<Image>();
        // With a range of 1 to 3 the pointer's place must be scaled. The bar spans -100 to 100, so
        // x = -50 is a quarter of the way along: 1 + 0.25 × 2 = 1.5.
        var slider = bar.SceneObject.AddComponent<Slider>(s => { s.interactable = true; s.minValue = 1; s.maxValue = 3; });
        ui.MouseAt(new Vec2(-50, 0));
        ui.Input.PressMouse(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(1.5f, slider.value, 4);
        // The button is still held, so the slider keeps following the pointer outside the bar and
        // stops at its maximum.
        ui.MouseAt(new Vec2(400, 0)); // past the end
        ui.Host.Step();
        Assert.Equal(3f, slider.value, 4);
    }

    /// <summary>
    /// The last four numbers are the part of the image drawn, as x, y, width and height in
    /// fractions. Origin 0 fills from the left or bottom, origin 1 from the right or top: 0.3 from
    /// the right starts at 1 - 0.3 = 0.7. An amount of -1 counts as 0 and leaves a strip of no
    /// height at the top. A simple image ignores the amount.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0, 1.5f, 0f, 0f, 1f, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 1, -1f, 0f, 1f, 1f, 0f)]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 1f, 1f)]
    public void FillAmountIsClampedAndCutsFromItsOrigin(ImageType type, FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var image = new UiFixture().Canvas.SceneObject.AddComponent<Image>(i => { i.type = type; i.fillMethod = method; i.fillOrigin = origin; });
        image.fillAmount = amount;
        Assert.InRange(image.fillAmount, 0f, 1f);
        var f = image.FilledFraction;
        Assert.Equal(new[] { x, y, w, h }, new[] { f.x, f.y, f.width, f.height }, new ApproxComparer());
    }

    /// <summary>
    /// Allows for rounding, such as in 1 - 0.3. The constant hash code keeps the contract that
    /// values held equal share a hash, which no finer hash could do with a tolerance.
    /// </summary>
    private sealed class ApproxComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// Builds a 300 by 50 field at the centre of the screen with its own label and placeholder. A
    /// limit of 0 means no limit.
    /// </summary>
    private static (UiFixture ui, InputField field, Text label, Text placeholder) NameField(int limit)
    {
        var ui = new UiFixture();
        var rt = ui.Element("name", null, Vec2.Zero, new Vec2(300, 50));
        rt.SceneObject.AddComponent<Image>();
        var label = RectTransform.Create("text", rt.Transform).Stretch().SceneObject.AddComponent<Text>();
        var hint = RectTransform.Create("hint", rt.Transform).Stretch().SceneObject.AddComponent<Text>(t => t.text = "Your name");
        var field = rt.SceneObject.AddComponent<InputField>(f => { f.textComponent = label; f.placeholder = hint; f.characterLimit = limit; });
        return (ui, field, label, hint);
    }

    [Fact]
    public void InputFieldTakesTypingWhileFocusedUpToItsLimit()
    {
        var (ui, field, label, hint) = NameField(limit: 5);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        Assert.True(hint.Enabled);

        // Text typed without focus is dropped, not kept for later: after the click below, the
        // field starts with "Ana".
        ui.Input.Type("ignored");       // not focused yet
        ui.Host.Step();
        Assert.Equal("", field.text);

        ui.Click(Vec2.Zero);
        Assert.True(field.isFocused);
        // Without the tab this is "Ana<b>xyz", and its first five characters are "Ana<b".
        ui.Input.Type("Ana\t<b>xyz");   // the tab is dropped, the limit cuts the rest
        ui.Host.Step();
        Assert.Equal("Ana<b", field.text);
        Assert.Equal("Ana<b", label.PlainText); // shown as typed, not as markup
        Assert.False(hint.Enabled);

        ui.Input.PressKey(Key.Backspace);
        ui.Host.Step();
        ui.Input.ReleaseKey(Key.Backspace);
        Assert.Equal("Ana<", field.text);

        // Enter ends the edit. The listener has been called once, with the final text, and not for
        // the changes before it.
        ui.Input.PressKey(Key.Enter);
        ui.Host.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Ana<" }, ended);
    }

    [Theory]
    [InlineData(0, 40_000)]
    [InlineData(0, 400_000)]
    [InlineData(16, 400_000)]
    public void TypingALongTextInOneFrameCostsMemoryInProportionToIt(int limit, int length)
    {
        var (ui, field, _, _) = NameField(limit);
        // Focus is taken and a frame is run before measuring, so the cost of the click is not
        // counted.
        ui.Click(Vec2.Zero);
        ui.Host.Step();
        var typed = new string('x', length);
        ui.Input.Type(typed);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Typing is queued before the first reading; what is measured is the frame that takes it
        // in. For 40,000 characters the bound below comes to 2,280,000 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.Step();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(limit > 0 ? typed[..limit] : typed, field.text);
        // A few copies of the text (two bytes a character) and the frame's own work; adding the characters one at a
        // time to a new string each would cost length² bytes (1.6 GB for the shorter text).
        Assert.True(spent < 16L * 2 * length + 1_000_000, $"typing {length} characters allocated {spent:N0} bytes");
    }

    [Fact]
    public void ClickingElsewhereEndsTheEditAndCaretBlinks()
    {
        var (ui, field, _, _) = NameField(limit: 0);
        ui.Click(Vec2.Zero);
        Assert.True(field.CaretVisible);
        // Runs for 0.6 of one blink period. The caret shows during the first half and is hidden in
        // the second, so it must be off by now.
        ui.Host.RunSeconds(1f / field.caretBlinkRate * 0.6f);
        Assert.False(field.CaretVisible);

        // This point lies well outside the field, so the click takes focus away and leaves nothing
        // focused.
        ui.Click(new Vec2(500, 300));
        Assert.False(field.isFocused);
        Assert.Null(EventSystem.For(ui.World).Focused);

        field.text = new string('x', 40);  // no limit
        Assert.Equal(40, field.text.Length);
        field.characterLimit = 12;
        field.text = new string('y', 40);  // the limit also holds for text set from code
        Assert.Equal(12, field.text.Length);
    }
}

public class ButtonLookTests
{
    [Theory]
    [InlineData("normal", 0.2f, 0.8f, 0.4f, 1f)]
    [InlineData("hover", 0.24f, 0.96f, 0.48f, 1f)]      // brighter, beyond the colour's own value
    [InlineData("pressed", 0.16f, 0.64f, 0.32f, 1f)]
    [InlineData("disabled", 0.5f, 0.5f, 0.5f, 0.8f)]    // grey at its own brightness, a little see-through
    public void ButtonStatesBrightenDarkenOrGreyTheirFace(string state, float r, float g, float b, float a)
    {
        var ui = new UiFixture();
        var (button, image) = ui.MakeButton("buy", Vec2.Zero, new Vec2(200, 60));
        image.color = new Rgba(0.2f, 0.8f, 0.4f, 1f);
        // The colours are for normal, hover, pressed and disabled, in that order, and multiply the
        // image's own: on hover 0.2 × 1.2 = 0.24, when pressed 0.2 × 0.8 = 0.16.
        button.colors = new ColorBlock(Rgba.white, new Rgba(1.2f, 1.2f, 1.2f, 1f), new Rgba(0.8f, 0.8f, 0.8f, 1f), new Rgba(1f, 1f, 1f, 0.8f));
        button.disabledGrey = 1f;
        ui.Host.Step();

        if (state == "hover") ui.MouseAt(Vec2.Zero);
        if (state == "pressed") { ui.MouseAt(Vec2.Zero); ui.Input.PressMouse(MouseButton.Left); }
        if (state == "disabled") button.interactable = false;
        // The state is set between two frames, and this second one brings it into the colour
        // drawn.
        ui.Host.Step();

        var c = image.DrawColor;
        // The grey keeps the colour's brightness: 0.3 r + 0.59 g + 0.11 b.
        float grey = 0.3f * 0.2f + 0.59f * 0.8f + 0.11f * 0.4f;
        // The grey comes to 0.06 + 0.472 + 0.044 = 0.576 and replaces the three 0.5 values of the
        // disabled row; only the alpha of 0.8 is used from there.
        if (state == "disabled") { r = g = b = grey; }
        Assert.Equal(r, c.r, 3);
        Assert.Equal(g, c.g, 3);
        Assert.Equal(b, c.b, 3);
        Assert.Equal(a, c.a, 3);
        Assert.Equal(new Rgba(0.2f, 0.8f, 0.4f, 1f), image.color); // the state never writes the colour itself
    }
}
