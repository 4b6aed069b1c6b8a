using Velmora.Content;
using Velmora.Engine;
using Velmora.Feel;

namespace Velmora.Scenes.Templates;

/// <summary>The HUD's effect layer (coin pops, the castle burst, confetti) and the keyboard route with its key marks.</summary>
public static class FeelTemplate
{
    public static readonly Rgba[] ConfettiColors =
    [
        new(1f, 0.84f, 0.25f, 1f), new(0.40f, 0.64f, 0.96f, 1f), new(0.98f, 0.35f, 0.39f, 1f),
        new(0.24f, 0.93f, 0.61f, 1f), new(0.69f, 0.46f, 0.92f, 1f), new(1f, 0.69f, 0.54f, 1f),
    ];

    public static MatchFeel AddTo(Transform hud)
    {
        // Under the panels: pops and bursts belong to the board, not over a button.
        var layer = RectTransform.Create("Effects", hud).Stretch();
        var pops = new Text[MatchFeel.PopPool];
        for (int i = 0; i < pops.Length; i++)
        {
            var rt = RectTransform.Create("Pop", layer.Transform);
            rt.anchorMin = rt.anchorMax = Vec2.Zero;
            rt.SetSize(new Vec2(90f, 34f));
            var label = UiKit.Label(rt, "+1", 26f, colour: UiKit.Gold);
            label.raycastTarget = false;
            label.shadowColor = Rgba.clear; // one pass of glyphs a pop: the gold reads on the cream board as it is
            pops[i] = label;
            rt.SceneObject.SetActive(false);
        }
        var burstRt = RectTransform.Create("Burst", layer.Transform);
        burstRt.anchorMin = burstRt.anchorMax = Vec2.Zero;
        var burst = UiKit.Icon(burstRt, UiArt.Glow, new Rgba(1f, 0.9f, 0.6f, 0.85f));
        burst.preserveAspect = false;
        burstRt.SceneObject.SetActive(false);

        return hud.SceneObject.AddComponent<MatchFeel>(f =>
        {
            f.layer = layer;
            f.pops = pops;
            f.burst = burst;
        });
    }

    /// <summary>
    /// Built last, over everything: the confetti (it falls over the victory panel), and the keyboard route with a key
    /// mark on each control it presses.
    /// </summary>
    public static void Finish(Transform hud, MatchFeel feel, UpgradeUi[] upgrades)
    {
        var confettiLayer = RectTransform.Create("Confetti", hud).Stretch();
        var confetti = new Image[MatchFeel.ConfettiCount];
        for (int i = 0; i < confetti.Length; i++)
        {
            var rt = RectTransform.Create("Piece", confettiLayer.Transform);
            rt.anchorMin = rt.anchorMax = Vec2.Zero;
            rt.SetSize(new Vec2(14f, 9f));
            confetti[i] = UiKit.Panel(rt, ConfettiColors[i % ConfettiColors.Length], 2f, blocksPointer: false);
            rt.SceneObject.SetActive(false);
        }
        feel.confetti = confetti;

        var upgradeButtons = upgrades.Select(u => u.button!).ToArray();
        var spells = new Button[HudKeys.SpellKeys.Length];
        for (int i = 0; i < spells.Length; i++) spells[i] = hud.Find("Spell Bar/spell-" + i)?.SceneObject.GetComponent<Button>()!;
        var speed = hud.Find("Spell Bar/speed")?.SceneObject.GetComponent<Button>();
        // The marks' words come from the bindings (or the pad's buttons); HudKeys writes them from the first frame.
        var upgradeMarks = upgradeButtons.Select(b => b.IsAlive() ? KeyMark(b.Transform, "") : null).ToArray();
        var spellMarks = spells.Select(b => b.IsAlive() ? KeyMark(b.Transform, "") : null).ToArray();
        var speedMark = speed.IsAlive() ? KeyMark(speed.Transform, "") : null;
        hud.SceneObject.AddComponent<HudKeys>(k =>
        {
            k.upgrades = upgradeButtons;
            k.spells = spells;
            k.speed = speed;
            k.upgradeMarks = upgradeMarks;
            k.spellMarks = spellMarks;
            k.speedMark = speedMark;
        });
    }

    /// <summary>A small dark badge with a key's name at the top left of <paramref name="control"/>.</summary>
    public static Text KeyMark(Transform control, string key)
    {
        // A long name sits over the middle of the top edge, where it cannot reach a neighbour.
        bool wide = key.Length > 1;
        var rt = UiKit.Element(control, "Key", new Vec2(wide ? 0.5f : 0f, 1f), new Vec2(0.5f, 0.5f), new Vec2(wide ? 0f : 8f, -6f), new Vec2(wide ? 58f : 24f, 24f));
        UiKit.Panel(rt, new Rgba(0.05f, 0.07f, 0.15f, 0.85f), 7f, blocksPointer: false).outlineColor = new Rgba(1f, 1f, 1f, 0.35f);
        var label = UiKit.FillLabel(rt.Transform, "Text", key, 15f);
        label.raycastTarget = false;
        return label;
    }
}
