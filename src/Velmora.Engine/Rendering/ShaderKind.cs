namespace Velmora.Engine;

/// <summary>
/// The shading models a window can draw a material with. The game picks one per material; the backend
/// routes each kind to its own pass.
/// </summary>
public enum ShaderKind
{
    /// <summary>Sunlight and sky/ground ambient; drawn in instanced batches.</summary>
    Lit,
    /// <summary>The material's colour and texture as they are, no light.</summary>
    Unlit,
    /// <summary>A unit: a camera-facing sprite shaded as a sphere with a face, with a shadow on the ground.</summary>
    Ball,
    /// <summary>The sea: moving ripples over a flat sheet.</summary>
    Water,
}
