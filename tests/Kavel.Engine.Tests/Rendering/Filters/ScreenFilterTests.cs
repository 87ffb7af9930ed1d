/*
 * Checks the path from a screen filter's fields to its material and the pre-render hook that
 * drives it. A filter's values reach its material when a frame is drawn, which takes a host with a
 * renderer, an active main camera and an enabled filter. ScreenFilter.CollectEnabled then tells
 * which filters apply, in component order. Tests set fields, run frames and compare the material's
 * floats. FailedShaderTests switches static shader state as a window would and has to put it back.
 */
using static Kavel.Engine.Tests.Rendering.RenderFixture;

namespace Kavel.Engine.Tests.Rendering.Filters;

public class ScreenFilterTests
{
    /// <summary>Counts the calls it gets before drawing.</summary>
    sealed class Counter : Behaviour, ICameraPreRender
    {
        public int Calls;
        /// <summary>
        /// Static, so the instances of a run write into one list. A test that reads it must clear
        /// it first, or it also counts calls from earlier tests.
        /// </summary>
        public static readonly List<string> Order = new();
        public void OnPreRender()
        {
            Calls++;
            Order.Add(Name);
        }
    }

    /// <summary>
    /// Fails on each call, to show that one broken hook does not keep the components after it from
    /// being called.
    /// </summary>
    sealed class Thrower : Behaviour, ICameraPreRender
    {
        public void OnPreRender() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Gives the loop a renderer, because without one frames run but nothing is drawn and no
    /// pre-render hook is called. Tests that expect values in a material start here.
    /// </summary>
    static HeadlessHost Drawing(float step = 1f / 60f)
    {
        var host = new HeadlessHost(frameStep: step);
        host.Loop.Renderer = new HeadlessRenderer();
        return host;
    }

    [Fact]
    public void Each_filter_hands_its_values_to_its_own_material_before_drawing()
    {
        var host = Drawing();
        var camera = MainCamera().GameObject;
        var tv = camera.AddComponent<TvArtefactFilter>();
        var neon = camera.AddComponent<EdgeNeonFilter>();
        var blur = camera.AddComponent<MotionBlurFilter>();
        var gauss = camera.AddComponent<GaussianBlurFilter>();
        var vignette = camera.AddComponent<VignetteFilter>();
        var wave = camera.AddComponent<LightWaveFilter>();
        var negative = camera.AddComponent<NegativeFilter>();
        var clay = camera.AddComponent<ClayFilter>();
        var texture = new Texture2D("ClayShader", 4, 4);

        (tv.Colourisation, tv.Parasite) = (3f, 5f);
        neon.EdgeWeight = 10f;
        (blur.BlurAmount, blur.ExtraBlur) = (0.3f, true);
        gauss.Size = 5f;
        (vignette.Intensity, vignette.Softness) = (0.8f, 0.3f);
        (wave.Red, wave.Green, wave.Blue) = (6f, 7f, 8f);
        (clay.TimeX, clay.Distortion, clay.DotSize, clay.BackgroundX, clay.BackgroundY, clay.MainTex2, clay.Inverse) = (12f, 0.4f, 2f, 0.25f, 0f, texture, 1f);
        // Setting the fields above does not touch the materials. This frame's drawing carries the
        // values over.
        host.RunFrame();

        // Checks the shader's name both on the filter and on its material, then each float to five
        // decimals. With no values given, as for the negative filter, only the shader is checked.
        void Has(ScreenFilter f, string shader, params (string name, float value)[] values)
        {
            Assert.Equal(shader, f.Shader!.Name);
            Assert.Equal(shader, f.Material!.Shader!.Name);
            foreach (var (name, value) in values) Assert.Equal(value, f.Material.GetFloat(name), 5);
        }
        Has(tv, FilterShaders.TvArtefact, ("_Colourisation", 3f), ("_Parasite", 5f));
        Has(neon, FilterShaders.EdgeNeon, ("_EdgeWeight", 10f));
        // The material holds floats, so the switch ExtraBlur arrives as 1 when it is on.
        Has(blur, FilterShaders.MotionBlur, ("_BlurAmount", 0.3f), ("_ExtraBlur", 1f));
        Has(gauss, FilterShaders.GaussianBlur, ("_Size", 5f));
        Has(vignette, FilterShaders.Vignette, ("_Intensity", 0.8f), ("_Softness", 0.3f));
        Has(wave, FilterShaders.LightWave, ("_Red", 6f), ("_Green", 7f), ("_Blue", 8f));
        Has(negative, FilterShaders.Negative);
        // The shader name is spelled out here, which pins the text itself and not just the
        // constant. Property names are matched as written: the field BackgroundX feeds
        // _BackGroundX, with a capital G.
        Has(clay, "ClayShader/Clay", ("_TimeX", 12f), ("_Distortion", 0.4f), ("_DotSize", 2f), ("_BackGroundX", 0.25f), ("_BackGroundY", 0f), ("_Inverse", 1f));
        Assert.Same(texture, clay.Material!.GetTexture("_MainTex2"));

        // Values out of range reach the shader clamped.
        blur.BlurAmount = 3f;
        vignette.Intensity = -1f;
        host.RunFrame();
        // The limit applies to what is handed over: 3 comes out as MaxBlurAmount and -1 as 0.
        Assert.Equal(MotionBlurFilter.MaxBlurAmount, blur.Material!.GetFloat("_BlurAmount"));
        Assert.Equal(0f, vignette.Material!.GetFloat("_Intensity"));
    }

