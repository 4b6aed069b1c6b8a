namespace Velmora.Engine.Tests.Assets;

/// <summary>The shipped world pictures must make boards the world matches can be played on.</summary>
public class WorldPictureTests
{
    private const int CastlesPerWorldMatch = 10;
    private const float CastleSpacing = 5f;

    /// <summary>
    /// A board's land, in cells: from the size of a mid-campaign board, so ten castles still stand apart, to a
    /// few times it, past which balls circle one region long after a match should have ended.
    /// </summary>
    [Theory]
    [InlineData("world/WorldWar1.png", 1_000, 3_000)]
    [InlineData("world/WorldWar2.png", 1_000, 3_000)]
    [InlineData("world/WorldWar3.png", 1_000, 3_000)]
    public void EachPictureIsClearLandOrSeaOfAPlayableSize(string path, int fewestLand, int mostLand)
    {
        var texture = Velmora.Engine.Assets.LoadTexture(path);

        // Only fully clear or fully opaque pixels: no cell depends on where the land threshold lies.
        Assert.All(texture.pixels, p => Assert.True(p.a is 0 or 255, $"alpha {p.a} in {path}"));
        int land = texture.pixels.Count(p => p.a > 0);
        Assert.InRange(land, fewestLand, mostLand);
    }

    [Theory]
    [InlineData("world/WorldWar1.png")]
    [InlineData("world/WorldWar2.png")]
    [InlineData("world/WorldWar3.png")]
    public void LandIsOnePieceSoEveryCastleCanBeReached(string path)
    {
        // Units keep to the land, so a castle on a separate island could never be taken.
        var texture = Velmora.Engine.Assets.LoadTexture(path);
        int w = texture.Width, h = texture.Height;
        bool Land(int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h && texture.GetPixel(x, y).a > 0.1f;

        var reached = new bool[w, h];
        var stack = new Stack<(int x, int y)>();
        int total = 0, count = 0;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (Land(x, y))
                {
                    total++;
                    if (stack.Count == 0 && count == 0) { stack.Push((x, y)); reached[x, y] = true; }
                }
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            count++;
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                if (Land(nx, ny) && !reached[nx, ny]) { reached[nx, ny] = true; stack.Push((nx, ny)); }
        }
        Assert.Equal(total, count);
    }

    [Theory]
    [InlineData("world/WorldWar1.png")]
    [InlineData("world/WorldWar2.png")]
    [InlineData("world/WorldWar3.png")]
    public void TenCastlesFitWhateverTheDraw(string path)
    {
        var texture = Velmora.Engine.Assets.LoadTexture(path);
        int w = texture.Width, h = texture.Height;
        bool Land(int x, int y) => x < w && y < h && texture.GetPixel(x, y).a > 0.1f;

        for (int seed = 1; seed <= 5; seed++)
        {
            // Castle sites drawn as the board draws them: a random land cell that is the low corner of a full
            // 2 by 2 block and lies farther than the spacing from every castle so far; misses leave the draw.
            var random = new GameRandom(seed);
            var castles = new List<Vec2>();
            for (int castle = 0; castle < CastlesPerWorldMatch; castle++)
            {
                var candidates = new List<(int x, int y)>();
                for (int x = 0; x < w; x++)
                    for (int y = 0; y < h; y++)
                        if (Land(x, y)) candidates.Add((x, y));
                while (candidates.Count > 0)
                {
                    int i = random.Range(0, candidates.Count);
                    var (x, y) = candidates[i];
                    var at = new Vec2(x, y);
                    if (Land(x + 1, y) && Land(x, y + 1) && Land(x + 1, y + 1)
                        && castles.All(c => Vec2.Distance(c, at) > CastleSpacing))
                    {
                        castles.Add(at);
                        break;
                    }
                    candidates.RemoveAt(i);
                }
            }
            Assert.Equal(CastlesPerWorldMatch, castles.Count);
        }
    }
}
