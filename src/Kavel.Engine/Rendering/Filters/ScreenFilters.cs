namespace Kavel.Engine;

/// <summary>An old television: colours bleed sideways, scanlines roll, noise and torn lines flicker.</summary>
public sealed class TvArtefactFilter : ScreenFilter
{
    public TvArtefactFilter() : base(FilterShaders.TvArtefact) { }

    /// <summary>How far the colour channels bleed apart; 1 is a light touch.</summary>
    public float Colourisation { get; set; } = 1f;

    /// <summary>Strength of the noise and the torn lines; 1 is a light touch.</summary>
    public float Parasite { get; set; } = 1f;

    protected override void SetParameters(Material material)
    {
        material.SetFloat("_Colourisation", Colourisation);
        material.SetFloat("_Parasite", Parasite);
    }
}

/// <summary>Dark picture with its edges glowing in neon colours.</summary>
public sealed class EdgeNeonFilter : ScreenFilter
{
    public EdgeNeonFilter() : base(FilterShaders.EdgeNeon) { }

    /// <summary>How bright an edge glows for a given change of brightness across it.</summary>
    public float EdgeWeight { get; set; } = 1f;

    protected override void SetParameters(Material material) => material.SetFloat("_EdgeWeight", EdgeWeight);
}

/// <summary>Each frame blended with what was shown before, leaving trails behind moving things.</summary>
public sealed class MotionBlurFilter : ScreenFilter
{
    /// <summary>Above this the old frames would never fade.</summary>
    public const float MaxBlurAmount = 0.92f;

    public MotionBlurFilter() : base(FilterShaders.MotionBlur) { }

    /// <summary>Share of the previous frames in the new one, 0 to <see cref="MaxBlurAmount"/>.</summary>
    public float BlurAmount { get; set; } = 0.8f;

    /// <summary>Also softens the new frame a little before blending.</summary>
    public bool ExtraBlur { get; set; }

    protected override void SetParameters(Material material)
    {
        material.SetFloat("_BlurAmount", Math.Clamp(BlurAmount, 0f, MaxBlurAmount));
        material.SetFloat("_ExtraBlur", ExtraBlur ? 1f : 0f);
    }
}

/// <summary>A soft, even blur of the whole picture.</summary>
public sealed class GaussianBlurFilter : ScreenFilter
{
    public GaussianBlurFilter() : base(FilterShaders.GaussianBlur) { }

    /// <summary>Blur radius in screen pixels.</summary>
    public float Size { get; set; } = 1f;

    protected override void SetParameters(Material material) => material.SetFloat("_Size", MathF.Max(0f, Size));
}

/// <summary>Darkens the picture towards its corners.</summary>
public sealed class VignetteFilter : ScreenFilter
{
    public VignetteFilter() : base(FilterShaders.Vignette) { }

    /// <summary>Darkness in the corners, 0 (none) to 1 (black).</summary>
    public float Intensity { get; set; } = 0.6f;

    /// <summary>Width of the fade from the clear middle to the dark corners, 0 to 1.</summary>
    public float Softness { get; set; } = 0.45f;

    protected override void SetParameters(Material material)
    {
        material.SetFloat("_Intensity", Math.Clamp(Intensity, 0f, 1f));
        material.SetFloat("_Softness", Math.Clamp(Softness, 0.01f, 1f));
    }
}

/// <summary>Waves of colour washing across the picture; "_Red", "_Green" and "_Blue" set each channel's wave.</summary>
public class LightWaveFilter : ScreenFilter
{
    public LightWaveFilter() : base(FilterShaders.LightWave) { }

    public float Red { get; set; } = 4f;
    public float Green { get; set; } = 4f;
    public float Blue { get; set; } = 4f;

    protected override void SetParameters(Material material)
    {
        material.SetFloat("_Red", Red);
        material.SetFloat("_Green", Green);
        material.SetFloat("_Blue", Blue);
    }
}

/// <summary>The picture in negative colours.</summary>
public class NegativeFilter : ScreenFilter
{
    public NegativeFilter() : base(FilterShaders.Negative) { }
}

/// <summary>
/// A hand-made clay look: posterised colours, a dot pattern, a slight wobble ("_Distortion") moving
/// with "_TimeX", and a background tile of "_MainTex2" (a 4 × 4 sheet; "_BackGroundX" and
/// "_BackGroundY" are the tile's corner) pressed into the picture; "_Inverse" 1 turns it negative.
/// </summary>
public class ClayFilter : ScreenFilter
{
    public ClayFilter() : base(FilterShaders.Clay) { }

    public float TimeX { get; set; } = 1f;
    public float Distortion { get; set; }
    public float DotSize { get; set; } = 1f;
    public float BackgroundX { get; set; } = 0.75f;
    public float BackgroundY { get; set; } = 0.5f;
    public Texture2D? MainTex2 { get; set; }
    public float Inverse { get; set; }

    protected override void SetParameters(Material material)
    {
        material.SetFloat("_TimeX", TimeX);
        material.SetFloat("_Distortion", Distortion);
        material.SetFloat("_DotSize", DotSize);
        material.SetFloat("_BackGroundX", BackgroundX);
        material.SetFloat("_BackGroundY", BackgroundY);
        material.SetTexture("_MainTex2", MainTex2);
        material.SetFloat("_Inverse", Inverse);
    }
}