    [Fact]
    public void Headless_filters_are_flags_and_values_that_switch_without_a_shader_running()
    {
        var host = Drawing();
        var camera = MainCamera();
        var tv = camera.GameObject.AddComponent<TvArtefactFilter>();
        var wave = camera.GameObject.AddComponent<LightWaveFilter>();
        var negative = camera.GameObject.AddComponent<NegativeFilter>();
        tv.Enabled = false;
        negative.Enabled = false;
        host.RunFrame();

        // No window has said that image effects work, so even an enabled filter with a shader does
        // not render through it. Being enabled and being rendered are separate questions.
        Assert.False(ScreenFilter.ImageEffectsSupported);
        Assert.False(wave.RendersThroughShader);
        Assert.False(wave.Shader!.IsSupported);
        var enabled = new List<ScreenFilter>();
        // The list is passed in and reused. The later calls expect only the current filters in it,
        // so CollectEnabled has to empty it before filling it.
        ScreenFilter.CollectEnabled(camera, enabled);
        Assert.Equal(new ScreenFilter[] { wave }, enabled);

        // Switched on with new values, as a glitch does; a switched-off filter's material is left alone.
        tv.Enabled = true;
        (tv.Colourisation, tv.Parasite) = (3f, 5f);
        wave.Enabled = false;
        // Set while the filter is off, so the 9 stays in the field. The material keeps the 4 it
        // had from the frame before.
        wave.Red = 9f;
        host.RunFrame();
        ScreenFilter.CollectEnabled(camera, enabled);
        Assert.Equal(new ScreenFilter[] { tv }, enabled);
        Assert.Equal(3f, tv.Material!.GetFloat("_Colourisation"));
        Assert.Equal(4f, wave.Material!.GetFloat("_Red"));

        // Filters follow the component order, whatever order they were switched on in.
        negative.Enabled = true;
        wave.Enabled = true;
        ScreenFilter.CollectEnabled(camera, enabled);
        Assert.Equal(new ScreenFilter[] { tv, wave, negative }, enabled);
        // The filters themselves stay enabled here. An inactive camera object alone is enough to
        // leave the list empty.
        camera.GameObject.SetActive(false);
        ScreenFilter.CollectEnabled(camera, enabled);
        Assert.Empty(enabled);
    }

