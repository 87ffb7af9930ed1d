using Kavel.Engine;

namespace Kavel.Game;

/// <summary>A target of the first level's tutorial totem; a spear's hit advances the lessons.</summary>
public sealed class TotemTargetTutorial : Behaviour
{
    // The lessons' spears stick in the target: room for them from the start.
    protected override void Awake() => Transform.ReserveChildren(8);

    /// <summary>Struck by a spear; <paramref name="isTrikavel"/> when it was one of the multiplication power's three.</summary>
    public void TotemTargetHit(bool isTrikavel) =>
        Transform.Root.GameObject.GetComponent<SpawnSystem>()?.TotemTargetHit(GameObject.Name, isTrikavel);
}
