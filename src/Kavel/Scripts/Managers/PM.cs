using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The power manager of a level: the three power slots, the equipped powers and the Plus flag.</summary>
public sealed class PM : Behaviour
{
    static PM? instance;

    public enum UberPowers { None = 0, TolvaRay = 1, TolvaColumn = 2, TolvaRein = 3 }

    /// <summary>The hero gender of a new slot.</summary>
    public const string DefaultGender = "Male";

    /// <summary>The current slot is a Plus replay.</summary>
    public bool plus;

    /// <summary>The slot's equipped uber power by name; empty when none is equipped.</summary>
    public string equippedPowerUber = "";

    /// <summary>The slot's hero gender, "Male" or "Female".</summary>
    public string playerGender = DefaultGender;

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

    /// <summary>The hero's gender, which is also the name of its front skin.</summary>
    public string getPlayerGender() => playerGender;

    public UberPowers getEquippedUberPower() => equippedPowerUber switch
    {
        "TolvaRein" => UberPowers.TolvaRein,
        "TolvaColumn" => UberPowers.TolvaColumn,
        "TolvaRay" => UberPowers.TolvaRay,
        _ => UberPowers.None,
    };

    internal static void ResetClassValues() => instance = null;
}
