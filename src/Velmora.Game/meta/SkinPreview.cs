using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Keeps the shop's 3D preview stage (the dancing model, the patch of cubes, their backdrop) floating in
/// front of the main camera exactly behind the preview window of the Skins page, sized to fill it. The
/// stage shows only while that window is on screen, so no other page and no match ever sees it.
/// </summary>
public sealed class SkinPreview : Component
{
    /// <summary>The page's window the preview shows through.</summary>
    public RectTransform? frame;
    public SceneObject? stage;
    /// <summary>The stage's backdrop, stretched to the window's shape.</summary>
    public Transform? backdrop;
    /// <summary>How far behind the stage the backdrop stands (in stage units), so nothing dancing pokes through it.</summary>
    public float backdropDepth = 1.5f;
    /// <summary>How far in front of the camera the stage floats; well before the menu's backdrop board.</summary>
    public float distance = 5f;
    /// <summary>Stage units that fill the window's height.</summary>
    public float stageHeight = 3f;

    /// <summary>Width to height of the window on screen, for the backdrop.</summary>
    public float Aspect { get; private set; } = 1f;

    protected override void OnLateUpdate()
    {
        if (stage is null) return;
        var cam = Camera.main;
        bool show = frame is not null && frame.SceneObject.ActiveInHierarchy && cam is not null;
        if (stage.ActiveSelf != show) stage.SetActive(show);
        if (!show) return;
        var r = frame!.GetScreenRect();
        int screenHeight = Math.Max(World.Input.ScreenHeight, 1);
        if (r.height <= 0f) return;
        var t = stage.Transform;
        t.Position = cam!.ScreenToWorldPoint(new Vec3(r.center.X, r.center.Y, distance));
        t.Rotation = cam.Transform.Rotation;
        float visible = 2f * distance * MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        t.LocalScale = new Vec3(visible * (r.height / screenHeight) / stageHeight);
        Aspect = r.width / r.height;
        if (backdrop is null) return;
        // Further away on the same line of sight through the window's middle, and larger by as much, so it
        // still fills the window exactly.
        float scale = t.LocalScale.X;
        float far = distance + backdropDepth * scale;
        backdrop.Position = cam.ScreenToWorldPoint(new Vec3(r.center.X, r.center.Y, far));
        backdrop.LocalScale = new Vec3(stageHeight * Aspect, stageHeight, 1f) * (far / distance);
    }
}
