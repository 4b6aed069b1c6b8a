/*
 * Draws the two on-screen pieces of the local advertising service, a timed full-screen
 * advertisement and a banner strip, from UI objects built in code. LocalAdvertisingService calls
 * each static Create, which makes a root object with its own canvas and fills it through the AdUi
 * helpers. The full-screen view then runs itself: OnUpdate adds real time to Elapsed, and Refresh
 * derives the bar, the texts and the close control from it. It ends once, by Close or by being
 * destroyed, and hands the result to the callback it was given. The banner keeps no time; it
 * changes when the service moves, hides or destroys it.
 */
using System.Globalization;

namespace Velmora.Engine;

/// <summary>
/// A full-screen advertisement of the local service: the picture of one of the game's features, a countdown on
/// real time and a close control named "ad-close". Closing before the countdown ends skips it; closing after
/// completes it. An interstitial's close control appears only after its first few seconds.
/// </summary>
public sealed class LocalAdView : Component
{
    public const string CloseName = "ad-close";

    public string placementId = "";
    public AdKind kind;
    public float duration = 5f;
    /// <summary>
    /// Seconds before the close control appears; zero for a rewarded advertisement, which can
    /// therefore be skipped from the start.
    /// </summary>
    public float closeAfter;
    public AdCreative? creative;

    private Action<ShowCompletionState>? ended;
    /// <summary>
    /// Set by the first End, so that a later close or the object's own destruction cannot report a
    /// second result.
    /// </summary>
    private bool done;
    private Text? countdown;
    private Text? closeCaption;
    private Image? closeFace;
    private Image? progress;
    private SceneObject? closeObject;

    /// <summary>Seconds of real time it has been on screen.</summary>
    public float Elapsed { get; private set; }
    /// <summary>
    /// Keeps holding after the end, because the view stays up until it is closed; a duration of
    /// zero counts as finished at once.
    /// </summary>
    public bool Finished => Elapsed >= duration;
    public bool CanClose => Elapsed >= closeAfter;
    public string CountdownText => countdown?.text ?? "";

    /// <summary>
    /// Creates the view and puts it on screen in one call. The fields must be filled before Build,
    /// which reads the creative, and Build must come before Refresh, which changes the pieces Build
    /// stores.
    /// </summary>
    internal static LocalAdView Create(World world, LocalAdOptions options, string placementId, AdKind kind, AdCreative creative, Action<ShowCompletionState> ended)
    {
        var root = world.CreateObject("Advertisement");
        world.KeepAlive(root);
        root.Layer = Canvas.UiLayer;
        root.AddComponent<Canvas>(c =>
        {
            c.sortingOrder = options.SortingOrder;
            c.screenMatchMode = ScreenMatchMode.Expand;
        });
        var view = root.AddComponent<LocalAdView>(v =>
        {
            v.placementId = placementId;
            v.kind = kind;
            v.duration = kind == AdKind.Rewarded ? options.RewardedSeconds : options.InterstitialSeconds;
            // Capped at the running time, so the close control never comes later than the end: a
            // wait of 3 with a run of 5 gives 3, a wait of 8 with a run of 5 gives 5.
            v.closeAfter = kind == AdKind.Rewarded ? 0f : MathF.Min(options.InterstitialCloseAfterSeconds, options.InterstitialSeconds);
            v.creative = creative;
            v.ended = ended;
        });
        view.Build();
        // Run once with Elapsed at zero, so the texts are filled and an interstitial's close
        // control is hidden without waiting for the first update.
        view.Refresh();
        return view;
    }

