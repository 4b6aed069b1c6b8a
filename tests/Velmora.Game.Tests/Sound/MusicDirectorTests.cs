using Velmora.Engine;

namespace Velmora.Game.Tests.Sound;

/// <summary>The music from menu to match to the result and back, and when a match counts as close.</summary>
public class MusicDirectorTests
{
    private static (World world, RecordingAudio dev, MusicDirector music) Fresh()
    {
        var dev = new RecordingAudio { MusicLength = 4.5f };
        var world = new World(new WorldOptions { Audio = dev });
        return (world, dev, MusicDirector.For(world));
    }

    private static void Run(World w, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f) w.Tick(0.02f);
    }

    [Theory]
    [InlineData(true, MusicState.Victory, "victory")]
    [InlineData(false, MusicState.Defeat, "defeat")]
    public void MenuToMatchToTheStingAndBackToTheMenu(bool won, MusicState sting, string stingCue)
    {
        var (w, dev, music) = Fresh();
        music.Menu();
        Assert.Equal(MusicState.Menu, music.State);
        Assert.Equal("menu-theme", w.Sound.MusicName);
        Run(w, 2f);
        music.Match();
        Assert.Equal("music cross-fade menu-theme -> match-theme over 2.0 s", dev.Traces[^1]);
        Run(w, 3f);
        Assert.True(dev.Last("menu-theme").Disposed);
        if (won) music.Victory(); else music.Defeat();
        Assert.Equal(sting, music.State);
        Assert.Equal(stingCue, w.Sound.MusicName);
        Run(w, 4f);
        Assert.Equal(sting, music.State);
        // Once the sting is over the menu theme comes back, under the result panel and on into the menu.
        Run(w, 1f);
        Assert.Equal(MusicState.Menu, music.State);
        Assert.Equal("menu-theme", w.Sound.MusicName);
        Assert.Equal(2, dev.Streams.Count(s => s.Name == "menu-theme"));
        music.Menu();
        Assert.Equal(2, dev.Streams.Count(s => s.Name == "menu-theme"));
    }

    [Fact]
    public void AReviveAfterADefeatGoesBackToTheMatchThemeAndTheLayerOnlyMovesInAMatch()
    {
        var (w, dev, music) = Fresh();
        music.Match();
        music.SetTense(true);
        Run(w, 3f);
        Assert.Equal(1f, w.Sound.LayerLevel, 3);
        music.Defeat();
        Assert.Equal(0f, w.Sound.Intensity);
        music.SetTense(true);
        Assert.Equal(0f, w.Sound.Intensity);
        music.Match();
        Assert.Equal(MusicState.Match, music.State);
        Assert.Equal("match-theme", w.Sound.MusicName);
        Assert.Equal(0f, w.Sound.Intensity);
    }

    [Theory]
    [InlineData(60f, 10f, 3, 5f, true)]     // most of the board
    [InlineData(45f, 30f, 1, 100f, true)]   // one opponent left and a good share
    [InlineData(45f, 30f, 2, 100f, false)]
    [InlineData(59f, 20f, 3, 100f, false)]
    [InlineData(6f, 40f, 3, 60f, true)]     // down to the last cubes against a big opponent
    [InlineData(6f, 40f, 3, 20f, false)]    // ... but not in the opening seconds
    [InlineData(6f, 12f, 3, 60f, false)]    // everyone is small
    [InlineData(9f, 40f, 3, 60f, false)]
    public void AMatchIsCloseWhenTheHumanIsNearVictoryOrNearDefeat(float human, float best, int opponents, float seconds, bool tense)
    {
        Assert.Equal(tense, MusicDirector.IsTense(human, best, opponents, seconds));
    }

    [Theory]
    [InlineData(30f, 30f, true)]    // an opponent's cubes next to the castle
    [InlineData(30f, 5f, false)]    // ... but not while everyone is still leaving home
    public void AnOpponentAtTheCastleMakesTheMatchClose(float human, float seconds, bool tense)
    {
        Assert.Equal(tense, MusicDirector.IsTense(human, 30f, 3, seconds, castleThreatened: true));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ACastleIsThreatenedByAnOpponentsCubeWithinThreeCells(int away, bool threatened)
    {
        var m = new Velmora.Game.Tests.Match.MatchFixture(Velmora.Game.Tests.Match.MatchFixture.Rows(24, 12, (1, 1), (20, 9)));
        var castle = m.Human.Castles[0];
        var at = castle.GridPosition;
        Assert.False(MusicDirector.IsThreatened(m.Board, castle, m.Human));
        // The human's own cubes around it are no threat.
        m.Board.At(at.x + 1, at.y).Conquer(m.Human, null);
        Assert.False(MusicDirector.IsThreatened(m.Board, castle, m.Human));
        m.Board.At(at.x + away, at.y).Conquer(m.Ai(), null);
        Assert.Equal(threatened, MusicDirector.IsThreatened(m.Board, castle, m.Human));
    }
}
