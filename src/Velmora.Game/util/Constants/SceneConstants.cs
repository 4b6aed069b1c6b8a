namespace Velmora.Scripts.Util.Constants;

/// <summary>The names of the game's scenes. Only <see cref="GameScene"/> is loaded by name; leaving a match loads build index 0.</summary>
public static class SceneConstants
{
    public const string PreloaderScene = "Preloader";
    public const string MenuScene = "Menu";
    public const string GameScene = "Game";
}
