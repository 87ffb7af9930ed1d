using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The colour-wave filter of the miss flash; the cameras write its three channels every frame of their tweens.</summary>
public sealed class PP_LightWave : LightWaveFilter
{
    public Shader? tolvawaveShader;
    public float red = 4f, green = 4f, blue = 4f;

    protected override void Awake()
    {
        if (tolvawaveShader is not null) Shader = tolvawaveShader;
    }

    protected override void Start()
    {
        if (Material is { } m) SetParameters(m);
    }

    protected override void SetParameters(Material material)
    {
        (Red, Green, Blue) = (red, green, blue);
        base.SetParameters(material);
    }
}
