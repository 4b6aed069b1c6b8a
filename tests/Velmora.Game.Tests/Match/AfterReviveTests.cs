using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Match;

/// <summary>What a revive leaves: a match that still ends, and a win that does not pretend the castle held.</summary>
public class AfterReviveTests
{
    /// <summary>A revived match on a 20 by 10 board: the human's castle has fallen to the computer player, who holds it now.</summary>
    private static MatchFixture Revived()
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));
        var ai = m.Ai();
        foreach (var u in ai.Units.ToArray()) ai.DestroyUnit(u);
        m.Human.Castles[0].Conquer(ai, null);
        Assert.True(m.Hud.defeatShown);
        m.Manager.Revive();
        Assert.False(m.Hud.defeatShown);
        return m;
    }

    [Theory]
    // the human keeps: cubes, units, coins (relative to a unit's price) → lost for good
    [InlineData(0, 0, -1, true)]
    [InlineData(0, 0, 0, false)]    // exactly a unit's price buys one: not stranded
    [InlineData(0, 0, 50, false)]
    [InlineData(0, 1, -1, false)]
    [InlineData(3, 0, -1, false)]
    [InlineData(0, 1, 50, false)]
    public void AfterARevivePlayerWithNoLandNoUnitAndTooFewCoinsForOneHasLostForGood(int cubes, int units, int coinsOverPrice, bool lost)
    {
        var m = Revived();
        var human = m.Human;
        var ai = m.Ai();
        foreach (var c in human.ConqueredCubes.ToArray()) c.Conquer(ai, null);
        for (int i = 0; i < cubes; i++) m.Board.CubeList.First(c => c.Owner is null).Conquer(human, null);
        foreach (var u in human.Units.ToArray()) human.DestroyUnit(u);
        for (int i = 0; i < units; i++) human.SpawnUnit();
        // Units stand still: none of them takes a cube during the test.
        foreach (var u in human.Units) u.SceneObject.SetActive(false);
        int price = human.upgrades.upgradesDictionary[0].GetUpgradeCost();
        human.Coins = price + coinsOverPrice;
        int gold = m.Gold;

        m.Step(3);

        Assert.Equal(lost, m.Manager.IsOver);
        Assert.Equal(lost, m.Hud.defeatShown);
        // The final panel: no second revive.
        if (lost) Assert.False(m.Hud.reviveInteractable);
        Assert.Equal(lost ? gold + GameManager.DefeatGold : gold, m.Gold);
        Assert.Equal(lost ? 0f : 1f, m.World.Clock.TimeScale);
    }

    [Fact]
    public void TheDefeatTextSaysWhatARevivePromisesAndTheFinalOneWhatItPays()
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));
        m.Manager.GameOver();
        Assert.Equal(GameUi.ReviveOffer, m.Hud.defeatText!.text);
        Assert.DoesNotContain("castle back", m.Hud.defeatText.text);
        m.Manager.Revive();
        m.Manager.GameOver();
        Assert.StartsWith("+1 gold", m.Hud.defeatText.text);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void AWinAfterARevivedFallDoesNotEarnTheHeldGroundStar(bool revived, int stars)
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)), 2, MapType.Adventure);
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        m.Seconds(10f);
        if (revived)
        {
            m.Manager.GameOver();
            m.Manager.Revive();
        }
        m.Ai().Castles[0].Conquer(m.Human, null);
        Assert.True(m.Hud.victoryShown);
        Assert.Equal(stars, m.Manager.Stars!.Value.Stars);
        Assert.Equal(!revived, m.Manager.Stars.Value.Met(StarRule.HeldGround));
    }
}
