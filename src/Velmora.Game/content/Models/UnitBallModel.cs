using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The default unit model: a ball standing on its lowest point. Its material asks for the window's ball
/// drawing, a round sprite lit as a sphere with two eyes and a smile on the side it is heading; each
/// unit's own copy of the material carries its owner's colour.
/// </summary>
public static class UnitBallModel
{
    /// <summary>The window's ball drawing.</summary>
    public const ShaderKind Shader = ShaderKind.Ball;

    public static Material CreateMaterial() => new("unit") { color = Rgba.white, enableInstancing = true, shader = Shader };
}