    [Fact]
    public void A_filter_without_a_shader_has_no_material_and_passes_the_picture_through()
    {
        var host = Drawing();
        var wave = MainCamera().GameObject.AddComponent<LightWaveFilter>();
        // Reading the material now makes sure one exists, so the test shows that taking the shader
        // away drops it, and later that a different one is made.
        var before = wave.Material;
        wave.Shader = null;
        host.RunFrame();
        Assert.Null(wave.Material);
        Assert.False(wave.RendersThroughShader);
        // A missing shader is a normal state, not a failure, so the frame must not log an error
        // for it.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

        // A new shader brings a new material.
        wave.Shader = Shader.Find(FilterShaders.Negative);
        Assert.NotSame(before, wave.Material);
        Assert.Equal(FilterShaders.Negative, wave.Material!.Shader!.Name);
    }

    [Fact]
    public void A_float_tween_drives_a_filter_value_and_the_same_frames_drawing_sees_it()
    {
        var host = Drawing(step: 0.125f);
        var wave = MainCamera().GameObject.AddComponent<LightWaveFilter>();
        // The tween runs from 6 to 10 over one second. Four frames of 0.125 seconds reach the
        // middle, 6 + 4 * 0.5 = 8.
        Tween.Value(wave, 6f, 10f, 1f, v => wave.Red = v);
        host.RunFrames(4);
        Assert.Equal(8f, wave.Red);
        // Field and material agree after the same frame only because the tween steps before the
        // pre-render hook hands the value over. The other way round the material would lag one
        // frame behind.
        Assert.Equal(8f, wave.Material!.GetFloat("_Red"));
        host.RunFrames(4);
        Assert.Equal(10f, wave.Material.GetFloat("_Red"));
        Assert.False(Tween.IsTweening(wave.GameObject));
    }

    [Fact]
    public void Copies_of_a_camera_carry_its_filter_values_and_make_their_own_materials()
    {
        var host = Drawing();
        var template = GameObject.CreateTemplate("Camera");
        template.AddComponent<Camera>();
        var wave = template.AddComponent<LightWaveFilter>();
        wave.Red = 7f;
        wave.Enabled = false;
        // Read before copying, so the template already has a material that a careless copy could
        // carry along.
        var original = wave.Material;

        var copy = EngineObject.Instantiate(template).GetComponent<LightWaveFilter>()!;
        Assert.False(copy.Enabled);
        Assert.Equal(7f, copy.Red);
        // The shader is shared between template and copy, while the material, which holds the
        // changing values, is not.
        Assert.Same(wave.Shader, copy.Shader);
        Assert.NotSame(original, copy.Material);
        host.RunFrame();
    }

