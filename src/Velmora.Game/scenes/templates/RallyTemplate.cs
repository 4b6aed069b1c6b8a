using Velmora.Content;
using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Scenes.Templates;

/// <summary>The rally's tuning and its place on the HUD: a round button just left of the spell bar.</summary>
public static class RallyTemplate
{
    /// <summary>
    /// Seconds between two rallies. Short enough to steer a push at a castle, long enough that a rally is a
    /// decision: the units run straight for a while afterwards and spread again off the coast and enemy cubes.
    /// </summary>
    public const float CooldownSeconds = 6f;

    public static readonly Vec2 ButtonSize = new(92f, 92f);
    /// <summary>The button's centre from the bottom centre of the screen: clear of the spell bar's left end.</summary>
    public static readonly Vec2 ButtonPosition = new(-316f, SpellBarTemplate.BarBottom + 12f + 46f);
    public static readonly Rgba ButtonColor = new(0.86f, 0.33f, 0.30f, 1f);
    public static readonly Rgba RingColor = new(1f, 0.93f, 0.55f, 0.95f);

    public const string ButtonName = "rally";

    /// <summary>Builds the rally, its input and its button under the HUD's canvas.</summary>
    public static void AddTo(Transform hud)
    {
        var world = hud.SceneObject.World;
        var holder = world.CreateObject("Rally", hud);
        holder.AddComponent<Rally>(r => r.cooldownTime = CooldownSeconds);
        var input = holder.AddComponent<RallyInput>(_ => { });

        var rt = UiKit.Element(hud, ButtonName, new Vec2(0.5f, 0f), new Vec2(0.5f, 0.5f), ButtonPosition, ButtonSize);
        var button = UiKit.Button(rt, "", ButtonColor, 18f);
        var face = rt.SceneObject.GetComponent<Image>();
        if (face is not null) face.cornerRadius = ButtonSize.X * 0.5f;
        var caption = button.SceneObject.GetComponentInChildren<Text>()!;
        caption.text = "Rally";
        var captionRt = caption.RectTransform!;
        captionRt.anchorMin = new Vec2(0f, 0f);
        captionRt.anchorMax = new Vec2(1f, 0f);
        captionRt.pivot = new Vec2(0.5f, 0f);
        captionRt.SetSize(0f, 26f).SetPosition(0f, 6f);

        var sign = UiKit.Element(rt.Transform, "Sign", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 10f), new Vec2(52f, 52f))
            .SceneObject.AddComponent<Image>(i => { i.sprite = RallyArt.Sign; i.raycastTarget = false; });
        var ring = RectTransform.Create("Cooldown", rt.Transform).Stretch(4f).SceneObject.AddComponent<Image>(i =>
        {
            i.sprite = RallyArt.Ring;
            i.color = RingColor;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = 0;
            i.fillClockwise = true;
            i.fillAmount = 0f;
            i.raycastTarget = false;
        });
        var seconds = UiKit.Label(UiKit.Element(rt.Transform, "Seconds", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 10f), new Vec2(60f, 44f)), "", 34f);
        seconds.raycastTarget = false;
        seconds.SceneObject.SetActive(false);
        var mark = FeelTemplate.KeyMark(rt.Transform, KeyBindings.KeyName(KeyBindings.Row(MatchAction.Rally).Default));

        button.onClick.AddListener(input.RallyAtViewCentre);
        rt.SceneObject.AddComponent<RallyButton>(b =>
        {
            b.button = button;
            b.ring = ring;
            b.seconds = seconds;
            b.sign = sign;
            b.mark = mark;
        });
    }
}
