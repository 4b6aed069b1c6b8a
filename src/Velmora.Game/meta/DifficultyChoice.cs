using Velmora.Engine;
using Velmora.Shell;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The menu's difficulty switch: three segments, the chosen one lit. A choice is stored at once as
/// <see cref="GameSettings.Difficulty"/> and every match started afterwards reads it; a change made on the
/// settings page shows here too.
/// </summary>
public sealed class DifficultyChoice : Component
{
    public static readonly Rgba ChosenColor = new(0.27f, 0.76f, 0.36f, 1f);
    public static readonly Rgba OtherColor = new(1f, 1f, 1f, 0.08f);
    public static readonly Rgba ChosenText = Rgba.white;
    public static readonly Rgba OtherText = new(0.78f, 0.83f, 0.96f, 1f);

    /// <summary>Segment faces and captions in <see cref="Difficulty"/> order.</summary>
    public Image[] faces = [];
    public Text[] captions = [];

    public Difficulty Current { get; private set; } = Difficulty.Normal;

    protected override void OnStart() => Show(Stored());

    protected override void OnUpdate()
    {
        var d = Stored();
        if (d != Current) Show(d);
    }

    /// <summary>Bound to the segments.</summary>
    public void Select(Difficulty d)
    {
        GameSettings.Difficulty.Set(World.Settings, (int)d);
        Show(d);
    }

    private Difficulty Stored() => (Difficulty)GameSettings.Difficulty.Get(World.Settings);

    private void Show(Difficulty d)
    {
        Current = d;
        for (int i = 0; i < faces.Length; i++)
        {
            bool chosen = i == (int)d;
            if (faces[i].IsAlive()) faces[i].color = chosen ? ChosenColor : OtherColor;
            if (i < captions.Length && captions[i].IsAlive()) captions[i].color = chosen ? ChosenText : OtherText;
        }
    }
}
