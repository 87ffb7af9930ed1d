using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The clay look on a camera: posterised colours, a dot pattern and a background tile of the clay sheet.
/// Every instance follows the class-wide threshold and dot size while the game runs, so one change tunes
/// them all. Without its shader it copies the picture through unchanged.
/// </summary>
public sealed class Clay_Shader : ScreenFilter
{
    /// <summary>The sheet of background tiles.</summary>
    public const string TextureName = "ClayShader";

    public static float ChangeThreshold;
    public static float ChangeDotSize;

    public float Background;
    public float DotSize = 1f;
    public float Inverse;
    public float Threshold;
    public float TimeX = 1f;
    public Shader? SCShader;
    public Texture2D? Texture2;

    /// <summary>The sheet's tile corners by background number.</summary>
    static readonly (float x, float y)[] Tiles =
        [(0.75f, 0.5f), (0f, 0.25f), (0.25f, 0.25f), (0.5f, 0.25f), (0.75f, 0.25f), (0f, 0f), (0.25f, 0f), (0.5f, 0f), (0.75f, 0f)];

    /// <summary>The tile corner of a background number; a number outside the sheet takes (0, 0).</summary>
    public static (float x, float y) Tile(float background)
    {
        int i = (int)background;
        return i == background && i >= 0 && i < Tiles.Length ? Tiles[i] : (0f, 0f);
    }

    protected override void Start()
    {
        ChangeThreshold = Threshold;
        ChangeDotSize = DotSize;
        if (Resources.Exists(TextureName)) Texture2 = Resources.Load<Texture2D>(TextureName);
        SCShader = Engine.Shader.Find(FilterShaders.Clay);
        Shader = SCShader;
        if (!ImageEffectsSupported) Enabled = false;
    }

    protected override void Update()
    {
        Threshold = ChangeThreshold;
        DotSize = ChangeDotSize;
        // Halves go to the even neighbour.
        Background = MathF.Round(Background, MidpointRounding.ToEven);
        Inverse = MathF.Round(Inverse, MidpointRounding.ToEven);
    }

    protected override void OnPreRender()
    {
        if (Shader is null) return;
        TimeX += Time.DeltaTime;
        if (TimeX > 100f) TimeX = 0f;
        base.OnPreRender();
    }

    protected override void SetParameters(Material material)
    {
        var (x, y) = Tile(Background);
        material.SetFloat("_TimeX", TimeX);
        material.SetFloat("_Distortion", Threshold);
        material.SetFloat("_DotSize", DotSize);
        material.SetFloat("_BackGroundX", x);
        material.SetFloat("_BackGroundY", y);
        material.SetTexture("_MainTex2", Texture2);
        material.SetFloat("_Inverse", Inverse);
    }

    protected override void OnDisable() => ReleaseMaterial();
}
