using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The level statistics service: hit, death, power and no-light records, objectives and artifacts.</summary>
public sealed class AM : Behaviour
{
    static AM? instance;

    /// <summary>The objectives table by level id, then by objective key ("2", "3rq+", ...), giving the goal string.</summary>
    public Dictionary<string, Dictionary<string, string>> levelObjectivesData = new();

    public static AM? Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<AM>();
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

    internal static void ResetClassValues() => instance = null;
}
