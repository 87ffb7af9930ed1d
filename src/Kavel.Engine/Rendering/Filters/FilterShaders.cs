namespace Kavel.Engine;

/// <summary>
/// The names of the screen filters' shaders and the properties each reads. The window host has one
/// fragment program per name; headless they are only names and starting values.
/// </summary>
public static class FilterShaders
{
    public const string TvArtefact = "Filters/TvArtefact";
    public const string EdgeNeon = "Filters/EdgeNeon";
    public const string MotionBlur = "Filters/MotionBlur";
    public const string GaussianBlur = "Filters/GaussianBlur";
    public const string Vignette = "Filters/Vignette";
    public const string LightWave = "Filters/LightWave";
    public const string Negative = "Filters/Negative";
    public const string Clay = "ClayShader/Clay";

    static ShaderProperty F(string name, float value) => new(name, MaterialPropertyKind.Float, value);

    /// <summary>Made once, by the shader catalogue.</summary>
    internal static Shader[] Create() =>
    [
        new(TvArtefact, [F("_Colourisation", 1f), F("_Parasite", 1f)]),
        new(EdgeNeon, [F("_EdgeWeight", 1f)]),
        new(MotionBlur, [F("_BlurAmount", 0.8f), F("_ExtraBlur", 0f)]),
        new(GaussianBlur, [F("_Size", 1f)]),
        new(Vignette, [F("_Intensity", 0.6f), F("_Softness", 0.45f)]),
        new(LightWave, [F("_Red", 4f), F("_Green", 4f), F("_Blue", 4f)]),
        new(Negative, []),
        new(Clay,
        [
            F("_TimeX", 1f), F("_Distortion", 0f), F("_DotSize", 1f), F("_BackGroundX", 0.75f), F("_BackGroundY", 0.5f),
            new("_MainTex2", MaterialPropertyKind.Texture), F("_Inverse", 0f),
        ]),
    ];
}
