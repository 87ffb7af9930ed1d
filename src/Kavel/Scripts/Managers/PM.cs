using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The power manager of a level: the three power slots, the equipped powers and the Plus flag.</summary>
public sealed class PM : Behaviour
{
    static PM? instance;

    /// <summary>The current slot is a Plus replay.</summary>
    public bool plus;

    public static PM? Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<PM>();
            if (instance != null) DontDestroyOnLoad(instance.GameObject);
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public bool isPlus() => plus;

    internal static void ResetClassValues() => instance = null;
}