    /// <summary>
    /// Lays out the whole screen once and keeps references to the parts that change over time:
    /// progress, countdown, closeObject, closeFace and closeCaption. Refresh alters those and
    /// leaves the rest as built.
    /// </summary>
    private void Build()
    {
        var c = creative!;
        var t = Transform;
        // The backdrop catches every click, so nothing under the advertisement can be pressed.
        AdUi.Panel(AdUi.Rect(t, "Backdrop").Stretch(), new Rgba(0.03f, 0.04f, 0.09f, 0.96f), 0f, blocks: true);

        var card = AdUi.Rect(t, "Card").SetAnchor(new Vec2(0.5f, 0.5f)).SetPosition(0f, -10f).SetSize(780f, 560f);
        var face = AdUi.Panel(card, c.Background, 28f, blocks: true);
        face.outlineColor = new Rgba(1f, 1f, 1f, 0.22f);
        face.outlineWidth = 3f;
        face.shadowColor = new Rgba(0f, 0f, 0f, 0.4f);
        face.shadowOffset = new Vec2(0f, -8f);

        AdUi.Label(AdUi.Rect(card.Transform, "Title").SetAnchor(new Vec2(0.5f, 1f)).SetPivot(new Vec2(0.5f, 1f)).SetPosition(0f, -22f).SetSize(720f, 58f), c.Title, 46f, bold: true);
        // The title, line and bar have fixed places on the card, so without a picture its space
        // just stays empty.
        if (c.Picture is not null)
        {
            var frame = AdUi.Rect(card.Transform, "Picture Frame").SetAnchor(new Vec2(0.5f, 1f)).SetPivot(new Vec2(0.5f, 1f)).SetPosition(0f, -92f).SetSize(700f, 330f);
            AdUi.Panel(frame, new Rgba(0f, 0f, 0f, 0.28f), 18f, blocks: false);
            var pic = AdUi.Rect(frame.Transform, "Picture").Stretch(8f);
            pic.SceneObject.AddComponent<Image>(i =>
            {
                i.sprite = c.Picture;
                i.preserveAspect = true;
                i.raycastTarget = false;
                i.cornerRadius = 12f;
            });
        }
        var line = AdUi.Label(AdUi.Rect(card.Transform, "Line").SetAnchor(new Vec2(0.5f, 0f)).SetPivot(new Vec2(0.5f, 0f)).SetPosition(0f, 52f).SetSize(720f, 80f), c.Line, 28f, bold: false);
        line.wrap = true;

        var track = AdUi.Rect(card.Transform, "Progress").SetAnchor(new Vec2(0.5f, 0f)).SetPivot(new Vec2(0.5f, 0f)).SetPosition(0f, 22f).SetSize(700f, 14f);
        AdUi.Panel(track, new Rgba(0f, 0f, 0f, 0.35f), 7f, blocks: false);
        progress = AdUi.Rect(track.Transform, "Fill").Stretch().SceneObject.AddComponent<Image>(i =>
        {
            i.color = new Rgba(1f, 0.84f, 0.25f, 1f);
            i.cornerRadius = 7f;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });

        var badge = AdUi.Rect(t, "Badge").SetAnchor(new Vec2(0f, 1f)).SetPivot(new Vec2(0f, 1f)).SetPosition(28f, -26f).SetSize(200f, 44f);
        AdUi.Panel(badge, new Rgba(1f, 1f, 1f, 0.14f), 22f, blocks: false);
        AdUi.Label(AdUi.Rect(badge.Transform, "Text").Stretch(), "Advertisement", 22f, bold: true);

        // The right edge is 220 units in from the screen's edge. The close control covers 28 to
        // 198 units, which leaves a gap of 22 between them.
        countdown = AdUi.Label(AdUi.Rect(t, "Countdown").SetAnchor(new Vec2(1f, 1f)).SetPivot(new Vec2(1f, 1f)).SetPosition(-220f, -26f).SetSize(420f, 56f), "", 26f, bold: true);
        countdown.alignment = TextAnchor.MiddleRight;

        var close = AdUi.Rect(t, CloseName).SetAnchor(new Vec2(1f, 1f)).SetPivot(new Vec2(1f, 1f)).SetPosition(-28f, -22f).SetSize(170f, 62f);
        closeObject = close.SceneObject;
        closeFace = AdUi.Panel(close, new Rgba(0.55f, 0.58f, 0.68f, 1f), 16f, blocks: true);
        closeFace.gloss = 1f;
        closeFace.shadowColor = new Rgba(0f, 0f, 0f, 0.3f);
        var button = close.SceneObject.AddComponent<Button>(b => b.colors = new ColorBlock(Rgba.white, new Rgba(1.12f, 1.12f, 1.12f, 1f), new Rgba(0.8f, 0.8f, 0.8f, 1f), new Rgba(0.78f, 0.78f, 0.82f, 0.85f)));
        button.onClick.AddListener(Close);
        // Keys and pads reach only the skip button while the advertisement has the screen.
        SceneObject.AddComponent<FocusScope>(s => { s.trap = true; s.first = button; s.spaceSubmits = false; });
        closeCaption = AdUi.Label(AdUi.Rect(close.Transform, "Text").Stretch(), "Skip", 28f, bold: true);
    }

