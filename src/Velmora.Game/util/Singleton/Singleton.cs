using Velmora.Engine;

namespace Velmora.Scripts.Util.Singleton;

/// <summary>
/// Base of the global services of which one lives at a time. The first component of <typeparamref name="T"/>
/// that is created becomes <see cref="Instance"/>; a later one, while that instance is alive, takes its whole
/// scene object down with it at the end of the frame and does nothing else.
/// </summary>
/// <remarks>
/// The instance is a service of the running world (<see cref="World.Services"/>), so a fresh world (a new test, a new run) starts without instances.
/// It is never cleared: after the instance's object is destroyed it still refers to the destroyed component,
/// which every identity test reads as none, and the next component of T takes its place.
/// Services add their own creation steps in <see cref="OnRegistered"/>, which a duplicate never reaches, so a
/// second copy of a service can neither keep itself alive nor start anything twice.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>
    /// The registered instance of T. Before the first one is created this is null, and after its object was
    /// destroyed it is the destroyed component; test it with <c>IsAlive()</c> where either can happen.
    /// </summary>
    public static T Instance => World.CurrentOrNull?.Services.Find<T>()!;

    /// <summary>True while a registered instance of T is alive.</summary>
    public static bool HasInstance => EngineObject.Alive(Instance);

    /// <summary>True when this component became the instance (false for a duplicate that is on its way out).</summary>
    protected bool IsRegisteredInstance { get; private set; }

    protected sealed override void OnCreate()
    {
        var current = World.Services.Find<T>();
        if (EngineObject.Alive(current) && current != this)
        {
            World.Destroy(SceneObject);
            return;
        }
        World.Services.Set((T)this);
        IsRegisteredInstance = true;
        OnRegistered();
    }

    /// <summary>The service's own creation steps; runs only on the component that became the instance.</summary>
    protected virtual void OnRegistered() { }

    /// <summary>Keeps this service's object alive across scene loads (services that live for the whole run call it first).</summary>
    protected void KeepAliveAcrossScenes() => World.KeepAlive(SceneObject);
}
