using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// How the campaign board's tuning plays out over the whole campaign: for every level, the tries a board
/// takes before it is one piece and how often it has room for all its castles. Run with "board-survey".
/// </summary>
public static class BoardGenerationSurvey
{
    public static void Run(int runsPerLevel = 200)
    {
        var template = BoardTemplates.Adventure(BoardTemplates.Cells.Create());
        Console.WriteLine($"Campaign boards: height {BoardTemplates.AdventureHeight}, fill {BoardTemplates.AdventureFillPercent}%, scale {BoardTemplates.MapScale}; {runsPerLevel} boards per level");
        Console.WriteLine("level width castles  mean-tries  max-tries  short-of-castles  median-ms");
        int seed = 0;
        for (int level = 0; level <= 60; level++)
        {
            int width = GameManager.AdventureWidth(level), castles = GameManager.AdventureCastleCount(level);
            long tries = 0;
            int maxTries = 0, short_ = 0;
            var ms = new double[runsPerLevel];
            for (int run = 0; run < runsPerLevel; run++)
            {
                var world = new World(new WorldOptions { Seed = ++seed });
                var g = (AdventureMapGenerator)template.Instantiate(world);
                g.width = width;
                var clock = Stopwatch.StartNew();
                g.GenerateMap(castles);
                ms[run] = clock.Elapsed.TotalMilliseconds;
                tries += g.Attempts;
                maxTries = Math.Max(maxTries, g.Attempts);
                if (g.CastlesLeft < castles) short_++;
            }
            Array.Sort(ms);
            Console.WriteLine($"{level,5} {width,5} {castles,7}  {tries / (double)runsPerLevel,10:F2}  {maxTries,9}  {short_,16}  {ms[runsPerLevel / 2],9:F2}");
        }
    }
}
