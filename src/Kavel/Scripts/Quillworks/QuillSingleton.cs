using Kavel.Engine;

namespace Quill;

/// <summary>
/// The publisher layer's run-wide singleton: <see cref="Instance"/> returns the registered component,
/// looks one up in the loaded scenes, or makes an object named after the type ("Quill.QuillNewsManager")
/// to carry it. A later copy warns and destroys its object. The copy test is "another live instance is
/// registered", so the object that <see cref="Instance"/> registered before its own creation step ran
/// keeps itself.
/// </summary>
public abstract class QuillSingleton<T> : Behaviour where T : QuillSingleton<T>, new()
{
    static T? instance;

    public static T Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<T>();
            if (instance == null)
            {
                // The new component's creation step runs inside AddComponent and registers it.
                var carrier = new GameObject(typeof(T).FullName!);
                instance = carrier.AddComponent<T>();
            }
            return instance;
        }
    }

    /// <summary>This object is the registered instance.</summary>
    public bool IsValidSingleton() => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Log.Warning($"[QuillSingleton] {typeof(T).FullName} was a duplicate singleton!");
            Destroy(GameObject);
            return;
        }
        instance = (T)this;
        DontDestroyOnLoad(GameObject);
    }

    internal static void ResetClassValues() => instance = null;
}
