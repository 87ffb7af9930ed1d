using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Draws the trail just under the spear, on the "Bullet" layer.</summary>
public sealed class TrailSortingLayer : Behaviour
{
    protected override void Start()
    {
        var trail = GetComponent<TrailRenderer>();
        if (trail is null) return;
        trail.SortingLayerName = "Bullet";
        trail.SortingOrder = -1;
        Log.Info(trail.SortingLayerName);
    }
}
