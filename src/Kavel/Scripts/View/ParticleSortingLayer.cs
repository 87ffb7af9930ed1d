using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Draws its particles on a chosen sorting layer ("Particles" when none is set), above the layer's other things.</summary>
public sealed class ParticleSortingLayer : Behaviour
{
    public string sortingLayerName = "";

    protected override void Start()
    {
        var particles = GetComponent<ParticleSystem>();
        if (particles is null) return;
        var renderer = particles.Renderer;
        renderer.SortingLayerName = string.IsNullOrEmpty(sortingLayerName) ? "Particles" : sortingLayerName;
        renderer.SortingOrder = 100;
    }
}
