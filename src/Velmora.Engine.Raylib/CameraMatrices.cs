namespace Velmora.Engine.Raylib;

/// <summary>
/// View and projection of an engine camera in GL's clip conventions (depth -1..1). The engine is
/// left-handed: the camera looks along its +z with +x to the right of the screen.
/// </summary>
internal static class CameraMatrices
{
    public static Mat4 View(Camera camera)
    {
        var t = camera.Transform;
        var world = Mat4.CreateFromQuaternion(t.Rotation) * Mat4.CreateTranslation(t.Position);
        return Mat4.Invert(world, out var view) ? view : Mat4.Identity;
    }

    public static Mat4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.nearClipPlane, 1e-4f), far = MathF.Max(camera.farClipPlane, near + 1e-3f);
        float f = 1f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return new Mat4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }
}
