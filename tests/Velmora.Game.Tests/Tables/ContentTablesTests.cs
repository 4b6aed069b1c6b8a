using Velmora.Scenes.Templates;
using Velmora.Shell;

namespace Velmora.Game.Tests.Tables;

/// <summary>The content tables a designer edits: every row complete, and no id, key or control name twice.</summary>
public class ContentTablesTests
{
    private static IEnumerable<SpellBarTemplate.SpellEntry> SpellRows => SpellBarTemplate.BarSpells.Concat(SpellBarTemplate.CardOnlySpells);

    public static TheoryData<string, string[]> Ids => new()
    {
        { "spells", SpellRows.Select(r => r.Name).ToArray() },
        { "sound effects", SoundTable.Effects.Select(e => e.Name).ToArray() },
        { "music", SoundTable.Music.Select(m => m.Name).ToArray() },
        { "cube skins", SkinTemplates.CubeSkins.Select(s => s.Id.ToString()).ToArray() },
        { "unit skins", SkinTemplates.UnitSkins.Select(s => s.Id.ToString()).ToArray() },
        { "store keys", StoreKeys.All.Select(k => k.Key).ToArray() },
        { "settings", GameSettings.All.Select(s => s.Key).ToArray() },
        { "settings rows", SettingsTemplate.Rows.Select(r => r.Name).ToArray() },
        { "match listeners", MatchListeners.Standard.Select(l => l.Method.DeclaringType!.Name).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void NoTableNamesTheSameRowTwice(string table, string[] ids)
    {
        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.False(string.IsNullOrWhiteSpace(id), table));
        var twice = ids.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.True(twice.Length == 0, $"{table}: {string.Join(", ", twice)} more than once");
    }

    [Fact]
    public void EverySpellRowCarriesItsEffectCardTextIconAndSoundAndOnlyBarRowsSayTheyAreInTheDeck()
    {
        Assert.All(SpellRows, r =>
        {
            Assert.NotNull(r.Effect);
            Assert.False(string.IsNullOrWhiteSpace(r.Description), r.Name);
            Assert.NotNull(r.Icon());
            Assert.NotNull(r.Sound);
            Assert.Contains(r.Sound, SoundTable.Effects);
        });
        // A card-only spell is in the deck by being one; the flag is the bar's.
        Assert.All(SpellBarTemplate.CardOnlySpells, r => Assert.False(r.InDeck, r.Name));
        Assert.Contains(SpellBarTemplate.BarSpells, r => r.InDeck);
    }

    [Fact]
    public void SkinIdsArePlacesInTheirListAndRivalsAlwaysHaveACubeSkinToDraw()
    {
        Assert.Equal(Enumerable.Range(0, SkinTemplates.CubeSkins.Length), SkinTemplates.CubeSkins.Select(s => s.Id));
        Assert.Equal(Enumerable.Range(0, SkinTemplates.UnitSkins.Length), SkinTemplates.UnitSkins.Select(s => s.Id));
        // Every unit skin but the plain ball paints its own shop picture.
        Assert.Null(SkinTemplates.UnitSkins[0].Icon);
        Assert.All(SkinTemplates.UnitSkins.Skip(1), s => Assert.NotNull(s.Icon));
        Assert.Equal(SkinTemplates.UnitSkins.Length - 1, SkinTemplates.UnitSkins.Skip(1).Select(s => s.Icon).Distinct().Count());
        Assert.False(SkinTemplates.CubeSkins[0].HumanOnly);
        Assert.Contains(SkinTemplates.CubeSkins.Skip(1), s => !s.HumanOnly);
        // A skin that keeps its own colours would take a rival's colour off its land.
        Assert.All(SkinTemplates.CubeSkins.Where(s => s.KeepOwnColours), s => Assert.True(s.HumanOnly, s.Name));
    }

    [Fact]
    public void EverySoundRowNamesAFileOfTheGame()
    {
        string root = FindRepoAssets();
        Assert.All(SoundTable.Effects, e =>
        {
            Assert.NotEmpty(e.Files);
            Assert.All(e.Files, f => Assert.True(File.Exists(Path.Combine(root, f)), $"{e.Name}: {f}"));
        });
    }

    private static string FindRepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "audio"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets/audio not found above the test binaries");
    }
}
