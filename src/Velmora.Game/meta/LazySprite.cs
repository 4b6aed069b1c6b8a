using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// Gives an image its picture on the image's first frame shown, so pictures of pages the player may never
/// open are not painted while the menu is being built.
/// </summary>
public sealed class LazySprite : Component
{
    public Image? image;
    public Func<Texture2D>? paint;

    protected override void OnStart()
    {
        if (image is not null && paint is not null) image.sprite = paint();
    }
}
