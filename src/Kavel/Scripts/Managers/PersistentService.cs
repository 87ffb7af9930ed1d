using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A service that keeps its first instance for the whole run: <see cref="Instance"/> returns the registered
/// one or looks it up in the loaded scenes, and every access keeps its object across scene loads. A later
/// copy destroys its own object. A copy is an instance that is registered, alive and not this object, so
/// the instance that another component reached first through <see cref="Instance"/> never destroys itself;
/// the one-time set-up (<see cref="OnServiceAwake"/>) runs only on the registered instance.
/// </summary>
public abstract class PersistentService<T> : Behaviour where T : PersistentService<T>
{
    static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<T>();
            if (instance != null) DontDestroyOnLoad(instance.GameObject);
            return instance;
        }
    }

    /// <summary>The registered instance without a look-up; null when none is alive.</summary>
    public static T? Current => instance == null ? null : instance;

    protected sealed override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            OnDuplicate();
            return;
        }
        instance = (T)this;
        DontDestroyOnLoad(GameObject);
        OnServiceAwake();
    }

    /// <summary>The service's own set-up when it is created; runs only on the registered instance.</summary>
    protected virtual void OnServiceAwake() { }

    /// <summary>This copy found the service already registered and is destroying its own object.</summary>
    protected virtual void OnDuplicate() { }

    internal static void ResetClassValues() => instance = null;
}
