using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>A stage of the campaign book as the progress rules see it: its id (its key is "Stage" + id), the campaign level it starts at and how many levels it has.</summary>
public readonly record struct StageSpan(string Id, int FirstLevel, int MaxLevel)
{
    public string Key => Stage.KeyPrefix + Id;
    /// <summary>The last campaign level of the stage: winning it fills the stage.</summary>
    public int LastLevel => FirstLevel + MaxLevel - 1;
    public bool Holds(int level) => level >= FirstLevel && level <= LastLevel;
}

/// <summary>
/// How far the campaign has come, kept where the book reads it: the stored campaign level ("ADVENTURE_LEVEL",
/// the next level to play) and, per stage, "Stage" + id = how many of its levels are done. The campaign is
/// played in order, so a stage's levels done follow from the stored level; the stored numbers only ever grow,
/// so playing an old level again never costs progress, and a stage that was filled stays full.
/// </summary>
public static class StageProgress
{
    /// <summary>Levels of <paramref name="stage"/> done when the next level to play is <paramref name="storedLevel"/>.</summary>
    public static int DoneAt(StageSpan stage, int storedLevel) => Math.Clamp(storedLevel - stage.FirstLevel, 0, Math.Max(0, stage.MaxLevel));

    /// <summary>Levels of <paramref name="stage"/> done as the store holds them (0 when the stage is locked).</summary>
    public static int Done(ISettingsStore store, StageSpan stage) => store.GetInt(stage.Key, 0);

    public static bool IsFull(ISettingsStore store, StageSpan stage) => store.HasKey(stage.Key) && Done(store, stage) >= stage.MaxLevel;

    /// <summary>
    /// Brings every stage up to the stored level <paramref name="storedLevel"/>: a stage with levels done shows
    /// them, the stage after a full one opens, and nothing already stored is lowered. The first stage is always open.
    /// </summary>
    public static void Fill(ISettingsStore store, IReadOnlyList<StageSpan> stages, int storedLevel)
    {
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            int done = DoneAt(stage, storedLevel);
            bool open = store.HasKey(stage.Key);
            bool opens = i == 0 || done > 0 || IsFull(store, stages[i - 1]);
            if (!open && !opens) continue;
            if (!open || done > Done(store, stage)) store.SetInt(stage.Key, done);
        }
    }

    /// <summary>
    /// A campaign win at <paramref name="levelWon"/>: the stored level becomes the larger of the stored one and the
    /// level after the one won (a replayed level leaves it where it was), and the stages follow it. Returns the stored level.
    /// </summary>
    public static int RecordWin(ISettingsStore store, IReadOnlyList<StageSpan> stages, int levelWon, string levelKey)
    {
        // The last level stays the last one rather than wrapping round to a negative number.
        int next = levelWon == int.MaxValue ? levelWon : levelWon + 1;
        int stored = Math.Max(store.GetInt(levelKey, 0), next);
        store.SetInt(levelKey, stored);
        Fill(store, stages, stored);
        return stored;
    }

    /// <summary>What a locked stage asks for: "Win level 9 to open stage 2".</summary>
    public static string UnlockRule(IReadOnlyList<StageSpan> stages, int index)
    {
        if (index <= 0 || index >= stages.Count) return "";
        var inv = CultureInfo.InvariantCulture;
        return "Win level " + stages[index - 1].LastLevel.ToString(inv) + " to open stage " + stages[index].Id;
    }

    /// <summary>The index of the first locked stage, or -1 when every stage is open.</summary>
    public static int FirstLocked(ISettingsStore store, IReadOnlyList<StageSpan> stages)
    {
        for (int i = 0; i < stages.Count; i++)
            if (!store.HasKey(stages[i].Key)) return i;
        return -1;
    }

    /// <summary>True when <paramref name="level"/> can be played from the book: its stage is open and it was won before or is the next one to play.</summary>
    public static bool IsPlayable(ISettingsStore store, StageSpan stage, int level, int storedLevel) =>
        stage.Holds(level) && store.HasKey(stage.Key) && level <= storedLevel;
}
