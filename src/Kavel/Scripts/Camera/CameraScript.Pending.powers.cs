using System.Numerics;

namespace Kavel.Game;

public sealed partial class CameraScript
{
    /// <summary>A shake around the stage's camera anchor, scaled by the player's shake setting.</summary>
    public void DoShake(float intensity, float decay)
    {
    }

    /// <summary>The ripple of the hammer's explosion; it has no effect.</summary>
    public void RippleEffect(Vector3 pos)
    {
    }

    /// <summary>The TV artefact of a power kill, for 0.2 s.</summary>
    public void PowerKillShader()
    {
    }

    /// <summary>Edge neon on, for the points power.</summary>
    public void TolvaPunkteShader()
    {
    }

    public void DeactivateTolvaPunkteShader()
    {
    }

    /// <summary>The vignette of the rain power.</summary>
    public void TolvaReinShader(bool isActive)
    {
    }

    /// <summary>The motion blur of the slow motion.</summary>
    public void SuperHeissShader(bool isActive)
    {
    }
}
