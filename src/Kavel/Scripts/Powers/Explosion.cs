using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The hammer's blast: a circle trigger that grows to a huge radius in 0.15 s and strikes what it
/// touches as a power does (its power-hit component), then stops striking at 0.2 s and goes back to
/// the pool at 2 s, put back as it was made.
/// </summary>
public sealed class Explosion : Behaviour
{
    public float scale;
    /// <summary>The small blast of a hammer below level 3.</summary>
    public bool smallParticles;

    // The blast's art and its rest state, with the glow fades' delegates, gathered once per copy.
    [NotCopied] List<SpriteRenderer> sprites = new();
    [NotCopied] Color[] restColours = [];
    [NotCopied] Func<Vector4>[] colourOf = [];
    [NotCopied] Action<Vector4>[] setColour = [];
    [NotCopied] Vector3 restScale;

    protected override void Awake()
    {
        restScale = Transform.LocalScale;
        GameObject.GetComponentsInChildren(sprites, includeInactive: true);
        int n = sprites.Count;
        restColours = new Color[n];
        colourOf = new Func<Vector4>[n];
        setColour = new Action<Vector4>[n];
        for (int i = 0; i < n; i++)
        {
            var glow = sprites[i];
            restColours[i] = glow.Color;
            colourOf[i] = () => glow.Color;
            setColour[i] = c => glow.Color = c;
        }
    }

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
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].GameObject.ActiveInHierarchy)
                Tween.Alpha(sprites[i].GameObject, colourOf[i], 0f, 0.8f, setColour[i]).Delay(0.2f).Ease(Ease.OutCubic);
        Invoke(nameof(DisableCollider), 0.2f);
        Invoke(nameof(Done), 2f);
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

    /// <summary>The blast is over: its size, colours, collider and rings as they were made, then back to the pool.</summary>
    public void Done()
    {
        Tween.CancelAll(GameObject);
        Transform.LocalScale = restScale;
        for (int i = 0; i < sprites.Count; i++)
        {
            Tween.CancelAll(sprites[i].GameObject);
            sprites[i].Color = restColours[i];
        }
        if (GetComponent<CircleCollider2D>() is { } circle) circle.Enabled = true;
        Transform.FindChild("ExplosionParticles")?.GameObject.SetActive(false);
        Transform.FindChild("ExplosionParticlesSmall")?.GameObject.SetActive(false);
        PowerObjectPool.Give(GameObject);
    }
}
