using Velmora.Engine;

namespace Velmora;

/// <summary>Where the music stands: which piece the game is in.</summary>
public enum MusicState { Silent, Menu, Match, Victory, Defeat }

/// <summary>
/// The game's music, one per world: the menu theme in the menu, a cross-fade to the match theme when a match
/// starts (its second layer brought in while the match is close to being decided), a sting on victory or
/// defeat, and the menu theme again once the sting is over. A revive after a defeat returns to the match theme.
/// </summary>
public sealed class MusicDirector
{
    private readonly AudioMixer mixer;

    private MusicDirector(World world)
    {
        mixer = world.Sound;
        mixer.MusicEnded += OnMusicEnded;
    }

    public static MusicDirector For(World world) => world.Services.GetOrAdd(static w => new MusicDirector(w));

    /// <summary>The music of the current world, or null when no world runs on this thread.</summary>
    public static MusicDirector? Current => World.CurrentOrNull is { } w ? For(w) : null;

    public MusicState State { get; private set; }

    public void Menu() => Go(MusicState.Menu, SoundTable.MenuTheme, SoundTable.MenuFade);

    public void Match()
    {
        mixer.Intensity = 0f;
        Go(MusicState.Match, SoundTable.MatchTheme, SoundTable.MatchFade);
    }

    public void Victory() => Go(MusicState.Victory, SoundTable.Victory, SoundTable.StingFade);

    public void Defeat() => Go(MusicState.Defeat, SoundTable.Defeat, SoundTable.StingFade);

    /// <summary>Brings the match theme's second layer in (true) or out; only while a match plays.</summary>
    public void SetTense(bool tense)
    {
        if (State == MusicState.Match) mixer.Intensity = tense ? 1f : 0f;
    }

    private void Go(MusicState state, MusicCue cue, float fade)
    {
        State = state;
        if (state != MusicState.Match) mixer.Intensity = 0f;
        mixer.PlayMusic(cue, fade);
    }

    private void OnMusicEnded(string name)
    {
        // The result panel stays up after the sting; the menu theme carries on under it and into the menu.
        if (State is MusicState.Victory or MusicState.Defeat) Menu();
    }

    /// <summary>
    /// Whether a match is close to being decided: the human holds most of the board; or an opponent's cubes reach
    /// right up to the human's castle; or the human is down to its last few cubes while an opponent holds several
    /// times as many (never in the opening seconds, when everyone is small).
    /// </summary>
    public static bool IsTense(float humanShare, float bestOpponentShare, int opponentsLeft, float matchSeconds, bool castleThreatened = false)
    {
        if (humanShare >= 60f || (opponentsLeft == 1 && humanShare >= 40f)) return true;
        if (castleThreatened && matchSeconds >= 10f) return true;
        return matchSeconds >= 30f && humanShare <= 8f && bestOpponentShare >= 3f * humanShare;
    }

    /// <summary>Cells around a castle within which an opponent's cube counts as a threat to it.</summary>
    public const int ThreatReach = 3;

    /// <summary>Whether a cube of another player lies within <see cref="ThreatReach"/> cells of <paramref name="castle"/> on <paramref name="board"/>.</summary>
    public static bool IsThreatened(MapGenerator board, Cube castle, PlayerBase owner)
    {
        var cubes = board.MapCubes;
        var c = castle.GridPosition;
        for (int x = Math.Max(0, c.x - ThreatReach); x <= Math.Min(board.GridWidth - 1, c.x + ThreatReach); x++)
            for (int y = Math.Max(0, c.y - ThreatReach); y <= Math.Min(board.GridHeight - 1, c.y + ThreatReach); y++)
            {
                var cube = cubes[x, y];
                if (cube is not null && cube.Owner is { } o && o != owner) return true;
            }
        return false;
    }
}
