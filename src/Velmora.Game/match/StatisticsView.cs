using System.Globalization;
using Velmora.Content;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The "Statistics" view of the end panels: the territory graph of the match with its axes, and a table of
/// every player in the match (the legend of the graph: a line of the player's colour before the name) with
/// cubes taken, castles taken, peak share, coins earned, upgrades bought, spells cast and time survived.
/// </summary>
public sealed class StatisticsView : Component
{
    /// <summary>One row of the table: the colour line, the name, and the seven figures.</summary>
    public sealed class Row
    {
        public SceneObject? root;
        public Image? swatch;
        public Text? name;
        public Text[] cells = [];
    }

    public static readonly string[] Columns = ["Cubes", "Castles", "Peak", "Coins", "Upgr.", "Spells", "Time"];

    public SceneObject? panel;
    public Image? graphImage;
    public Text? summary;
    public Text[] shareLabels = [];
    public Text[] timeLabels = [];
    public Row[] rows = [];
    /// <summary>Size of the graph picture in canvas units; the picture has one pixel per unit.</summary>
    public Vec2 plotSize = new(640f, 380f);

    private TerritoryGraph? graph;

    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;

    /// <summary>The axes drawn last; for tests and the labels.</summary>
    public TerritoryGraph.Axes Axes { get; private set; }

    public void Show(MatchStatistics? s)
    {
        if (!panel.IsAlive()) return;
        // Over everything else of the HUD, the pause button at the top right included.
        panel.Transform.SetAsLastSibling();
        panel.SetActive(true);
        if (s is null || !s.IsStarted) return;
        graph ??= new TerritoryGraph((int)plotSize.X, (int)plotSize.Y);
        var axes = TerritoryGraph.AxesFor(s);
        Axes = axes;
        graph.Paint(s, axes);
        if (graphImage.IsAlive()) graphImage.sprite = graph.Picture;
        PlaceLabels(axes);
        FillTable(s);
        if (summary.IsAlive()) summary.text = Summary(s);
    }

    public void Hide()
    {
        if (panel.IsAlive()) panel.SetActive(false);
    }

    // Escape goes back to the end panel, as Back does (the match is over, so it pauses nothing).
    protected override void OnUpdate()
    {
        if (IsOpen && EventSystem.For(World).Navigation.TakeBack()) Hide();
    }

    /// <summary>The line under the title: the board, the difficulty, the seed and the length of the match.</summary>
    public static string Summary(MatchStatistics s)
    {
        var inv = CultureInfo.InvariantCulture;
        string board = s.Map == MapType.Adventure ? "Campaign level " + s.Level.ToString(inv) : WorldBoardName(s.Map);
        return $"{board}  ·  {s.Difficulty.DisplayName()}  ·  board seed {s.BoardSeed.ToString(inv)}  ·  {StarRules.FormatTime(s.Elapsed)} of play";
    }

    public static string WorldBoardName(MapType map) => map switch
    {
        MapType.WorldWar1 => "World board I",
        MapType.WorldWar2 => "World board II",
        MapType.WorldWar3 => "World board III",
        _ => "Campaign",
    };

    private void PlaceLabels(TerritoryGraph.Axes a)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < shareLabels.Length; i++)
        {
            var label = shareLabels[i];
            if (!label.IsAlive()) continue;
            float v = i * a.ShareStep;
            bool shown = v <= a.MaxShare + 0.001f;
            label.SceneObject.SetActive(shown);
            if (!shown) continue;
            label.text = v.ToString("0.#", inv) + "%";
            float y = graph!.Y(v, a);
            label.RectTransform!.SetPosition(label.RectTransform.anchoredPosition.X, y);
        }
        for (int i = 0; i < timeLabels.Length; i++)
        {
            var label = timeLabels[i];
            if (!label.IsAlive()) continue;
            double t = i * a.SecondsStep;
            bool shown = t <= a.MaxSeconds + 0.001;
            label.SceneObject.SetActive(shown);
            if (!shown) continue;
            label.text = StarRules.FormatTime(t);
            float x = graph!.X(t, a);
            label.RectTransform!.SetPosition(x, label.RectTransform.anchoredPosition.Y);
        }
    }

    private void FillTable(MatchStatistics s)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool used = i < s.PlayerCount;
            row.root?.SetActive(used);
            if (!used) continue;
            var colour = s.Colour(i);
            if (row.swatch.IsAlive()) row.swatch.color = colour;
            if (row.name.IsAlive())
            {
                row.name.text = s.PlayerName(i);
                row.name.color = Rgba.Lerp(colour, TerritoryGraph.Ink, 0.25f);
                row.name.fontStyle = s.IsHuman(i) ? FontStyle.Bold : FontStyle.Normal;
            }
            var figures = Figures(s, i);
            for (int c = 0; c < row.cells.Length && c < figures.Length; c++)
                if (row.cells[c].IsAlive()) row.cells[c].text = figures[c];
        }
    }

    /// <summary>The table's figures for player <paramref name="p"/>, in <see cref="Columns"/> order.</summary>
    public static string[] Figures(MatchStatistics s, int p)
    {
        var inv = CultureInfo.InvariantCulture;
        var st = s.Stats(p);
        string survived = StarRules.FormatTime(s.SurvivedSeconds(p));
        return
        [
            st.CubesTaken.ToString(inv),
            st.CastlesTaken.ToString(inv),
            s.PeakShare(p).ToString("0.#", inv) + "%",
            CurrencyManager.GetSuffix(st.CoinsEarned),
            st.UpgradesBought.ToString(inv),
            st.SpellsCast.ToString(inv),
            st.IsEliminated ? "out " + survived : survived,
        ];
    }
}
