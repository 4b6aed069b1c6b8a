using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Scenes.Templates;

/// <summary>The difficulty switch of the menu: a caption and three segments, `difficulty-easy`, `-normal` and `-hard`.</summary>
public static class DifficultyTemplate
{
    public static readonly Vec2 SegmentSize = new(96f, 36f);
    public const float CaptionWidth = 110f;

    /// <summary>Adds the switch to <paramref name="parent"/>, its right edge at <paramref name="rightEdge"/> (anchored at the parent's centre).</summary>
    public static DifficultyChoice AddTo(Transform parent, Vec2 rightEdge)
    {
        var width = CaptionWidth + 3f * SegmentSize.X + 8f;
        var root = UiKit.Element(parent, "Difficulty", new Vec2(0.5f, 0.5f), new Vec2(1f, 0.5f), rightEdge, new Vec2(width, SegmentSize.Y + 8f));
        // A pill of the HUD's navy behind it all, so the caption reads over the bright board behind the menu.
        UiKit.Box(RectTransform.Create("Back", root.Transform).Stretch(-4f), UiKit.PanelColor, (SegmentSize.Y + 16f) * 0.5f, blocksPointer: false);
        UiKit.Label(UiKit.Element(root.Transform, "Caption", new Vec2(0, 0.5f), new Vec2(0, 0.5f), Vec2.Zero, new Vec2(CaptionWidth - 8f, SegmentSize.Y)), "Difficulty", 20f, TextAnchor.MiddleRight, colour: UiKit.MutedTextColor);
        var track = UiKit.Element(root.Transform, "Track", new Vec2(1, 0.5f), new Vec2(1, 0.5f), Vec2.Zero, new Vec2(3f * SegmentSize.X + 8f, SegmentSize.Y + 8f));
        var back = UiKit.Panel(track, UiKit.BarBackColor, (SegmentSize.Y + 8f) * 0.5f, blocksPointer: false);
        back.outlineColor = UiKit.PanelRim;
        back.outlineWidth = 2f;

        var faces = new Image[3];
        var captions = new Text[3];
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var d = (Difficulty)i;
            var rt = UiKit.Element(track.Transform, "difficulty-" + d.ShortName(), new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(4f + i * SegmentSize.X, 0f), SegmentSize);
            faces[i] = UiKit.Panel(rt, DifficultyChoice.OtherColor, SegmentSize.Y * 0.5f);
            faces[i].gloss = 0.5f;
            buttons[i] = rt.SceneObject.AddComponent<Button>(b => b.colors = UiKit.ButtonTints);
            captions[i] = UiKit.FillLabel(rt.Transform, "Text", d.DisplayName(), 19f);
        }
        var choice = root.SceneObject.AddComponent<DifficultyChoice>(c =>
        {
            c.faces = faces;
            c.captions = captions;
        });
        for (int i = 0; i < 3; i++)
        {
            var d = (Difficulty)i;
            buttons[i].onClick.AddListener(() => choice.Select(d));
        }
        return choice;
    }
}
