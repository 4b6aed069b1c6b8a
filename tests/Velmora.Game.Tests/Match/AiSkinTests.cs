using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class AiSkinTests
{
    public static TheoryData<int, int, bool, int, int> Draws => new()
    {
        // draw r, list length, cube list?, seed, expected entry (a "draw" entry is the seed's first draw in the range)
        { 0, 10, true, 1, 0 },
        { 74, 10, true, 1, 0 },
        { 74, 10, false, 1, 0 },
        { 75, 10, true, 1, -7 },
        { 99, 10, true, 2, -7 },
        { 75, 10, false, 1, -10 },
        { 99, 10, false, 3, -10 },
        // A cube list too short to leave any skin but the first past the human's three.
        { 90, 4, true, 1, 0 },
        { 90, 1, false, 1, 0 },
    };

    /// <summary>
    /// With r below 75 a computer player wears the first skin; from 75 it wears the entry drawn in [1, end),
    /// end = count − 3 for cubes (the last three are the human's) and count for units. A negative expected
    /// value −end means "the seed's first draw in [1, end)".
    /// </summary>
    [Theory]
    [MemberData(nameof(Draws))]
    public void AComputerPlayersSkinIsTheFirstBelowSeventyFiveElseADrawFromTheRest(int r, int count, bool cube, int seed, int expected)
    {
        _ = new World();
        Rng.InitState(seed);
        int worn = AiPlayer.SkinDraw(r, count, cube);
        int want = expected >= 0 ? expected : new GameRandom(seed).Range(1, -expected);
        Assert.Equal(want, worn);
    }

    [Fact]
    public void OverManyPlayersOfOneSeedEveryOtherSkinComesUpButNeverTheHumansLastThree()
    {
        _ = new World();
        Rng.InitState(20261224);
        var cubes = new int[10];
        var units = new int[10];
        for (int i = 0; i < 2000; i++)
        {
            cubes[AiPlayer.SkinDraw(Rng.Range(0, 100), 10, cubeSkin: true)]++;
            units[AiPlayer.SkinDraw(Rng.Range(0, 100), 10, cubeSkin: false)]++;
        }
        Assert.Equal(0, cubes[7] + cubes[8] + cubes[9]);
        Assert.All(Enumerable.Range(1, 6), k => Assert.True(cubes[k] > 0));
        Assert.All(Enumerable.Range(1, 9), k => Assert.True(units[k] > 0));
        // About three in four wear the first.
        Assert.InRange(cubes[0], 1400, 1600);
    }

    private static CubeSkin[] Skins(World world, IEnumerable<bool> humanOnly) =>
        humanOnly.Select((h, i) => world.CreateObject("skin " + i).AddComponent<CubeSkin>(s => s.humanOnly = h)).ToArray();

    private static CubeSkin[] Shop(World world) =>
        Skins(world, Velmora.Scenes.Templates.SkinTemplates.CubeSkins.Select(e => e.HumanOnly));

    [Theory]
    [InlineData(80, 3)]
    [InlineData(99, 11)]
    [InlineData(75, 20261224)]
    public void TheShopsHumanOnlyRowsLeaveRivalsTheDrawTheyHadBefore(int r, int seed)
    {
        var world = new World();
        var skins = Shop(world);
        Rng.InitState(seed);
        int byRows = AiPlayer.CubeSkinDraw(r, skins);
        Rng.InitState(seed);
        int byPlace = AiPlayer.SkinDraw(r, skins.Length, cubeSkin: true);
        Assert.Equal(byPlace, byRows);
        Assert.False(skins[byRows].humanOnly);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ASkinAppendedToTheShopGoesToRivalsOnlyWhenItIsNotKeptForTheHuman(bool humanOnly, bool rivalsWearIt)
    {
        var world = new World();
        var skins = Skins(world, Velmora.Scenes.Templates.SkinTemplates.CubeSkins.Select(e => e.HumanOnly).Append(humanOnly));
        Rng.InitState(5);
        var worn = new int[skins.Length];
        for (int i = 0; i < 3000; i++) worn[AiPlayer.CubeSkinDraw(Rng.Range(0, 100), skins)]++;
        Assert.Equal(rivalsWearIt, worn[^1] > 0);
        for (int i = 0; i < skins.Length - 1; i++)
            if (skins[i].humanOnly) Assert.Equal(0, worn[i]);
    }
}
