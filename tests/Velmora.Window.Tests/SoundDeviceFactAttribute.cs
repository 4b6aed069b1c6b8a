namespace Velmora.Window.Tests;

/// <summary>A test that needs a sound device raylib can open; it shows as skipped, with the reason, when there is none.</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> present = new(() =>
    {
        // The game's own routing first: ALSA's probe of a missing card stays off the console as in the game.
        Velmora.Engine.Raylib.RaylibLog.Install();
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        Raylib_cs.Raylib.InitAudioDevice();
        bool ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (ready) Raylib_cs.Raylib.CloseAudioDevice();
        return ready;
    });

    public SoundDeviceFactAttribute()
    {
        if (!present.Value) Skip = "No sound device raylib can open (on Linux an ALSA device, or ALSA_CONFIG_PATH naming a file with pcm.!default { type null }).";
    }
}
