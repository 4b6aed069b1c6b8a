/*
 * Presses the sound controls of a real settings page and checks three results of each press: the
 * stored setting, the live level in the world's sound, and the text on the page. Page builds the
 * settings view on a canvas in a headless world, and Find looks its controls up by object name.
 * Those names are therefore part of what the tests rely on, and renaming a control breaks them.
 */
using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Shell;

namespace Velmora.Game.Tests.Sound;

/// <summary>The settings page's sound rows: each press is stored and heard at once, and the page shows it.</summary>
public class SoundRowsTests
{
    private static (World world, SettingsView view) Page()
    {
        var host = new HeadlessHost(new WorldOptions { Audio = new RecordingAudio() });
        // As every scene with controls does when it is built.
        GameSounds.HookControls(host.World);
        var root = host.World.CreateObject("Menu");
        UiKit.AddCanvas(root);
        var view = SettingsTemplate.Build(root.Transform);
        host.Step();
        return (host.World, view);
    }

    /// <summary>
    /// Throws with the missing name, so a renamed control fails here with a clear message and not
    /// later on a null.
    /// </summary>
    private static SceneObject Find(Transform t, string name) => FindOrNull(t, name) ?? throw new InvalidOperationException($"no '{name}' on the page");

    /// <summary>
    /// Searches depth first, starting with the given object itself, and returns the first match.
    /// Null means that this branch has no match and lets the caller go on to the next child.
    /// </summary>
    private static SceneObject? FindOrNull(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        foreach (var c in t.Children)
            if (FindOrNull(c, name) is { } hit) return hit;
        return null;
    }

    [Theory]
    [InlineData("settings-music-down", "music", 60)]
    [InlineData("settings-music-up", "music", 80)]
    [InlineData("settings-effects-down", "effects", 70)]
    [InlineData("settings-effects-up", "effects", 90)]
    [InlineData("settings-volume-down", "master", 90)]
    public void AVolumeStepIsStoredHeardAndShown(string button, string which, int percent)
    {
        var (w, view) = Page();
        Find(view.Transform, button).GetComponent<Button>()!.Click();
        var (setting, level) = which switch
        {
            "music" => (GameSettings.Music, w.Sound.MusicVolume),
            "effects" => (GameSettings.Effects, w.Sound.EffectsVolume),
            _ => (GameSettings.Volume, w.Sound.MasterVolume),
        };
        // The expected numbers are one step of 10 from the defaults: music starts at 70, so down
        // gives 60 and up gives 80.
        Assert.Equal(percent, setting.Get(w.Settings));
        Assert.Equal(percent / 100f, level, 4);
        // Cutting at the last dash turns the button's name into its row's name:
        // "settings-music-down" becomes "settings-music".
        var row = Find(view.Transform, button[..button.LastIndexOf('-')]);
        Assert.Equal($"{percent}%", Find(row.Transform, "Value").GetComponent<Text>()!.text);
    }

    [Fact]
    public void SilenceInTheBackgroundIsAToggleHeardAtOnce()
    {
        var (w, view) = Page();
        // The toggle starts switched on, so a single click has to turn it off in the sound, in the
        // store and on the label.
        Assert.True(w.Sound.MuteWhenUnfocused);
        var toggle = Find(view.Transform, "settings-mute-background");
        toggle.GetComponent<Button>()!.Click();
        Assert.False(w.Sound.MuteWhenUnfocused);
        Assert.False(GameSettings.MuteInBackground.On(w.Settings));
        Assert.Equal("Off", toggle.GetComponentInChildren<Text>()!.text);
    }
}