    /// <summary>
    /// Counts unscaled time because the service sets the time scale to zero while the advertisement
    /// is up; with scaled time the countdown would stand still and an interstitial could never be
    /// closed.
    /// </summary>
    protected internal override void OnUpdate()
    {
        if (done) return;
        Elapsed += World.Clock.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        float left = MathF.Max(0f, duration - Elapsed);
        // Rounded up, so the count reaches 0 only at the end: with 1.8 seconds left it shows 2.
        int seconds = (int)MathF.Ceiling(left);
        // A duration of zero or less shows a full bar and avoids dividing by zero.
        if (progress is not null) progress.fillAmount = duration <= 0f ? 1f : Elapsed / duration;
        if (countdown is not null)
        {
            // An interstitial goes through three texts. With a wait of 3 and a run of 5, at 1.5
            // seconds it says it can be closed in 2 s, at 3.5 it ends in 2 s, and from 5 on the
            // text is empty. A rewarded one counts down to its reward instead.
            countdown.text = kind == AdKind.Rewarded
                ? Finished ? "Reward earned!" : $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s"
                : CanClose ? (Finished ? "" : $"Ends in {seconds.ToString(CultureInfo.InvariantCulture)} s")
                : $"You can close this in {((int)MathF.Ceiling(closeAfter - Elapsed)).ToString(CultureInfo.InvariantCulture)} s";
        }
        // Compared first, so SetActive is called when the state changes and not on every frame.
        if (closeObject is not null && closeObject.ActiveSelf != CanClose) closeObject.SetActive(CanClose);
        // Reads "Skip" while closing a rewarded advertisement would still end it as Skipped.
        if (closeCaption is not null) closeCaption.text = Finished || kind == AdKind.Interstitial ? "Close" : "Skip";
        if (closeFace is not null) closeFace.color = Finished ? new Rgba(0.27f, 0.76f, 0.36f, 1f) : new Rgba(0.55f, 0.58f, 0.68f, 1f);
    }

    /// <summary>The close control: skipped before the end, completed after. Does nothing while it cannot be closed.</summary>
    public void Close()
    {
        // Checked here as well as by hiding the control, since code can call this directly.
        if (done || !CanClose) return;
        End(Finished ? ShowCompletionState.Completed : ShowCompletionState.Skipped);
    }

    /// <summary>
    /// The single way out for both closing and destruction. The flag must be set before Destroy,
    /// because OnDestroyed calls back into this method with Unknown and would otherwise report that
    /// too. The callback lets the service drop its view and restore the time scale.
    /// </summary>
    private void End(ShowCompletionState state)
    {
        if (done) return;
        done = true;
        World.Destroy(SceneObject);
        ended?.Invoke(state);
    }

    // Taken down by anything but its close control: the service cannot say how it ended.
    protected internal override void OnDestroyed() => End(ShowCompletionState.Unknown);
}

/// <summary>The banner of the local service: a strip with a picture and a line, at the chosen edge of the screen.</summary>
public sealed class LocalAdBanner : Component
{
    public const string ObjectName = "ad-banner";
    /// <summary>The strip's size in canvas units: a phone banner, a little roomier.</summary>
    public static readonly Vec2 Size = new(340f, 56f);
    /// <summary>
    /// Null until Create has built it; ScreenRect then gives an empty rectangle and Place does
    /// nothing.
    /// </summary>
    private RectTransform? strip;

    public string Title { get; private set; } = "";

