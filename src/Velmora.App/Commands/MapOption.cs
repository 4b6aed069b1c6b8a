using System.CommandLine;

namespace Velmora.App.Commands;

/// <summary>The `--map` option the match commands share: the board by its short name.</summary>
internal static class MapOption
{
    /// <summary>Short names in map-type order.</summary>
    public static readonly string[] Names = ["adventure", "ww1", "ww2", "ww3"];

    public static Option<string> Create()
    {
        var map = new Option<string>("--map") { Description = "Board: adventure, ww1, ww2 or ww3", DefaultValueFactory = _ => "adventure", HelpName = "MAP" };
        map.AcceptOnlyFromAmong(Names);
        return map;
    }

    public static MapType Read(ParseResult parse, Option<string> map) => (MapType)Array.IndexOf(Names, parse.GetValue(map) ?? "adventure");

    public static string NameOf(MapType map) => Names[(int)map];
}
