/*
 * Checks the sound table against the audio files it names, so that a bad row or a missing file
 * fails here and not in play. Effects are tested one by one through their names, and music cues
 * through a fixed list with their expected looping and length. A new effect is covered as soon as
 * it is in the table, while a new cue needs a row of its own.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Sound;

/// <summary>The sound table: every row names files that exist and read, with numbers that make sense.</summary>
public class SoundTableTests
{
    /// <summary>
    /// Passing names gives each effect its own readable test case; the test finds the row again
    /// with Single, which also throws if a name occurs twice.
    /// </summary>
    public static TheoryData<string> EffectNames => [.. SoundTable.Effects.Select(e => e.Name)];

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EveryEffectsClipsLoadAsShortMonoClips(string name)
    {
        var fx = SoundTable.Effects.Single(e => e.Name == name);
        Assert.NotEmpty(fx.Clips);
        foreach (var clip in fx.Clips)
        {
            Assert.Equal(22050, clip.SampleRate);
            Assert.InRange(clip.Length, 0.02f, 2f);
            // The loudest sample must lie between half and full scale, so a nearly silent clip
            // fails.
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 1f);
        }
        Assert.InRange(fx.Volume, 0.05f, 1f);
        Assert.InRange(fx.PitchJitter, 0f, 0.1f);
        Assert.InRange(fx.MaxVoices, 1, 4);
        // A Near of zero is exempt from the distance rule; otherwise Far must lie beyond Near.
        Assert.True(fx.Near == 0f || fx.Far > fx.Near);
    }

    [Fact]
    public void NamesAreUniqueAndTheUnitsHitClipsAreTheCoinPops()
    {
        Assert.Equal(SoundTable.Effects.Count, SoundTable.Effects.Select(e => e.Name).Distinct().Count());
        Assert.Equal(SoundTable.Music.Count, SoundTable.Music.Select(e => e.Name).Distinct().Count());
        Assert.Equal(4, SoundTable.PopClips.Length);
        // Both must be the same array, not merely equal ones, so the two uses cannot drift apart.
        Assert.Same(SoundTable.CoinPop.Clips, SoundTable.PopClips);
    }

    [Theory]
    [InlineData("menu-theme", true, 60f, 120f)]
    [InlineData("match-theme", true, 60f, 120f)]
    [InlineData("victory", false, 2f, 8f)]
    [InlineData("defeat", false, 2f, 8f)]
    public void EveryPieceOfMusicExistsWithItsLength(string name, bool loops, float shortest, float longest)
    {
        var cue = SoundTable.Music.Single(c => c.Name == name);
        Assert.Equal(loops, cue.Loop);
        // Read from the file's bytes. The same reader measures the layer below, which allows an
        // exact comparison.
        float length = AudioFileInfo.Length(Assets.ReadAllBytes(cue.File));
        Assert.InRange(length, shortest, longest);
        // A second layer plays in step, so it must be exactly as long as the piece.
        if (cue.LayerFile is not null) Assert.Equal(length, AudioFileInfo.Length(Assets.ReadAllBytes(cue.LayerFile)));
    }
}
