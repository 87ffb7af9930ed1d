using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Kavel.Engine.Raylib;

using Image = Raylib_cs.Image;

/// <summary>
/// Runs the main camera's screen filters in the window: the world is painted into an image, each
/// enabled filter that has a compiled shader draws that image through its program into the next one,
/// and the last is drawn to the screen. With no such filter the world is painted straight to the
/// screen. A program that does not compile is logged once and its filter passes the image through.
/// Images and programs are kept from frame to frame, so steady drawing allocates nothing.
/// </summary>
internal sealed class FilterChain : IDisposable
{
    sealed class Program(Shader shader, Raylib_cs.Shader gpu)
    {
        public readonly Shader Shader = shader;
        public readonly Raylib_cs.Shader Gpu = gpu;
        readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

        /// <summary>The uniform's location, looked up once; -1 when the program has no such uniform.</summary>
        public int Location(string name)
        {
            if (!locations.TryGetValue(name, out int loc))
            {
                loc = RL.GetShaderLocation(Gpu, name);
                locations[name] = loc;
            }
            return loc;
        }
    }

    readonly Dictionary<string, Program> programs = new(StringComparer.Ordinal);
    readonly Dictionary<Engine.Texture2D, (RTexture gpu, int version)> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<ScreenFilter> enabled = new(8);
    readonly List<(ScreenFilter filter, Program program)> passes = new(8);
    RenderTexture2D a, b, history;
    int width, height;
    bool historyValid, ready;
    RTexture white;
    byte[] upload = [];

    /// <summary>True once the programs are compiled and filters can run.</summary>
    public bool Ready => ready;

    /// <summary>Compiles every filter program; needs the open window. Sets <see cref="ScreenFilter.ImageEffectsSupported"/>.</summary>
    public void Open()
    {
        if (ready) return;
        if (Rlgl.GetVersion() is GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20)
        {
            Log.Warning("Screen filters are off: the graphics driver offers no GLSL 3.30");
            return;
        }
        int compiled = 0;
        foreach (var shader in Engine.Shader.All)
        {
            if (!FilterPrograms.Sources.TryGetValue(shader.Name, out var source)) continue;
            var gpu = Compile(source);
            if (gpu is { } ok)
            {
                programs[shader.Name] = new Program(shader, ok);
                compiled++;
            }
            else
            {
                Engine.Shader.MarkFailed(shader.Name);
                Log.Warning($"The shader '{shader.Name}' did not compile; its filter passes the picture through");
            }
        }
        using (var image = new ImageHandle(RL.GenImageColor(1, 1, new RColor(255, 255, 255, 255))))
            white = RL.LoadTextureFromImage(image.Image);
        ready = compiled > 0;
        ScreenFilter.ImageEffectsSupported = ready;
        Log.Info($"Screen filters: {compiled} of {FilterPrograms.Sources.Count} shaders compiled");
    }

    static unsafe Raylib_cs.Shader? Compile(string source)
    {
        byte[] text = Encoding.UTF8.GetBytes(source + "\0");
        Raylib_cs.Shader gpu;
        fixed (byte* p = text) gpu = RL.LoadShaderFromMemory(null, (sbyte*)p);
        // A failed program comes back as the default one.
        if (!RL.IsShaderValid(gpu) || gpu.Id == Rlgl.GetShaderIdDefault()) return null;
        return gpu;
    }

    /// <summary>
    /// Starts the frame: when the camera has filters to run, painting goes into an image (true);
    /// otherwise it goes to the screen as it is (false).
    /// </summary>
    public bool Begin(Camera camera, int screenWidth, int screenHeight)
    {
        passes.Clear();
        ScreenFilter.CollectEnabled(camera, enabled);
        bool blurring = false;
        if (ready)
        {
            foreach (var f in enabled)
            {
                if (f.Shader is not { } s || !programs.TryGetValue(s.Name, out var program) || f.Material is null) continue;
                passes.Add((f, program));
                blurring |= s.Name == FilterShaders.MotionBlur;
            }
        }
        // Trails start afresh whenever the blur comes back on.
        if (!blurring) historyValid = false;
        if (passes.Count == 0) return false;
        if (!EnsureImages(Math.Max(1, screenWidth), Math.Max(1, screenHeight))) return false;
        RL.BeginTextureMode(a);
        return true;
    }

    /// <summary>Ends painting into the image, runs the filters and draws the result to the screen.</summary>
    public void End(int top = 0)
    {
        RL.EndTextureMode();
        var source = a;
        var target = b;
        var whole = new Rectangle(0, 0, width, -height); // images are stored upside down
        float time = Time.UnscaledTimeSinceStart % 3600f;
        foreach (var (filter, program) in passes)
        {
            RL.BeginTextureMode(target);
            RL.BeginShaderMode(program.Gpu);
            SetFloat(program, "_Time", time);
            SetVec2(program, "_TexelSize", new Vector2(1f / width, 1f / height));
            SetMaterial(program, filter.Material!);
            bool motionBlur = program.Shader.Name == FilterShaders.MotionBlur;
            if (motionBlur) SetTexture(program, "_PrevTex", historyValid ? history.Texture : source.Texture);
            RL.DrawTextureRec(source.Texture, whole, Vector2.Zero, RColor.White);
            RL.EndShaderMode();
            RL.EndTextureMode();
            if (motionBlur)
            {
                RL.BeginTextureMode(history);
                RL.DrawTextureRec(target.Texture, whole, Vector2.Zero, RColor.White);
                RL.EndTextureMode();
                historyValid = true;
            }
            (source, target) = (target, source);
        }
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        RL.DrawTextureRec(source.Texture, whole, new Vector2(0f, top), RColor.White);
    }