    [Fact]
    public void The_pre_render_hook_runs_once_per_drawn_frame_on_the_main_cameras_enabled_components_only()
    {
        var host = Drawing();
        Counter.Order.Clear();
        var main = MainCamera();
        var first = main.GameObject.AddComponent<Counter>();
        // Placed between the two counters: the first shows the hook runs before the failure, the
        // second that it still runs after it.
        main.GameObject.AddComponent<Thrower>();
        var second = main.GameObject.AddComponent<Counter>();
        var off = main.GameObject.AddComponent<Counter>();
        off.Enabled = false;
        // Has a camera but not the main camera's tag, so its counter must stay at 0. The prop
        // below has no camera at all.
        var other = new GameObject("Side Camera");
        other.AddComponent<Camera>();
        var elsewhere = other.AddComponent<Counter>();
        var prop = new GameObject("Prop").AddComponent<Counter>();

        host.RunFrames(3);
        Assert.Equal(3, first.Calls);
        Assert.Equal(3, second.Calls); // the throwing hook before it is logged and skipped
        Assert.Equal(0, off.Calls);
        Assert.Equal(0, elsewhere.Calls);
        Assert.Equal(0, prop.Calls);
        // Two live counters times three frames. The disabled one and those on other objects add
        // nothing.
        Assert.Equal(6, Counter.Order.Count);
        // The failure is logged each time it happens, once per drawn frame, and the component is
        // not switched off after the first.
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal)));

        // Without a renderer nothing is drawn and nobody is told.
        host.Loop.Renderer = null;
        host.RunFrames(3);
        Assert.Equal(3, first.Calls);
    }

    [Fact]
    public void A_headless_run_without_a_renderer_never_calls_the_hook()
    {
        var host = new HeadlessHost();
        var hook = MainCamera().GameObject.AddComponent<Counter>();
        var wave = hook.GameObject.AddComponent<LightWaveFilter>();
        wave.Red = 9f;
        host.RunFrames(5);
        Assert.Equal(0, hook.Calls);
        // 4 is what _Red holds when nothing has been handed over. The 9 stays in the field because
        // only drawing copies it.
        Assert.Equal(4f, wave.Material!.GetFloat("_Red"));
    }

    [Fact]
    public void Steady_frames_with_every_filter_on_allocate_nothing()
    {
        var host = Drawing();
        var camera = MainCamera().GameObject;
        camera.AddComponent<TvArtefactFilter>();
        camera.AddComponent<EdgeNeonFilter>();
        camera.AddComponent<MotionBlurFilter>();
        camera.AddComponent<GaussianBlurFilter>();
        camera.AddComponent<VignetteFilter>();
        camera.AddComponent<LightWaveFilter>();
        camera.AddComponent<NegativeFilter>();
        camera.AddComponent<ClayFilter>().MainTex2 = new Texture2D("ClayShader", 2, 2);
        SpriteAt("Hero", 0f, 0f).Material.Color = Color.Red;
        var enabled = new List<ScreenFilter>();
        // Warm-up: materials are made and lists grow to their size here, so that the loop below
        // measures only the steady state.
        host.RunFrames(3);
        // Fills the list once before measuring, since its first growth would otherwise count as an
        // allocation.
        ScreenFilter.CollectEnabled(camera.GetComponent<Camera>(), enabled);

        // Counts only this thread's allocations, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // The hook and the collecting are called directly, which leaves the rest of a frame
            // out of the measurement.
            CameraPreRender.Run(Camera.Main);
            ScreenFilter.CollectEnabled(Camera.Main, enabled);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty success: the loop really had eight enabled filters to go
        // through.
        Assert.Equal(8, enabled.Count);
    }
}

/// <summary>
/// Covers the case where image effects work in general but a single shader does not. It changes
/// static state that other tests rely on being off, so its test restores that state in a finally
/// block.
/// </summary>
public class FailedShaderTests
{
    [Fact]
    public void A_shader_the_window_could_not_compile_passes_the_picture_through_while_the_others_run()
    {
        var host = new HeadlessHost();
        var camera = RenderFixture.MainCamera().GameObject;
        var neon = camera.AddComponent<EdgeNeonFilter>();
        var wave = camera.AddComponent<LightWaveFilter>();
        try
        {
            // As the window host does when its programs are built and one of them fails.
            ScreenFilter.ImageEffectsSupported = true;
            // Marked by name, so it concerns each filter using that shader: neon stops rendering
            // through it while wave, on another shader, goes on.
            Shader.MarkFailed(FilterShaders.EdgeNeon);
            host.RunFrame();
            Assert.False(neon.RendersThroughShader);
            Assert.True(wave.RendersThroughShader);
            // It stays a switchable filter with its values; only its drawing is skipped.
            neon.EdgeWeight = 10f;
            var enabled = new List<ScreenFilter>();
            ScreenFilter.CollectEnabled(camera.GetComponent<Camera>(), enabled);
            Assert.Equal(new ScreenFilter[] { neon, wave }, enabled);
        }
        finally
        {
            // Runs even when an assertion fails. The headless tests expect the flag to be false,
            // and Reset drops the failure mark.
            ScreenFilter.ImageEffectsSupported = false;
            Shader.Reset();
        }
    }
}
