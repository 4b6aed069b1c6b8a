using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Meta;

public class SkinTests
{
    /// <summary>A shop over the game's own skin lists, each entry with its three markers, and a preview place.</summary>
    private sealed class Shop
    {
        /// <summary>
        /// Declared first because World, Store and the whole constructor work through it; every
        /// shop therefore has a separate world and settings store.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public World World => Host.World;
        public ISettingsStore Store => World.Settings;
        public readonly SkinManager Manager;
        public readonly SceneObject Select;
        public readonly SceneObject Cubes;

        /// <summary>
        /// Takes the settings a player would have left from an earlier session. They are written
        /// before any shop object exists, so the setup code meets them as existing data; written
        /// later, they would need a Refresh to show.
        /// </summary>
        public Shop(params (string key, int value)[] stored)
        {
            foreach (var (k, v) in stored) Store.SetInt(k, v);
            // Refused clicks report through the message handler, and Message reads its text back,
            // so the handler has to be in the world before a test clicks anything.
            MessageTemplate.Coloured.Instantiate(World);
            var root = World.CreateObject("Shop");
            Select = World.CreateObject("Select", root.Transform);
            Cubes = World.CreateObject("Preview cubes", root.Transform);
            // The preview parent gets real mesh renderers, since the preview test reads the
            // material back from the first renderer below it.
            for (int i = 0; i < 4; i++)
                World.CreateObject("Cube", Cubes.Transform).AddComponent<MeshRenderer>(r => r.mesh = Primitives.Cube());
            var stage = World.CreateObject("Stage", root.Transform);
            // ToArray runs the lazy Select at once, so each entry object is created a single time
            // and the manager holds those same objects.
            var cubes = SkinTemplates.CubeSkins.Select(e => Entry<CubeSkin>(root, s => SkinTemplates.Fill(s, e))).ToArray();
            var units = SkinTemplates.UnitSkins.Select(e => Entry<UnitSkin>(root, s => SkinTemplates.Fill(s, e))).ToArray();
            // The manager is added after the entries, the select button and both preview parents
            // exist, because the callback hands it references to all of them.
            Manager = root.AddComponent<SkinManager>(m =>
            {
                m.cubeSkins = cubes;
                m.unitSkins = units;
                m.selectButton = Select;
                m.spawnedCharacterParent = stage.Transform;
                m._spawnedCubesParent = Cubes;
            });
            // One frame passes before the constructor returns. Tests rely on this: straight after
            // construction they expect skin 0 of each kind to be owned and a character to be
            // dancing.
            Host.Step();
        }

        /// <summary>
        /// Builds one entry of either kind with its own three marker objects. The template data is
        /// filled in first and the markers are assigned after it, so the tests always look at the
        /// markers made here.
        /// </summary>
        private T Entry<T>(SceneObject root, Action<T> fill) where T : SkinBase, new()
        {
            var o = World.CreateObject("Entry", root.Transform);
            var selected = World.CreateObject("Selected", o.Transform);
            var cover = World.CreateObject("Cover", o.Transform);
            var ads = World.CreateObject("Ads", o.Transform);
            return o.AddComponent<T>(s =>
            {
                fill(s);
                s.isSelected = selected;
                s.isHidden = cover;
                s.videoAds = ads;
            });
        }

        /// <summary>
        /// Finds an entry by its id, not by its place in the list. Any kind other than "cube" means
        /// a unit, and an id that is not in the list throws.
        /// </summary>
        public SkinBase Skin(string kind, int id) =>
            kind == "cube" ? Manager.cubeSkins.First(s => s.id == id) : Manager.unitSkins.First(s => s.id == id);

        /// <summary>
        /// Null when the world has no message handler; otherwise the text that the handler last
        /// kept in prevText.
        /// </summary>
        public string? Message => MessageHandler._instance?.prevText;
    }