    internal static LocalAdBanner Create(World world, int sortingOrder, AdCreative creative, BannerPosition position)
    {
        var root = world.CreateObject("Banner");
        world.KeepAlive(root);
        root.Layer = Canvas.UiLayer;
        root.AddComponent<Canvas>(c =>
        {
            c.sortingOrder = sortingOrder;
            c.screenMatchMode = ScreenMatchMode.Expand;
        });
        var banner = root.AddComponent<LocalAdBanner>(_ => { });
        banner.Title = creative.Title;
        var strip = banner.strip = AdUi.Rect(root.Transform, ObjectName).SetSize(Size);
        var face = AdUi.Panel(strip, creative.Background, 12f, blocks: true);
        face.outlineColor = new Rgba(1f, 1f, 1f, 0.3f);
        face.outlineWidth = 2f;
        face.gloss = 0.5f;
        face.shadowColor = new Rgba(0f, 0f, 0f, 0.3f);
        // Without a picture the text starts 12 units in. With one it starts at 88: the picture's
        // inset of 6, its width of 74 and a gap of 8.
        float textLeft = 12f;
        if (creative.Picture is not null)
        {
            AdUi.Rect(strip.Transform, "Picture").SetAnchor(new Vec2(0f, 0.5f)).SetPivot(new Vec2(0f, 0.5f)).SetPosition(6f, 0f).SetSize(74f, Size.Y - 12f)
                .SceneObject.AddComponent<Image>(i =>
                {
                    i.sprite = creative.Picture;
                    i.preserveAspect = true;
                    i.raycastTarget = false;
                    i.cornerRadius = 6f;
                });
            textLeft = 88f;
        }
        // The 40 units kept free on the right hold the tag, 30 wide and 6 from the edge, plus a
        // gap of 4. The text gets 212 units beside a picture and 288 without one.
        float textWidth = Size.X - textLeft - 40f;
        var title = AdUi.Label(AdUi.Rect(strip.Transform, "Title").SetAnchor(new Vec2(0f, 1f)).SetPivot(new Vec2(0f, 1f)).SetPosition(textLeft, -5f).SetSize(textWidth, 24f), creative.Title, 20f, bold: true);
        title.alignment = TextAnchor.MiddleLeft;
        title.shrinkToFit = true;
        // Falls back to the full-length line when the creative has no banner line; shrinkToFit is
        // set because that text may be too long for the strip.
        var line = AdUi.Label(AdUi.Rect(strip.Transform, "Line").SetAnchor(new Vec2(0f, 0f)).SetPivot(new Vec2(0f, 0f)).SetPosition(textLeft, 5f).SetSize(textWidth, 20f), creative.BannerLine ?? creative.Line, 15f, bold: false);
        line.alignment = TextAnchor.MiddleLeft;
        line.shrinkToFit = true;
        var tag = AdUi.Rect(strip.Transform, "Tag").SetAnchor(new Vec2(1f, 1f)).SetPivot(new Vec2(1f, 1f)).SetPosition(-6f, -6f).SetSize(30f, 20f);
        AdUi.Panel(tag, new Rgba(1f, 0.84f, 0.25f, 1f), 5f, blocks: false);
        var ad = AdUi.Label(AdUi.Rect(tag.Transform, "Text").Stretch(), "Ad", 14f, bold: true);
        // Dark text without a shadow, replacing the white, shadowed look from Label, as the tag's
        // background is bright.
        ad.color = new Rgba(0.1f, 0.1f, 0.15f, 1f);
        ad.shadowColor = Rgba.clear;
        banner.Place(position);
        return banner;
    }

    public Rect ScreenRect => strip?.GetScreenRect() ?? default;

    /// <summary>
    /// Uses the same point for anchor and pivot, so the strip lies flush inside the chosen corner
    /// or edge at offset zero: TopRight gives (1, 1), its top right corner on the screen's.
    /// BottomCenter and undefined values take the default arm. It can be called again on a banner
    /// already shown.
    /// </summary>
    internal void Place(BannerPosition position)
    {
        if (strip is null) return;
        var (x, y) = position switch
        {
            BannerPosition.TopLeft => (0f, 1f),
            BannerPosition.TopCenter => (0.5f, 1f),
            BannerPosition.TopRight => (1f, 1f),
            BannerPosition.BottomLeft => (0f, 0f),
            BannerPosition.BottomRight => (1f, 0f),
            BannerPosition.Center => (0.5f, 0.5f),
            _ => (0.5f, 0f),
        };
        strip.SetAnchor(new Vec2(x, y)).SetPivot(new Vec2(x, y)).SetPosition(0f, 0f);
    }
}

/// <summary>The few UI pieces the service's own screens are made of.</summary>
internal static class AdUi
{
    public static RectTransform Rect(Transform parent, string name) => RectTransform.Create(name, parent);

    /// <summary>
    /// With blocks true the panel takes the pointer itself; decorative panels pass false so that
    /// they do not.
    /// </summary>
    public static Image Panel(RectTransform rt, Rgba colour, float corner, bool blocks) =>
        rt.SceneObject.AddComponent<Image>(i =>
        {
            i.color = colour;
            i.cornerRadius = corner;
            i.raycastTarget = blocks;
        });

    /// <summary>
    /// Labels never take the pointer, so a press on the close control's caption reaches the button
    /// behind it. Callers adjust alignment, wrapping or colour on the returned text.
    /// </summary>
    public static Text Label(RectTransform rt, string text, float size, bool bold) =>
        rt.SceneObject.AddComponent<Text>(l =>
        {
            l.text = text;
            l.fontSize = size;
            l.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            l.color = Rgba.white;
            l.shadowColor = new Rgba(0f, 0f, 0f, 0.45f);
            l.raycastTarget = false;
        });
}
