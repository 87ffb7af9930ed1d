using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The hammer's blast: a circle trigger that grows to a huge radius in 0.15 s and strikes what it
/// touches as a power does (its power-hit component), then stops striking at 0.2 s and goes at 2 s.
/// </summary>
public sealed class Explosion : Behaviour
{
    public float scale;
    /// <summary>The small blast of a hammer below level 3.</summary>
    public bool smallParticles;

    protected override void Start()
    {
        scale = 2600f;
        string particles = "ExplosionParticles";
        if (smallParticles)
        {
            scale = 1800f;
            particles = "ExplosionParticlesSmall";
        }
        Transform.FindChild(particles)?.GameObject.SetActive(true);
        Tween.Scale(GameObject, new Vector3(scale, scale, 0f), 0.15f);
        // The blast's glow fades once it has spread, so the view clears well before it goes.
        foreach (var glow in GetComponentsInChildren<SpriteRenderer>())
            Tween.Alpha(glow.GameObject, () => glow.Color, 0f, 0.8f, c => glow.Color = c).Delay(0.2f).Ease(Ease.OutCubic);
        Invoke(nameof(DisableCollider), 0.2f);
        Destroy(GameObject, 2f);
        if (Camera.Main?.GetComponent<CameraScript>() is { } screen)
        {
            screen.DoShake(15f, 0.3f);
            screen.RippleEffect(Transform.Position);
        }
        Utils.FSound("big explosion");
    }

    public void DisableCollider()
    {
        if (GetComponent<CircleCollider2D>() is { } circle) circle.Enabled = false;
    }
}
