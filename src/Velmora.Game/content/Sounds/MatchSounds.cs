using Velmora.Engine;

namespace Velmora;

/// <summary>The match's sounds and music, heard from its events: a fallen castle, an elimination, a purchase, a spell, a level, and the stings.</summary>
public static class MatchSounds
{
    public static void Listen(MatchEvents events)
    {
        events.CastleFell.Listen(static (in CastleFell e) =>
        {
            if (e.Castle.IsAlive()) GameSounds.Play(SoundTable.CastleFall, e.Castle.Transform.Position);
            // A computer player's fallen castle is its elimination.
            if (e.Victim.isAi) GameSounds.Play(SoundTable.PlayerEliminated);
        });
        events.UpgradeBought.Listen(static (in UpgradeBought e) =>
        {
            if (!e.Player.isAi) GameSounds.Play(SoundTable.Purchase);
        });
        events.SpellCast.Listen(static (in SpellCast e) =>
        {
            if (e.Sound is { } sound) GameSounds.Play(sound);
        });
        events.LevelRose.Listen(static (in LevelRose _) => GameSounds.Play(SoundTable.LevelUp));
        events.MatchLost.Listen(static (in MatchLost _) => MusicDirector.Current?.Defeat());
        events.MatchResumed.Listen(static (in MatchResumed _) => MusicDirector.Current?.Match());
        events.MatchWon.Listen(static (in MatchWon _) => MusicDirector.Current?.Victory());
    }
}
