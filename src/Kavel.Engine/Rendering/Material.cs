namespace Kavel.Engine;

/// <summary>What a material or shader property holds.</summary>
public enum MaterialPropertyKind { Float, Color, Texture }

/// <summary>A named property a shader declares, with the value a new material starts with.</summary>
public readonly record struct ShaderProperty(string Name, MaterialPropertyKind Kind, float DefaultFloat = 0f, Color DefaultColor = default);

/// <summary>
/// A shader by name, as "ClayShader/Clay". The names and the properties each declares are the same in
/// both hosts; only the window host runs them, and only when they compiled there
/// (<see cref="IsSupported"/>). <see cref="Find"/> logs an unknown name once and gives null, so
/// whatever uses it draws plainly.
/// </summary>
public sealed class Shader
{
    /// <summary>The plain sprite shader: the sprite's colours times "_Color".</summary>
    public const string SpritesDefault = "Sprites/Default";

    static readonly Dictionary<string, Shader> known = new(StringComparer.Ordinal);
    static readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    static readonly HashSet<string> failed = new(StringComparer.Ordinal);

    static Shader()
    {
        Add(new Shader(SpritesDefault, [new("_Color", MaterialPropertyKind.Color, DefaultColor: Color.White), new("_MainTex", MaterialPropertyKind.Texture)]));
        foreach (var s in FilterShaders.Create()) Add(s);
    }

    static void Add(Shader s) => known[s.Name] = s;

    internal Shader(string name, ShaderProperty[] properties)
    {
        Name = name;
        Properties = properties;
    }

    public string Name { get; }

    /// <summary>The properties the shader reads, with their starting values.</summary>
    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>True when the window host compiled this shader; always false headless.</summary>
    public bool IsSupported => ScreenFilter.ImageEffectsSupported && !failed.Contains(Name);

    public bool Declares(string property)
    {
        foreach (var p in Properties)
            if (p.Name == property) return true;
        return false;
    }

    /// <summary>The shader of that name; null for an unknown name, which is logged once per run.</summary>
    public static Shader? Find(string name)
    {
        if (name is not null && known.TryGetValue(name, out var s)) return s;
        name ??= "";
        if (reportedUnknown.Add(name)) Log.Warning($"Unknown shader '{name}'; drawn without it");
        return null;
    }

    /// <summary>Every shader the hosts know, for the window host to compile.</summary>
    internal static IEnumerable<Shader> All => known.Values;

    /// <summary>The window host could not compile it: it passes the image through from now on.</summary>
    internal static void MarkFailed(string name) => failed.Add(name);

    internal static void Reset()
    {
        reportedUnknown.Clear();
        failed.Clear();
    }

    public override string ToString() => Name;
}

