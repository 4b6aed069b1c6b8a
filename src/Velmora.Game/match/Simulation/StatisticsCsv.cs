using System.Globalization;

namespace Velmora;

/// <summary>
/// The statistics samples as CSV, one row per sample of one player: which match, the board, the game second,
/// the player, its share of the board in percent, and whether it had been eliminated by then. A plotting tool
/// reads the territory graph of the end panel straight out of it.
/// </summary>
public static class StatisticsCsv
{
    public const string Header = "match,seed,board_seed,map,level,difficulty,second,player,name,share,eliminated";

    public static void WriteHeader(TextWriter w) => w.WriteLine(Header);

    /// <param name="match">Number of the match in the run, from 1.</param>
    /// <param name="seed">The match's seed of the game's random generator.</param>
    public static void WriteRows(TextWriter w, int match, int seed, string mapName, MatchStatistics s)
    {
        var inv = CultureInfo.InvariantCulture;
        string head = string.Create(inv, $"{match},{seed},{s.BoardSeed},{mapName},{s.Level},{s.Difficulty.ShortName()},");
        var names = new string[s.PlayerCount];
        for (int p = 0; p < names.Length; p++) names[p] = Escape(s.PlayerName(p));
        for (int k = 0; k < s.SampleCount; k++)
        {
            double t = s.SampleTime(k);
            for (int p = 0; p < s.PlayerCount; p++)
            {
                var st = s.Stats(p);
                int gone = st.IsEliminated && st.EliminatedAt <= t ? 1 : 0;
                w.Write(head);
                w.WriteLine(string.Create(inv, $"{t:0.00},{p},{names[p]},{s.Share(p, k):0.000},{gone}"));
            }
        }
    }

    /// <summary>Quotes a field that holds a comma, a quote or a line break, doubling its quotes.</summary>
    public static string Escape(string field)
    {
        if (field.IndexOfAny([',', '"', '\n', '\r']) < 0) return field;
        return "\"" + field.Replace("\"", "\"\"") + "\"";
    }
}
