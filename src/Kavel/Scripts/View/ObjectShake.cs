using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Shakes its object around a point, the amplitude falling by a decay each frame until it is small.</summary>
public sealed class ObjectShake : Behaviour
{
    public float shakeIntensity;
    public float shakeDecay;
    public bool shakeOn;
    public Vector3 originalPos;

    public void DoShake(float intensity, float decay, Vector3 pos)
    {
        originalPos = pos;
        shakeDecay = decay;
        shakeIntensity = intensity;
        shakeOn = true;
    }

    protected override void Update()
    {
        if (!shakeOn) return;
        if (shakeIntensity > 0.2f)
        {
            float x = Rng.Range(-1f, 1f) * shakeIntensity, y = Rng.Range(-1f, 1f) * shakeIntensity;
            Transform.Position = originalPos + new Vector3(x, y, 0f);
            shakeIntensity -= shakeDecay;
            return;
        }
        Transform.Position = originalPos;
        shakeOn = false;
    }
}
