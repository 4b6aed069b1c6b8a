namespace Velmora;

/// <summary>
/// The store keys more than one class reads or writes, in one table, so the classes name the key instead of
/// spelling it again. The keys themselves never change: they are what players' stores already hold.
/// </summary>
public static class StoreKeys
{
    /// <summary>Id of the chosen cube skin (int).</summary>
    public const string SelectedCubeSkin = "SELECTED_CUBE_SKIN";
    /// <summary>Id of the chosen unit skin (int).</summary>
    public const string SelectedUnitSkin = "SELECTED_UNIT_SKIN";
    /// <summary>Prefix of a cube skin's owned flag ("CUBE_SKIN_" + id) and its watched advertisements ("CUBE_SKIN_ADS" + id).</summary>
    public const string CubeSkinPrefix = "CUBE_SKIN_";
    /// <summary>Prefix of a unit skin's owned flag and watched advertisements, as for cube skins.</summary>
    public const string UnitSkinPrefix = "UNIT_SKIN_";

    /// <summary>Every key of the table with what it holds, for the lint of the content tables.</summary>
    public static readonly (string Key, string Holds)[] All =
    [
        (SelectedCubeSkin, "chosen cube skin id"),
        (SelectedUnitSkin, "chosen unit skin id"),
        (CubeSkinPrefix, "cube skin owned flags and watched advertisements, by id"),
        (UnitSkinPrefix, "unit skin owned flags and watched advertisements, by id"),
    ];
}