    public static TheoryData<string, int, string, bool, bool, int, CurrencyType, string> Looks => new()
    {
        // kind, id, stored keys ("KEY=value;..."), owned, selected, price, currency, button text
        { "cube", 1, "", false, false, 100, CurrencyType.COINS, "100" },
        { "unit", 9, "", false, false, 2000, CurrencyType.COINS, "2000" },
        { "cube", 3, "", false, false, 2, CurrencyType.ADS, "0/2" },
        { "cube", 3, "CUBE_SKIN_ADS3=1", false, false, 2, CurrencyType.ADS, "1/2" },
        // The count key stays after the skin is owned; owning is the presence key alone.
        { "cube", 3, "CUBE_SKIN_ADS3=2;CUBE_SKIN_3=1", true, false, 2, CurrencyType.ADS, "2/2" },
        { "unit", 6, "UNIT_SKIN_ADS6=2", false, false, 3, CurrencyType.ADS, "2/3" },
        // Every advertisement watched owns the skin even without the presence key (a profile left at 2/2).
        { "cube", 3, "CUBE_SKIN_ADS3=2", true, false, 2, CurrencyType.ADS, "2/2" },
        // A presence flag: any stored value owns it.
        { "unit", 5, "UNIT_SKIN_5=0;SELECTED_UNIT_SKIN=5", true, true, 700, CurrencyType.COINS, "700" },
        // Each kind has its own keys: a cube selection or ownership says nothing about the unit of that id.
        { "unit", 4, "SELECTED_CUBE_SKIN=4;CUBE_SKIN_4=1", false, false, 450, CurrencyType.COINS, "450" },
        { "cube", 4, "SELECTED_CUBE_SKIN=4;CUBE_SKIN_4=1", true, true, 450, CurrencyType.COINS, "450" },
        // A fresh install: skin 0 of each kind is owned (written by the shop's setup) and selected.
        { "cube", 0, "", true, true, 0, CurrencyType.COINS, "0" },
        { "unit", 0, "", true, true, 0, CurrencyType.COINS, "0" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void OwnershipSelectionPriceAndButtonTextComeFromTheStore(string kind, int id, string stored, bool owned, bool selected, int price, CurrencyType currency, string text)
    {
        var keys = stored.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => (kv.Split('=')[0], int.Parse(kv.Split('=')[1]))).ToArray();
        var shop = new Shop(keys);
        var s = shop.Skin(kind, id);
        Assert.Equal(owned, s.IsPurchased());
        Assert.Equal(selected, s.IsSkinActive());
        Assert.Equal(price, s.GetPrice());
        Assert.Equal(currency, s.GetCurrency());
        Assert.Equal(text, s.GetBuyButtonText());
        // The entry shows what the store says.
        Assert.Equal(selected, s.isSelected!.ActiveSelf);
        Assert.Equal(!owned, s.isHidden!.ActiveSelf);
        // The advertisement badge is a price still to pay.
        Assert.Equal(currency == CurrencyType.ADS && !owned, s.videoAds!.ActiveSelf);
    }

    [Fact]
    public void AFreshShopOwnsAndSelectsSkinZeroOfEachKindAndOpensOnTheSelectedUnitDancing()
    {
        var shop = new Shop();
        // The default of -1 tells a key that was never written from one that was, so this proves
        // the shop stored the ownership itself.
        Assert.Equal(1, shop.Store.GetInt("CUBE_SKIN_0", -1));
        Assert.Equal(1, shop.Store.GetInt("UNIT_SKIN_0", -1));
        Assert.All(shop.Manager.cubeSkins.Skip(1), s => Assert.True(s.isHidden!.ActiveSelf));
        Assert.Same(shop.Manager.unitSkins[0], shop.Manager._skinBase);
        var dancer = shop.Manager._spawnedCharacter!.GetComponent<AnimationPlayer>()!;
        // Any of the five dances will do, so the test does not depend on which one is picked.
        Assert.Matches("^Dance[1-5]$", dancer.state);
        // The entry on show is already the selected one, so there is nothing for the select button
        // to offer.
        Assert.False(shop.Select.ActiveSelf);
    }

    [Fact]
    public void SelectingAnOwnedSkinMovesTheMarkerAndHidesTheSelectButton()
    {
        var shop = new Shop(("UNIT_SKIN_7", 1));
        var viking = (UnitSkin)shop.Skin("unit", 7);
        // A click on a skin that is owned but not selected brings up the select button; the
        // selection key is checked only after Select runs.
        viking.OnClick();
        Assert.True(shop.Select.ActiveSelf);
        shop.Manager.Select();
        Assert.Equal(7, shop.Store.GetInt("SELECTED_UNIT_SKIN"));
        Assert.False(shop.Select.ActiveSelf);
        Assert.True(viking.isSelected!.ActiveSelf);
        Assert.False(shop.Manager.unitSkins[0].isSelected!.ActiveSelf);
        Assert.Same(viking, shop.Manager.GetActiveUnitSkin());
        // The cube selection is untouched.
        Assert.Same(shop.Manager.cubeSkins[0], shop.Manager.GetActiveCubeSkin());
    }

    /// <summary>
    /// A stored id that matches no entry is not clamped to the nearest one: 42 gives entry 0, not
    /// the last skin. Id 8 exists in both lists and is kept.
    /// </summary>
    [Theory]
    [InlineData(42, 0)]
    [InlineData(-1, 0)]
    [InlineData(8, 8)]
    public void ASelectedIdMissingFromTheListFallsBackToEntryZero(int storedId, int wornId)
    {
        var shop = new Shop(("SELECTED_CUBE_SKIN", storedId), ("SELECTED_UNIT_SKIN", storedId));
        Assert.Equal(wornId, shop.Manager.GetActiveCubeSkin().id);
        Assert.Equal(wornId, shop.Manager.GetActiveUnitSkin().id);
    }

    [Fact]
    public void AnAdvertisementSkinAsksForOneAdPerClickAndTheLastOneOwnsIt()
    {
        var shop = new Shop();
        var dots = (CubeSkin)shop.Skin("cube", 3);
        dots.OnClick();
        // No advertising service in this world: the click says so plainly and nothing is counted.
        shop.Manager.OnSuccessfulPurchase();
        Assert.Equal(SkinBase.AdsUnavailableMessage, shop.Message);
        Assert.False(dots.IsPurchased());
        Assert.Equal("0/2", dots.GetBuyButtonText());

        // One completed advertisement counts; the one that completes the count owns the skin with no further press.
        shop.Store.SetInt("CUBE_SKIN_ADS3", 1);
        shop.Manager.Refresh();
        Assert.Equal("1/2", dots.GetBuyButtonText());
        Assert.False(dots.IsPurchased());
        Assert.True(dots.isHidden!.ActiveSelf);

        shop.Store.SetInt("CUBE_SKIN_ADS3", 2);
        shop.Manager.Refresh();
        Assert.True(dots.IsPurchased());
        Assert.False(dots.isHidden!.ActiveSelf);
        Assert.False(dots.videoAds!.ActiveSelf);
        Assert.True(shop.Select.ActiveSelf);
        Assert.Equal(2, shop.Store.GetInt("CUBE_SKIN_ADS3"));
    }

    [Fact]
    public void ACubeEntryShowsTheTexturedCubesInPlaceOfTheDancerAndAUnitEntryHidesThem()
    {
        var shop = new Shop();
        var waves = (CubeSkin)shop.Skin("cube", 5);
        // Kept in a local because the click replaces or clears the manager's field, and the test
        // must ask about the old character afterwards.
        var dancer = shop.Manager._spawnedCharacter;
        waves.OnClick();
        shop.Host.Step();
        Assert.False(dancer.IsAlive());
        Assert.True(shop.Cubes.ActiveSelf);
        // Reads the first of the four preview cubes as a sample for the rest.
        var m = shop.Cubes.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(waves.skinSprite, m.mainTexture);
        Assert.Equal(waves.tiling, m.mainTextureScale);
        Assert.Equal(Rgba.white, m.color);
        Assert.True(m.enableInstancing);
        // Even a skin that keeps its own colours is previewed white-tinted.
        var wood = (CubeSkin)shop.Skin("cube", 7);
        wood.OnClick();
        Assert.Equal(Rgba.white, shop.Cubes.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.color);

        shop.Skin("unit", 2).OnClick();
        // No step runs between the click and these checks, so OnClick itself has to hide the cubes
        // and spawn the new model.
        Assert.False(shop.Cubes.ActiveSelf);
        Assert.True(shop.Manager._spawnedCharacter.IsAlive());
        Assert.Equal("Party hat model", shop.Manager._spawnedCharacter!.Name);
    }

    [Fact]
    public void EveryUnitModelDancesAllFiveDancesAndRunsAndEveryCubeSkinHasItsPicture()
    {
        // A bare world without a host is enough, since the models are only instantiated and asked
        // which states they have; no frame is run.
        var world = new World();
        foreach (var e in SkinTemplates.UnitSkins)
        {
            var model = e.Model.Instantiate(world);
            var player = model.GetComponent<AnimationPlayer>()!;
            // Range takes a start and a count, so this gives dances 1 to 5; with the run and idle
            // states each model is asked for seven.
            foreach (var state in Enumerable.Range(1, 5).Select(UnitDances.Dance).Append(UnitDances.Run).Append(UnitDances.Idle))
                Assert.True(player.HasState(state), $"{e.Name} lacks {state}");
            // The ball is the first mesh, the one a unit paints in its owner's colour.
            Assert.Equal("Ball", model.GetComponentInChildren<MeshRenderer>()!.SceneObject.Name);
        }
        // Cube skin 0 is the plain one without a texture; every other cube skin must have one.
        Assert.Null(SkinTemplates.TextureOf(SkinTemplates.CubeSkins[0]));
        Assert.All(SkinTemplates.CubeSkins.Skip(1), e => Assert.NotNull(SkinTemplates.TextureOf(e)));
    }
}

/// <summary>The skins a match puts on its players.</summary>
public class SkinsInTheMatchTests
{
    /// <summary>
    /// Cube skin 7 is the row that keeps its own colours, so its material is white instead of the
    /// player's tile colour. Cube skin 0 covers the case without a texture, where both sides of the
    /// texture check are null.
    /// </summary>
    [Theory]
    [InlineData(4, 9, false)]
    [InlineData(7, 3, true)]
    [InlineData(0, 0, false)]
    public void TheHumanWearsTheSelectedSkinsOnItsCubesAndEveryUnit(int cubeId, int unitId, bool ownColours)
    {
        // A fixed seed and a fixed step of 0.02 seconds make each run of the match repeat the same
        // way.
        var host = new HeadlessHost(new WorldOptions { Seed = 5 }, 0.02f);
        // The selections have to be stored before the scene loads, because the human gets its
        // skins as the match is set up.
        host.World.Settings.SetInt("SELECTED_CUBE_SKIN", cubeId);
        host.World.Settings.SetInt("SELECTED_UNIT_SKIN", unitId);
        host.World.Settings.SetInt(GameManager.AdventureLevelKey, 20);
        host.World.Scenes.Register(Scenes.MatchScene.Name, Scenes.MatchScene.Builder(new Scenes.MatchSetup(MapType.Adventure)));
        host.World.Scenes.LoadSceneNow(Scenes.MatchScene.Name);
        host.Step(1);

        var human = GameManager.Instance.Players[0];
        var cube = SkinTemplates.CubeSkins[cubeId];
        Assert.Equal(cubeId, human.CubeSkin!.id);
        var m = human.CubeMaterial!;
        Assert.Same(SkinTemplates.TextureOf(cube), m.mainTexture);
        Assert.Equal(cube.Offset, m.mainTextureOffset);
        Assert.Equal(cube.Tiling, m.mainTextureScale);
        Assert.Equal(ownColours ? Rgba.white : human.PlayerColors.tileColor, m.color);
        // The castle cube it starts on wears it once its conquest animation is over.
        host.Step(60);
        // Sixty steps of 0.02 seconds give the animation 1.2 seconds to finish; before that the
        // cube may still be drawn with a material of its own.
        Assert.Same(m, human.Castles[0].cubeRenderer!.sharedMaterial);

        // Assert.All passes on an empty list, so a unit is spawned to make sure there is something
        // to check.
        human.SpawnUnit();
        host.Step(1);
        Assert.All(human.Units, u => Assert.Equal(SkinTemplates.UnitSkins[unitId].Model.Name, u.skin!.Name));
        // Computer players never wear the human's last three cube skins.
        Assert.All(GameManager.Instance.Players.Skip(1), p => Assert.InRange(p.CubeSkin!.id, 0, 6));
    }

