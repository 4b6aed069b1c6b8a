using Velmora.Engine;

namespace Velmora.Scripts.Util;

/// <summary>Keeps the object it sits on alive across scene loads. It makes no duplicate test of its own.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void OnCreate() => World.KeepAlive(SceneObject);
}
