using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// The skin shop: the cube and unit skin lists (entry 0 of each is the fallback and always owned), the
/// skin last clicked (the current skin) with its preview, and the buy and select buttons. The matches read
/// the selected skins and the lists from here. Ownership, counts and selections live in the settings store
/// only; every entry recomputes its markers from it at each <see cref="Refresh"/>.
/// </summary>
public sealed partial class SkinManager : Singleton<SkinManager>
{
    public const string SelectedCubeKey = StoreKeys.SelectedCubeSkin;
    public const string SelectedUnitKey = StoreKeys.SelectedUnitSkin;
    /// <summary>Placement of the preview model under its parent.</summary>
    public static readonly Vec3 PreviewAngles = new(0f, 180f, 0f);
    public const float PreviewScale = 0.9f;

    public CubeSkin[] cubeSkins = [];
    public UnitSkin[] unitSkins = [];
    /// <summary>Selects the current skin; bound to <see cref="Select"/>.</summary>
    public SceneObject? selectButton;
    public SkinBase? _skinBase;
    public Transform? spawnedCharacterParent;
    /// <summary>Base of the cube preview material; each preview replaces it with its own copy.</summary>
    public Material cubeMaterial = new("skin preview cubes");
    public SceneObject? _spawnedCharacter;
    public SceneObject? _spawnedCubesParent;

    public CubeSkin GetActiveCubeSkin() => FindSelected(cubeSkins, SelectedCubeKey);
    public UnitSkin GetActiveUnitSkin() => FindSelected(unitSkins, SelectedUnitKey);
    public CubeSkin[] GetAllCubeSkins() => cubeSkins;
    public UnitSkin[] GetAllUnitSkins() => unitSkins;

    /// <summary>The entry whose id is stored as selected; entry 0 when none matches (a fresh install, or a skin gone from the list).</summary>
    private T FindSelected<T>(T[] skins, string key) where T : SkinBase
    {
        int selected = World.Settings.GetInt(key, 0);
        foreach (var s in skins)
            if (s.id == selected) return s;
        return skins[0];
    }

    protected override void OnStart()
    {
        SetupCubeSkins();
        SetupUnitSkins();
        if (unitSkins.Length > 0) _skinBase = GetActiveUnitSkin();
        SetupButtons();
        SpawnCharacter();
    }

    public void SetupCubeSkins() => SetupKind(cubeSkins, "CUBE_SKIN_0");
    public void SetupUnitSkins() => SetupKind(unitSkins, "UNIT_SKIN_0");

    // Skin 0 is always owned: its key is written every time the list is set up.
    private void SetupKind(SkinBase[] skins, string firstOwnedKey)
    {
        World.Settings.SetInt(firstOwnedKey, 1);
        foreach (var s in skins) s.Setup(this);
    }

    public void Refresh()
    {
        SetupButtons();
        SpawnCharacter();
        SetupCubeSkins();
        SetupUnitSkins();
    }

    /// <summary>Selects the current skin of its kind.</summary>
    public void Select()
    {
        if (_skinBase is null) return;
        World.Settings.SetInt(_skinBase.GetSelectedKey(), _skinBase.id);
        Refresh();
    }

    public void OnClickCube(CubeSkin skin) => Setup(skin);
    public void OnClickUnit(UnitSkin skin) => Setup(skin);

    /// <summary>Makes <paramref name="skinBase"/> the current skin, with its buttons and preview.</summary>
    public void Setup(SkinBase skinBase)
    {
        _skinBase = skinBase;
        SetupButtons();
        SpawnCharacter();
    }

    /// <summary>Called by the buy button once it has accepted the click.</summary>
    public void OnSuccessfulPurchase()
    {
        if (_skinBase is not null) SkinAds.Purchase(_skinBase);
        Refresh();
    }

    public void SetupButtons()
    {
        if (_skinBase is null) return;
        bool owned = _skinBase.IsPurchased();
        SetupBuyButton(owned);
        selectButton?.SetActive(owned && !_skinBase.IsSkinActive());
    }

    public void SpawnCharacter()
    {
        if (_spawnedCharacter.IsAlive()) Destroy(_spawnedCharacter);
        _spawnedCharacter = null;
        switch (_skinBase)
        {
            case UnitSkin unit: SpawnUnit(unit); break;
            case CubeSkin cube: SpawnCubes(cube); break;
        }
    }

    private void SpawnUnit(UnitSkin skin)
    {
        _spawnedCubesParent?.SetActive(false);
        // The lists alone (a match started without the menu) have nowhere to show a preview.
        if (skin.skinObject is null || spawnedCharacterParent is null) return;
        var model = skin.skinObject.Instantiate(World, spawnedCharacterParent);
        _spawnedCharacter = model;
        var t = model.Transform;
        t.LocalPosition = Vec3.Zero;
        t.LocalEulerAngles = PreviewAngles;
        t.LocalScale = new Vec3(PreviewScale);
        // The ball wears the player's own colour, as it will on the board.
        var ball = model.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (ball is not null) ball.material.color = PreviewBallColour();
        var animator = model.GetComponent<AnimationPlayer>();
        animator?.Play(UnitDances.Dance(Rng.Range(1, UnitDances.DanceCount + 1)));
    }

    private static Rgba PreviewBallColour()
    {
        var colours = Scripts.Menu.ColorSelector.Instance;
        if (!colours.IsAlive() || colours.PlayerColorsArray.Length == 0) return new Rgba(0.36f, 0.66f, 1f);
        int i = Math.Clamp(colours.SelectedColorIdx, 0, colours.PlayerColorsArray.Length - 1);
        return colours.PlayerColorsArray[i].unitColor;
    }

    private void SpawnCubes(CubeSkin skin)
    {
        _spawnedCubesParent?.SetActive(true);
        // The preview always shows the texture's own colours, white-tinted, whatever the skin's colouring says.
        var material = new Material(cubeMaterial)
        {
            color = Rgba.white,
            mainTexture = skin.skinSprite,
            mainTextureOffset = skin.offset,
            mainTextureScale = skin.tiling,
            enableInstancing = true,
        };
        cubeMaterial = material;
        if (_spawnedCubesParent is null) return;
        foreach (var r in _spawnedCubesParent.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.sharedMaterial = material;
    }
}
