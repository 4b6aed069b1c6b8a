/*
 * Plays real matches on the shipped boards and checks board size, castle hand-out and the first
 * seconds of unit movement. Start does the set-up for both tests: it puts the level setting, the
 * currency manager, the board and the GameManager into one seeded world and only then calls
 * InitGame. The tests read the results from the manager's players and the board's grid.
 */
using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Board;

/// <summary>The shipped boards under a real match: the manager sizes them, players take their castles, units run.</summary>
public class BoardMatchTests
{
    private static (HeadlessHost host, GameManager manager, MapGenerator board) Start(MapType type, int level, int seed)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = seed }, 0.02f);
        var world = host.World;
        world.Settings.SetInt(GameManager.AdventureLevelKey, level);
        world.CreateObject("currencies").AddComponent<CurrencyManager>(_ => { });
        var cells = BoardTemplates.Cells.Create();
        var pictures = BoardTemplates.WorldPicturePaths.Select(BoardTemplates.LoadWorldPicture).ToArray();
        // The map type's integer value is the index into the template list, so the enum and the
        // list must keep the same order.
        var board = BoardTemplates.ForMapTypes(cells, pictures)[(int)type].Instantiate(world);
        var manager = GameManagerTemplate.Manager.Instantiate(world);
        manager.mapGenerator = board;
        manager.InitGame("Tester", type);
        return (host, manager, board);
    }

    [Theory]
    [InlineData(0, 23, 2)]
    [InlineData(30, 45, 11)]
    [InlineData(60, 60, 11)]
    public void A_campaign_match_gets_a_board_of_its_level_with_a_castle_for_every_player(int level, int width, int players)
    {
        var (host, manager, board) = Start(MapType.Adventure, level, seed: level + 3);

        Assert.Equal(width, board.GridWidth);
        Assert.True(BoardFixture.IsOnePiece(board));
        Assert.Equal(players, manager.Players.Count);
        // Zero left over means that the board held no more castles than there were players to take
        // them.
        Assert.Equal(0, board.CastlesLeft);

        // The human's units run over the board and take land beyond the castle, and stay on it.
        host.RunSeconds(6f);
        var human = manager.Players[0];
        Assert.True(human.ConqueredCubes.Count > 3, $"only {human.ConqueredCubes.Count} cubes taken");
        // Cube centres run from 0 to (size - 1) * mapScale: at a scale of 0.5, a width of 23 ends
        // at x = 11.
        float maxX = (board.GridWidth - 1) * board.mapScale, maxZ = (board.GridHeight - 1) * board.mapScale;
        foreach (var unit in human.Units)
        {
            var p = unit.Transform.Position;
            Assert.InRange(p.X, 0f, maxX);
            Assert.InRange(p.Z, 0f, maxZ);
        }
    }

    [Theory]
    [InlineData(MapType.WorldWar1)]
    [InlineData(MapType.WorldWar3)]
    public void A_world_match_places_ten_players(MapType type)
    {
        var (_, manager, board) = Start(type, 0, seed: 5);

        Assert.Equal(10, manager.Players.Count);
        Assert.True(board.CubeList.Count > 1000);
    }
}
