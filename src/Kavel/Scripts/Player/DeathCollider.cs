using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// One hit box of the hero, under "KillColliders", named by its box number, "_" and a suffix. During
/// the physics step it only queues what touches it; the hero has it resolve the queue once a frame.
/// </summary>
public class DeathCollider : Behaviour
{
    public GameObject? player;
    /// <summary>An enlarged copy (name ending "_B") that marks enemies as having come near.</summary>
    public bool nearDeathCollider;
    public List<GameObject> lateColliders = new();
    /// <summary>The box number: the name up to the first "_".</summary>
    public int colliderNumber;

    protected override void Awake()
    {
        var name = GameObject.Name;
        int cut = name.IndexOf('_');
        if (!int.TryParse(cut < 0 ? name : name[..cut], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out colliderNumber))
            Log.Warning($"Hit box {GameObject.Path} has no box number in its name");
        player = Transform.Parent?.Parent?.GameObject;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => lateColliders.Add(other.GameObject);

    /// <summary>Queues a collider as if it had touched the box; the next frame resolves it.</summary>
    public void AdditionalTriggerEnter2D(Collider2D collider) => lateColliders.Add(collider.GameObject);

    /// <summary>
    /// Resolves the queued contacts. The deadly tags per box and the deaths they cause come with the
    /// hit-box rules; until then a contact has no effect and the queue is emptied each frame.
    /// </summary>
    public virtual void ExecuteCollisions()
    {
        if (lateColliders.Count > 0) lateColliders.Clear();
    }
}
