using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The levels of one stage of the campaign book, a button each with its number and its best stars. A level won
/// before can be played again for more stars; the next level to play stands out; later ones wait, greyed.
/// </summary>
public sealed class StageLevels : Component
{
    public static readonly Rgba WonColor = new(0.55f, 0.36f, 0.18f, 1f);
    public static readonly Rgba NextColor = new(0.27f, 0.70f, 0.33f, 1f);
    public static readonly Rgba WaitingColor = new(0.55f, 0.52f, 0.48f, 1f);
    public const float UnearnedAlpha = 0.45f;

    public Stage? stage;
    /// <summary>The stage's name as the book heads its levels ("Stage 2: The Highlands").</summary>
    public string title = "";
    /// <summary>One per level of the stage, in order.</summary>
    public Button[] buttons = [];
    public Image[] faces = [];
    /// <summary>Three per level, level by level.</summary>
    public Image[] stars = [];
    /// <summary>Plays the campaign level it is given.</summary>
    public Action<int>? play;

    public int FirstLevel => stage.IsAlive() ? stage.firstLevel : 0;

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        if (!stage.IsAlive()) return;
        var store = World.Settings;
        int stored = store.GetInt(GameManager.AdventureLevelKey, 0);
        var span = stage.Span;
        for (int i = 0; i < buttons.Length; i++)
        {
            int level = span.FirstLevel + i;
            bool playable = StageProgress.IsPlayable(store, span, level, stored);
            int earned = LevelStars.Get(store, level);
            if (buttons[i].IsAlive()) buttons[i].interactable = playable;
            if (i < faces.Length && faces[i].IsAlive())
                faces[i].color = !playable ? WaitingColor : level == stored ? NextColor : WonColor;
            for (int k = 0; k < StarRules.MaxStars; k++)
            {
                int s = i * StarRules.MaxStars + k;
                if (s >= stars.Length || !stars[s].IsAlive()) continue;
                stars[s].sprite = k < earned ? Content.UiArt.Star : Content.UiArt.StarSocket;
                stars[s].color = k < earned ? Rgba.white : new Rgba(1f, 1f, 1f, UnearnedAlpha);
            }
        }
    }

    /// <summary>Plays level <paramref name="index"/> of the stage when it can be played; true when it started.</summary>
    public bool Click(int index)
    {
        if (!stage.IsAlive() || index < 0 || index >= stage.maxLevel) return false;
        int level = FirstLevel + index;
        var store = World.Settings;
        if (!StageProgress.IsPlayable(store, stage.Span, level, store.GetInt(GameManager.AdventureLevelKey, 0))) return false;
        play?.Invoke(level);
        return true;
    }
}