    [Fact]
    public void AChangeOfSkinsOnTheBoardRepaintsEveryOwnedCubeAndDressesTheUnitsSpawnedAfter()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 5 }, 0.02f);
        host.World.Scenes.Register(Scenes.MatchScene.Name, Scenes.MatchScene.Builder(new Scenes.MatchSetup(MapType.Adventure)));
        host.World.Scenes.LoadSceneNow(Scenes.MatchScene.Name);
        host.Step(60);
        var human = GameManager.Instance.Players[0];
        var shop = SkinManager.Instance;
        // Held on to so the test can show that Wear changes this material in place. Cubes that
        // share it are repainted without being visited one by one; a new material would leave them
        // in the old look.
        var shared = human.CubeMaterial!;
        human.Wear(shop.cubeSkins[7], shop.unitSkins[2]);
        Assert.Same(shared, human.CubeMaterial);
        Assert.Equal(Rgba.white, shared.color);
        Assert.Same(shop.cubeSkins[7].skinSprite, shared.mainTexture);
        // Cubes still rising keep their own copy until they settle on the shared material.
        Assert.All(human.ConqueredCubes.Where(c => !c.cubeRenderer!.HasOwnMaterial), c => Assert.Same(shared, c.cubeRenderer!.sharedMaterial));
        // Units are dressed when they spawn, so the one to check is spawned after Wear; ^1 picks
        // the newest.
        human.SpawnUnit();
        Assert.Equal("Party hat model", human.Units[^1].skin!.Name);
        // Back to a tinted skin: the tile colour returns.
        human.Wear(shop.cubeSkins[1], shop.unitSkins[0]);
        Assert.Equal(human.PlayerColors.tileColor, shared.color);
    }
}

