using Velmora.Engine;

namespace Velmora.Spells;

/// <summary>
/// Lets the player see the running flag spells: frozen computer units take on a frosty tint, and the
/// human's cubes a bright blue sheen while the shield holds. Only colours of the game's own materials change.
/// </summary>
public sealed class SpellEffectsLook : Component
{
    public static readonly Rgba Frost = new(0.5f, 0.8f, 1f, 1f);
    /// <summary>How far a frozen unit's colour moves toward <see cref="Frost"/>.</summary>
    public const float FrostBlend = 0.8f;
    public const float FrostGlow = 0.15f;
    public static readonly Rgba ShieldTint = new(0.55f, 0.8f, 1f, 1f);
    public const float ShieldBlend = 0.35f;
    /// <summary>The shield's glow pulses between these, on game time, so it stands still in a pause.</summary>
    public const float ShieldGlowLow = 0.08f, ShieldGlowHigh = 0.3f;
    public const float ShieldPulseSpeed = 4f;

    private bool _frozenShown;
    private Material? _shieldedMaterial;
    private Rgba _shieldBaseColour;
    private float _shieldBaseGlow;

    protected override void OnLateUpdate()
    {
        UpdateFrost();
        UpdateShield();
    }

    protected override void OnDestroyed()
    {
        if (_frozenShown) Thaw();
        ClearShield();
    }

    private void UpdateFrost()
    {
        bool frozen = FreezeSpell.IsFreezed;
        // Units made during a freeze arrive in their own colour, so a freeze is repainted every frame it lasts.
        if (frozen) PaintComputerUnits(frozen: true);
        else if (_frozenShown) Thaw();
        _frozenShown = frozen;
    }

    private void Thaw() => PaintComputerUnits(frozen: false);

    private static void PaintComputerUnits(bool frozen)
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.Players is null) return;
        var players = gm.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (!p.IsAlive() || !p.isAi) continue;
            var own = p.PlayerColors.unitColor;
            var colour = frozen ? Rgba.Lerp(own, Frost, FrostBlend) : own;
            var units = p.Units;
            for (int k = 0; k < units.Count; k++)
            {
                var r = units[k].IsAlive() ? units[k].renderer : null;
                if (r is null || !r.IsAlive()) continue;
                var m = r.material;
                m.color = colour;
                m.emission = frozen ? FrostGlow : 0f;
            }
        }
    }

    private void UpdateShield()
    {
        var material = Player.IsShielded ? HumanCubeMaterial() : null;
        if (material != _shieldedMaterial)
        {
            ClearShield();
            if (material is not null)
            {
                _shieldedMaterial = material;
                _shieldBaseColour = material.color;
                _shieldBaseGlow = material.emission;
            }
        }
        if (_shieldedMaterial is null) return;
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.time * ShieldPulseSpeed);
        _shieldedMaterial.color = Rgba.Lerp(_shieldBaseColour, ShieldTint, ShieldBlend);
        _shieldedMaterial.emission = ShieldGlowLow + (ShieldGlowHigh - ShieldGlowLow) * pulse;
    }

    private void ClearShield()
    {
        if (_shieldedMaterial is null) return;
        _shieldedMaterial.color = _shieldBaseColour;
        _shieldedMaterial.emission = _shieldBaseGlow;
        _shieldedMaterial = null;
    }

    private static Material? HumanCubeMaterial() => GameManager.Human?.CubeMaterial;
}
