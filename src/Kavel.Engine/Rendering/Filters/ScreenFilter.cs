namespace Kavel.Engine;

/// <summary>
/// Implemented by components on a camera's object that need a word just before that camera draws a
/// frame, to set up what the drawing reads (screen filter values). Only the main camera draws; its
/// enabled components are told in component order, once per drawn frame, never when nothing draws.
/// </summary>
public interface ICameraPreRender
{
    void OnPreRender();
}

/// <summary>
/// A screen filter on a camera: the camera's image goes through its shader before it reaches the
/// screen. The material is made from the shader with the filter (again on use after it was dropped) and belongs to the filter alone. Filters
/// run in component order while enabled; one without a shader, or whose shader the window could not
/// compile, passes the image through. Headless nothing is drawn, so a filter is its flag and values.
/// </summary>
public abstract class ScreenFilter : Behaviour, ICameraPreRender
{
    Shader? shader;
    [NotCopied] Material? material;

    protected ScreenFilter() { }

    /// <summary>A filter whose shader is the one of that name, its material made now (a filter first switched on in play then allocates nothing).</summary>
    protected ScreenFilter(string shaderName)
    {
        shader = Engine.Shader.Find(shaderName);
        material = MakeMaterial();
    }

    /// <summary>True in the window once the filter shaders compiled; false headless.</summary>
    public static bool ImageEffectsSupported { get; internal set; }

    /// <summary>The filter's shader; changing it drops the material, which is made again on next use.</summary>
    public Shader? Shader
    {
        get => shader;
        set
        {
            if (ReferenceEquals(shader, value)) return;
            shader = value;
            material = null;
        }
    }

    /// <summary>The filter's own material, made from the shader; null without a shader.</summary>
    public Material? Material => material ??= MakeMaterial();

    Material? MakeMaterial() => shader is null ? null : new Material(shader) { Name = $"{GetType().Name} ({shader.Name})" };

    /// <summary>Drops the material (it is made afresh on next use).</summary>
    protected void ReleaseMaterial() => material = null;

    /// <summary>True when the window runs the shader; otherwise the image passes through unchanged.</summary>
    public bool RendersThroughShader => shader is not null && shader.IsSupported;

    void ICameraPreRender.OnPreRender() => OnPreRender();

    /// <summary>Just before the camera draws: hands the filter's values to its material.</summary>
    protected virtual void OnPreRender()
    {
        if (Material is { } m) SetParameters(m);
    }

    /// <summary>Writes the filter's values into its material.</summary>
    protected virtual void SetParameters(Material material) { }

    /// <summary>The enabled filters on the camera's object, in component order, into <paramref name="into"/> (cleared first).</summary>
    public static void CollectEnabled(Camera? camera, List<ScreenFilter> into)
    {
        into.Clear();
        if (camera is null || !camera) return;
        var list = camera.GameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ScreenFilter f && f.IsActiveAndEnabled) into.Add(f);
    }
}

/// <summary>Frame step 10, before drawing: the main camera's pre-render hooks.</summary>
internal static class CameraPreRender
{
    public static void Run(Camera? camera)
    {
        if (camera is null || !camera.IsActiveAndEnabled) return;
        var list = camera.GameObject.components;
        // A hook may add components; those wait for the next frame.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not (Behaviour b and ICameraPreRender hook) || !b.IsActiveAndEnabled) continue;
            try { hook.OnPreRender(); }
            catch (Exception e) { Safe.Report(b, nameof(ICameraPreRender.OnPreRender), e); }
        }
    }
}