    void SetMaterial(Program program, Material material)
    {
        foreach (var (name, value) in material.Properties)
        {
            switch (value.Kind)
            {
                case MaterialPropertyKind.Float:
                    SetFloat(program, name, value.Float);
                    break;
                case MaterialPropertyKind.Color:
                    int loc = program.Location(name);
                    if (loc >= 0) RL.SetShaderValue(program.Gpu, loc, new Vector4(value.Color.R, value.Color.G, value.Color.B, value.Color.A), ShaderUniformDataType.Vec4);
                    break;
                case MaterialPropertyKind.Texture:
                    SetTexture(program, name, value.Texture is { } t ? Upload(t) : white);
                    break;
            }
        }
    }

    static void SetFloat(Program program, string name, float value)
    {
        int loc = program.Location(name);
        if (loc >= 0) RL.SetShaderValue(program.Gpu, loc, value, ShaderUniformDataType.Float);
    }

    static void SetVec2(Program program, string name, Vector2 value)
    {
        int loc = program.Location(name);
        if (loc >= 0) RL.SetShaderValue(program.Gpu, loc, value, ShaderUniformDataType.Vec2);
    }

    static void SetTexture(Program program, string name, RTexture texture)
    {
        int loc = program.Location(name);
        if (loc >= 0) RL.SetShaderValueTexture(program.Gpu, loc, texture);
    }

    /// <summary>The texture on the graphics card, uploaded again after each <see cref="Engine.Texture2D.Apply"/>.</summary>
    RTexture Upload(Engine.Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var held) && held.version == texture.Version) return held.gpu;
        var pixels = texture.Pixels;
        if (upload.Length < pixels.Length * 4) upload = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            upload[i * 4] = Engine.Color.ToByte(c.R);
            upload[i * 4 + 1] = Engine.Color.ToByte(c.G);
            upload[i * 4 + 2] = Engine.Color.ToByte(c.B);
            upload[i * 4 + 3] = Engine.Color.ToByte(c.A);
        }
        RTexture gpu;
        if (held.gpu.Id != 0 && held.gpu.Width == texture.Width && held.gpu.Height == texture.Height) gpu = held.gpu;
        else
        {
            if (held.gpu.Id != 0) RL.UnloadTexture(held.gpu);
            using var image = new ImageHandle(RL.GenImageColor(texture.Width, texture.Height, new RColor(255, 255, 255, 255)));
            gpu = RL.LoadTextureFromImage(image.Image);
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        }
        RL.UpdateTexture(gpu, upload);
        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    bool EnsureImages(int w, int h)
    {
        if (w == width && h == height && a.Id != 0) return true;
        ReleaseImages();
        a = RL.LoadRenderTexture(w, h);
        b = RL.LoadRenderTexture(w, h);
        history = RL.LoadRenderTexture(w, h);
        if (!RL.IsRenderTextureValid(a) || !RL.IsRenderTextureValid(b) || !RL.IsRenderTextureValid(history))
        {
            ReleaseImages();
            ready = false;
            ScreenFilter.ImageEffectsSupported = false;
            Log.Warning($"Screen filters are off: no {w}x{h} image to draw into");
            return false;
        }
        // Neighbour taps and the clay wobble read past the edges: repeat the edge, not the far side.
        foreach (var image in (ReadOnlySpan<RenderTexture2D>)[a, b, history]) RL.SetTextureWrap(image.Texture, TextureWrap.Clamp);
        width = w;
        height = h;
        historyValid = false;
        return true;
    }

    void ReleaseImages()
    {
        if (a.Id != 0) RL.UnloadRenderTexture(a);
        if (b.Id != 0) RL.UnloadRenderTexture(b);
        if (history.Id != 0) RL.UnloadRenderTexture(history);
        a = b = history = default;
        width = height = 0;
    }

    /// <summary>Frees what the card holds; call before the window closes.</summary>
    public void Dispose()
    {
        ReleaseImages();
        foreach (var p in programs.Values) RL.UnloadShader(p.Gpu);
        programs.Clear();
        foreach (var (gpu, _) in textures.Values) RL.UnloadTexture(gpu);
        textures.Clear();
        if (white.Id != 0) RL.UnloadTexture(white);
        white = default;
        ready = false;
        ScreenFilter.ImageEffectsSupported = false;
    }

    readonly struct ImageHandle(Image image) : IDisposable
    {
        public readonly Image Image = image;
        public void Dispose() => RL.UnloadImage(Image);
    }
}
