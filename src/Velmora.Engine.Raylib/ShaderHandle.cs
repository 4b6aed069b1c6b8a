using System.Numerics;
using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;

namespace Velmora.Engine.Raylib;

/// <summary>A loaded shader with the uniform locations the lit, ball and water shaders share.</summary>
internal struct ShaderHandle
{
    public Shader Shader;
    public int Mvp, Colour, Texture, TexOffsetScale, Sun, SunColour, Sky, Ground, Emission, Unlit;

    public static ShaderHandle Load(string vertex, string fragment)
    {
        var h = new ShaderHandle { Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment) };
        h.Mvp = h.Location("mvp");
        h.Colour = h.Location("colDiffuse");
        h.Texture = h.Location("texture0");
        h.TexOffsetScale = h.Location("texOffsetScale");
        h.Sun = h.Location("sunDirection");
        h.SunColour = h.Location("sunColor");
        h.Sky = h.Location("skyAmbient");
        h.Ground = h.Location("groundAmbient");
        h.Emission = h.Location("emission");
        h.Unlit = h.Location("unlit");
        return h;
    }

    public readonly int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public readonly void Unload() => Raylib_cs.Raylib.UnloadShader(Shader);

    /// <summary>The sun and the sky/ground ambient of the frame.</summary>
    public readonly void SetLights(FrameView view) => view.SetLights(Shader, Sun, SunColour, Sky, Ground);

    /// <summary>Texture offset and scale, glow, the unlit switch and the colour of <paramref name="m"/>.</summary>
    public readonly void SetMaterial(EngineMaterial m)
    {
        var os = new Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y);
        Raylib_cs.Raylib.SetShaderValue(Shader, TexOffsetScale, os, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(Shader, Emission, m.emission, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(Shader, Unlit, m.shader == ShaderKind.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        // Raylib fills the colour itself when it draws instanced; plain draws go round it and set their own.
        var c = m.color;
        Raylib_cs.Raylib.SetShaderValue(Shader, Colour, new Vector4(c.R8 / 255f, c.G8 / 255f, c.B8 / 255f, c.A8 / 255f), ShaderUniformDataType.Vec4);
    }
}
