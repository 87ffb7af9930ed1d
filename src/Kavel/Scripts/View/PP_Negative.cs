using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The negative filter of the miss flash.</summary>
public sealed class PP_Negative : NegativeFilter
{
    public Shader? negativeShader;

    protected override void Awake()
    {
        if (negativeShader is not null) Shader = negativeShader;
    }
}