/// <summary>
/// A picture a material can hold (the clay filter's background tiles). There are no image files: the
/// content fills the pixels, row 0 at the top. Loadable by resource name once registered as an asset.
/// </summary>
public sealed class Texture2D : DataAsset
{
    readonly Color[] pixels;

    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        Name = name;
        Width = width;
        Height = height;
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.White);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Counts <see cref="Apply"/> calls, so the window host knows when to upload again.</summary>
    internal int Version { get; private set; }

    internal ReadOnlySpan<Color> Pixels => pixels;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    /// <summary>Makes the pixels set so far the ones drawn.</summary>
    public void Apply() => Version++;

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Name} ({Width}x{Height})");
        return y * Width + x;
    }

    /// <summary>A texture whose every pixel comes from <paramref name="pixel"/>(x, y).</summary>
    public static Texture2D Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(name, width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.pixels[y * width + x] = pixel(x, y);
        t.Apply();
        return t;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>
/// A shader with named float, colour and texture values. A renderer's <see cref="Renderer.Material"/>
/// copies its shared material the first time it is asked for, so changing it never touches the other
/// holders of the shared one. The window host paints a renderer with its material's "_Color"
/// multiplied into the tint (alpha included); the other values are for the screen filters.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    internal struct Property
    {
        public MaterialPropertyKind Kind;
        public float Float;
        public Color Color;
        public Texture2D? Texture;
    }

    static Material? defaultSprite;

    readonly Dictionary<string, Property> properties = new(StringComparer.Ordinal);
    Color tint = Color.White;

    /// <summary>A material for the shader, with the shader's starting values; null draws as the plain sprite.</summary>
    public Material(Shader? shader)
    {
        Shader = shader;
        Name = shader?.Name ?? "Material";
        if (shader is null) return;
        foreach (var p in shader.Properties)
        {
            switch (p.Kind)
            {
                case MaterialPropertyKind.Float: SetFloat(p.Name, p.DefaultFloat); break;
                case MaterialPropertyKind.Color: SetColor(p.Name, p.DefaultColor); break;
                default: SetTexture(p.Name, null); break;
            }
        }
    }

    /// <summary>A material for the shader of that name (an unknown one is logged once and drawn plainly).</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    /// <summary>A copy: same shader, same values, its own from now on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? source.Name : source.Name + " (Instance)";
        foreach (var (name, value) in source.properties) properties[name] = value;
        tint = source.tint;
    }

    /// <summary>The material renderers use until they are given another: the plain sprite shader, white.</summary>
    public static Material DefaultSprite => defaultSprite ??= new Material(Engine.Shader.Find(Engine.Shader.SpritesDefault)) { Name = "Sprites-Default" };

    public string Name { get; set; }

    /// <summary>The shader; null draws as the plain sprite (filters pass the image through).</summary>
    public Shader? Shader { get; set; }

    /// <summary>"_Color": multiplies the colours of whatever draws with this material.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>"_Color", or white when it was never set.</summary>
    internal Color Tint => tint;

    /// <summary>True when the value was set or the shader declares it.</summary>
    public bool HasProperty(string name) =>
        properties.ContainsKey(name) || (Shader?.Declares(name) ?? false);

    public void SetFloat(string name, float value) =>
        properties[name] = new Property { Kind = MaterialPropertyKind.Float, Float = value };

    /// <summary>The float of that name; 0 when none was set.</summary>
    public float GetFloat(string name) =>
        properties.TryGetValue(name, out var p) && p.Kind == MaterialPropertyKind.Float ? p.Float : 0f;

    public void SetColor(string name, Color value)
    {
        properties[name] = new Property { Kind = MaterialPropertyKind.Color, Color = value };
        if (name == ColorProperty) tint = value;
    }

    /// <summary>The colour of that name; clear (0, 0, 0, 0) when none was set.</summary>
    public Color GetColor(string name) =>
        properties.TryGetValue(name, out var p) && p.Kind == MaterialPropertyKind.Color ? p.Color : Color.Clear;

    public void SetTexture(string name, Texture2D? texture) =>
        properties[name] = new Property { Kind = MaterialPropertyKind.Texture, Texture = texture };

    public Texture2D? GetTexture(string name) =>
        properties.TryGetValue(name, out var p) && p.Kind == MaterialPropertyKind.Texture ? p.Texture : null;

    /// <summary>The values as set, for the window host to hand to the shader (enumerates without allocating).</summary>
    internal Dictionary<string, Property> Properties => properties;

    /// <summary>A fresh run: the default material and the shaders' reports start over; image effects are off until a window says otherwise.</summary>
    internal static void ResetShared()
    {
        defaultSprite = null;
        Engine.Shader.Reset();
        ScreenFilter.ImageEffectsSupported = false;
    }

    public override string ToString() => $"{Name} ({Shader?.Name ?? "no shader"})";
}

// The material side of every renderer; the rest of the class is in Renderer.cs.
public abstract partial class Renderer
{
    // Copies of an object share this reference until they ask for their own.
    Material? material;
    [NotCopied] bool ownsMaterial;

    /// <summary>The material this renderer shares with others (the plain sprite one unless set); reading it never copies.</summary>
    public Material SharedMaterial
    {
        get => material ?? Material.DefaultSprite;
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first use copies the shared one, which stays untouched.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || material is null)
            {
                material = new Material(SharedMaterial);
                ownsMaterial = true;
            }
            return material;
        }
        set
        {
            material = value;
            ownsMaterial = value is not null;
        }
    }

    /// <summary>The material's "_Color", multiplied into what the renderer paints.</summary>
    internal Color MaterialTint => material?.Tint ?? Color.White;
}
