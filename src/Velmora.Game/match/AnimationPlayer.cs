using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Plays a model's named states ("Idle", "Run", "Dance1".."Dance5", a book's "Open" and "Intro") on the
/// model's parts, on scaled game time, so a paused match holds every pose. <see cref="speed"/> 0 holds the
/// pose too (a frozen unit), 1 plays normally. The states drive the children of this object, never the
/// object itself, which is left to whoever places the model.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>The states this model can play (scene data, shared by every instance of the model).</summary>
    public AnimationClip[] states = [];
    /// <summary>The state played from the first frame when nothing else was asked for.</summary>
    public string defaultState = "Idle";
    /// <summary>Seconds a <see cref="Play"/> blends from the state before; 0 cuts.</summary>
    public float crossFade;

    public float speed = 1f;

    private AnimationMixer? mixer;
    // A state played once holds its last pose: once that pose is written, later frames write nothing (a held
    // pose on an interface element would otherwise lay the interface out again every frame).
    private bool holding;

    /// <summary>The state now playing (the default once the first frame has run), or null.</summary>
    public string? state => mixer?.CurrentState;

    public AnimationMixer Mixer => mixer ??= new AnimationMixer(Transform, states, SceneObject.Name);

    /// <summary>Plays <paramref name="stateName"/> from its start with the player's cross-fade; a missing state is logged once and ignored.</summary>
    public void Play(string stateName) => CrossFade(stateName, crossFade);

    /// <summary>Plays <paramref name="stateName"/>, blending over <paramref name="seconds"/> (0 cuts).</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (Mixer.Play(stateName, seconds)) holding = false;
    }

    public bool HasState(string stateName) => Mixer.HasState(stateName);

    protected override void OnStart()
    {
        if (Mixer.CurrentState is null && defaultState.Length > 0) Mixer.Play(defaultState);
        Mixer.Apply();
    }

    protected override void OnUpdate()
    {
        var m = Mixer;
        if (holding) return;
        m.Speed = speed;
        m.Advance(Time.deltaTime);
        m.Apply();
        holding = m.IsFinished && !m.IsFading;
    }
}
