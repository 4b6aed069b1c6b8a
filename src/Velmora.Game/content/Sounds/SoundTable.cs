using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Every sound of the game, by name: its file(s) under assets/audio, its level, pitch wander, how many copies may
/// sound at once, and for placed sounds how they fade with the camera's distance. The files are made by
/// tools/synth; to swap a sound, point its row at another file, to tune it change its numbers.
/// </summary>
public static class SoundTable
{
    /// <summary>Placed sounds play at full level within this distance of the camera (about the default view's).</summary>
    public const float Near = 12f;
    /// <summary>... and are left out from this distance on.</summary>
    public const float Far = 90f;

    // Every row goes into the list as it is made, in the order written below: a new row is a new line, nothing else.
    private static readonly List<SoundEffect> rows = new();

    private static SoundEffect Row(SoundEffect effect)
    {
        rows.Add(effect);
        return effect;
    }

    private static SoundEffect Fx(string file, float volume, float pitchJitter = 0f, int maxVoices = 2, float minGap = 0f, bool placed = false) =>
        Row(new(file, [$"audio/sfx/{file}.wav"], volume, pitchJitter, maxVoices, minGap, placed ? Near : 0f, placed ? Far : 0f));

    private static readonly string[] Pops = [.. Enumerable.Range(1, 4).Select(i => $"audio/sfx/coin-pop-{i}.wav")];

    //                                            file                 volume  pitch± voices  gap (s)
    public static readonly SoundEffect Click = Fx("ui-click", 0.55f, 0.03f, 2);
    public static readonly SoundEffect Hover = Fx("ui-hover", 0.22f, 0.05f, 1, 0.05f);
    public static readonly SoundEffect Purchase = Fx("purchase", 0.7f, 0.02f, 2);
    public static readonly SoundEffect Refusal = Fx("refusal", 0.55f, 0f, 1, 0.15f);
    public static readonly SoundEffect SpellFreeze = Fx("spell-freeze", 0.75f);
    public static readonly SoundEffect SpellLauncher = Fx("spell-launcher", 0.8f, 0.03f);
    public static readonly SoundEffect SpellShield = Fx("spell-shield", 0.7f);
    public static readonly SoundEffect SpellCoins = Fx("spell-coins", 0.7f, 0.02f);
    public static readonly SoundEffect SpellPierce = Fx("spell-pierce", 0.65f, 0.03f);
    public static readonly SoundEffect SpellSpawn = Fx("spell-spawn", 0.7f, 0.03f);
    public static readonly SoundEffect SpellRandom = Fx("spell-random", 0.7f);
    public static readonly SoundEffect CastleFall = Fx("castle-fall", 0.9f, 0.04f, 3, placed: true);
    public static readonly SoundEffect PlayerEliminated = Fx("player-eliminated", 0.75f, 0f, 1);
    public static readonly SoundEffect LevelUp = Fx("level-up", 0.7f, 0f, 1);
    public static readonly SoundEffect CardPicked = Fx("card-picked", 0.7f, 0f, 1);
    public static readonly SoundEffect OfflineCollected = Fx("offline-collected", 0.75f, 0f, 1);
    public static readonly SoundEffect AdFinished = Fx("ad-finished", 0.7f, 0f, 1);
    /// <summary>The human's units taking cubes: a few voices at most, each pitch a little apart, fading with distance.</summary>
    public static readonly SoundEffect CoinPop = Row(new("coin-pop", Pops, 0.45f, 0.08f, 4, 0f, Near, Far));
    /// <summary>Computer players' units taking cubes: the same pops, softer and fewer, so the human's stand out.</summary>
    public static readonly SoundEffect EnemyPop = Row(new("enemy-pop", Pops, 0.16f, 0.08f, 2, 0.03f, Near, Far));

    public static readonly MusicCue MenuTheme = new("menu-theme", "audio/music/menu-theme.ogg", volume: 0.8f);
    public static readonly MusicCue MatchTheme = new("match-theme", "audio/music/match-theme.ogg", "audio/music/match-intensity.ogg", volume: 0.8f);
    public static readonly MusicCue Victory = new("victory", "audio/music/victory.ogg", volume: 0.85f, loop: false);
    public static readonly MusicCue Defeat = new("defeat", "audio/music/defeat.ogg", volume: 0.85f, loop: false);

    /// <summary>Seconds of the cross-fades: into the menu, into a match, into a sting (quick, it must land on the moment).</summary>
    public const float MenuFade = 1.5f, MatchFade = 2f, StingFade = 0.3f;

    /// <summary>Every effect row above, in the order written.</summary>
    public static readonly IReadOnlyList<SoundEffect> Effects = rows;

    public static readonly IReadOnlyList<MusicCue> Music = [MenuTheme, MatchTheme, Victory, Defeat];

    /// <summary>The units' hit clips (scene data of the unit template), shared with <see cref="CoinPop"/>.</summary>
    public static AudioClip[] PopClips => CoinPop.Clips;
}
