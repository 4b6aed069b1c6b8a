using Velmora.Engine;

namespace Velmora;

/// <summary>A texture laid over the cubes of the player who wears it.</summary>
public sealed class CubeSkin : SkinBase
{
    public Texture2D? skinSprite;
    public Vec2 offset = Vec2.Zero;
    public Vec2 tiling = Vec2.One;
    /// <summary>When set, the cubes keep the texture's own colours instead of the player's tile colour.</summary>
    public bool disableColoring;
    /// <summary>Kept for the human: computer players never draw it.</summary>
    public bool humanOnly;
    /// <summary>The entry's picture of the texture.</summary>
    public Image? skinImage;

    public override string GetSelectedKey() => StoreKeys.SelectedCubeSkin;
    public override string GetPurchasedKeyPrefix() => StoreKeys.CubeSkinPrefix;
    public Texture2D? GetSkin() => skinSprite;

    /// <summary>The entry's look, then its picture: the whole texture. Without a texture the picture stays as it is.</summary>
    public override void Setup(SkinManager? sm)
    {
        base.Setup(sm);
        if (skinSprite is not null && skinImage is not null) skinImage.sprite = skinSprite;
    }

    public override void OnClick() => (skinManager ?? SkinManager.Instance)?.OnClickCube(this);
}
