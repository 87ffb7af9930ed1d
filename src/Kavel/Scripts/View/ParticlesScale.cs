using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Sizes new particles by the length of the object's world scale, so a scaled effect keeps its look.</summary>
public sealed class ParticlesScale : Behaviour
{
    protected override void Update()
    {
        var particles = GetComponent<ParticleSystem>();
        if (particles is not null) particles.StartSize = Transform.LossyScale.Length();
    }
}
