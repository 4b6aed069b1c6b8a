using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>The human and the computer players: their unit template and the two template materials.</summary>
public static class PlayerTemplate
{
    /// <summary>Copied by every player into its own cube material (colour, skin texture, instancing).</summary>
    public static readonly Material CubeMaterial = new("player cubes") { color = Rgba.white };
    /// <summary>Copied by every player into its own castle material.</summary>
    public static readonly Material UnitMaterial = new("player castle") { color = Rgba.white };

    public static readonly Template<Player> Human = new("Player", root => root.AddComponent<Player>(Setup));

    public static readonly Template<AiPlayer> Computer = new("AI player", root => root.AddComponent<AiPlayer>(Setup));

    private static void Setup(PlayerBase p)
    {
        p.unitTemplate = UnitTemplate.Unit;
        p.CubeMaterial = CubeMaterial;
        p.UnitMaterial = UnitMaterial;
    }
}