/// <summary>The shop as the menu builds it, bought from through its own buy button.</summary>
public class SkinShopTests
{
    [Theory]
    [InlineData(100, false, 100)]   // exactly the price: refused, as every spend of the whole balance is
    [InlineData(101, true, 1)]
    [InlineData(2500, true, 2400)]
    public void AGoldSkinIsBoughtOnlyWithMoreGoldThanItsPrice(int gold, bool bought, int goldAfter)
    {
        var host = new HeadlessHost();
        var world = host.World;
        world.Settings.SetInt("COINS", gold);
        world.CreateObject("Currencies").AddComponent<CurrencyManager>(_ => { });
        MessageTemplate.Coloured.Instantiate(world);
        var canvas = world.CreateObject("Canvas");
        UiKit.AddCanvas(canvas);
        var shop = SkinShopTemplate.Fill(RectTransform.Create("page-skins", canvas.Transform).Stretch().Transform);
        host.Step();

        var stripes = shop.cubeSkins[1];
        Assert.Equal(100, stripes.cost);
        stripes.OnClick();
        Assert.True(shop.buyButton!.SceneObject.ActiveSelf);
        Assert.Equal("100", shop.buyButton.priceText!.text);
        // A price the purse cannot pay shows it before the press: slate face, red price; a payable one is green.
        var face = shop.buyButton.GetComponent<Image>()!;
        Assert.Equal(bought ? UiKit.ButtonColor : Velmora.Spells.SpellButtonLook.UnpayableFrame, face.color);
        Assert.Equal(bought, shop.buyButton.priceText.color != Velmora.Spells.SpellButtonLook.UnpayablePrice);
        Assert.Equal(bought, shop.buyButton.CanPay);
        shop.buyButton.OnClick();

        Assert.Equal(bought, stripes.IsPurchased());
        Assert.Equal(goldAfter, CurrencyManager.Instance.GoldCurrency.Value);
        Assert.Equal(goldAfter, world.Settings.GetInt("COINS"));
        Assert.Equal(bought ? "" : Scripts.Menu.Currencies.PurchaseButton.RefusalMessage, MessageHandler._instance!.prevText);
        // Bought: the buy button gives way to the select button; the selection itself waits for Select.
        Assert.Equal(!bought, shop.buyButton.SceneObject.ActiveSelf);
        Assert.Equal(bought, shop.selectButton!.ActiveSelf);
        Assert.Equal(0, world.Settings.GetInt("SELECTED_CUBE_SKIN"));
        Assert.Equal(!bought, stripes.isHidden!.ActiveSelf);
    }
}
