/*
 * Checks tweens that run on components: colour and alpha on sprites and texts, the size of a
 * camera, and how they end. Make hides the differences between the three coloured kinds behind
 * delegates, so one theory body serves them all. A test starts a tween, runs the host for half its
 * length, checks the middle value, and then lets it finish, cancels it or destroys its component.
 */
using System.Numerics;

namespace Kavel.Engine.Tests.Tweens;

public class ComponentTweenTests
{
    /// <summary>
    /// An eighth is exact in binary and eight steps make a second, so the half-way and end colours
    /// can be compared without a tolerance.
    /// </summary>
    const float Step = 0.125f;

    static HeadlessHost Host() => new(frameStep: Step);

    static void Run(HeadlessHost host, float seconds) => host.RunFrames((int)MathF.Round(seconds / Step));

    /// <summary>A sprite, a world text or a UI text, reached through its colour either way.</summary>
    static (Component renderer, Func<Color> get, Action<Color> set, Func<Color, float, TweenHandle> tweenColor, Func<float, float, TweenHandle> tweenAlpha) Make(string kind)
    {
        var go = new GameObject(kind);
        if (kind == "sprite")
        {
            var r = go.AddComponent<SpriteRenderer>();
            return (r, () => r.Color, c => r.Color = c, r.TweenColor, r.TweenAlpha);
        }
        // A UI text has its tweens started through Tween with the text as target, while the other
        // two kinds use methods of their own.
        if (kind == "ui text")
        {
            var g = go.AddComponent<Text>();
            return (g, () => g.Color, c => g.Color = c, (to, d) => Tween.Color(g, to, d), (to, d) => Tween.Alpha(g, to, d));
        }
        var t = go.AddComponent<TextRenderer>();
        t.Text = "Hi";
        return (t, () => t.Color, c => t.Color = c, t.TweenColor, t.TweenAlpha);
    }

    [Theory]
    [InlineData("sprite")]
    [InlineData("text")]
    [InlineData("ui text")]
    public void A_colour_tween_runs_from_the_current_colour_to_its_end(string kind)
    {
        var host = Host();
        var (renderer, get, set, tweenColor, _) = Make(kind);
        set(new Color(1f, 0f, 0f, 1f));
        int done = 0;
        tweenColor(new Color(0f, 1f, 0.5f, 0f), 1f).OnComplete(() => done++);
        Assert.True(Tween.IsTweening(renderer.GameObject));
        Run(host, 0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.5f), get());
        Run(host, 0.5f);
        Assert.Equal(new Color(0f, 1f, 0.5f, 0f), get());
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(renderer.GameObject));
    }

    [Theory]
    [InlineData("sprite")]
    [InlineData("text")]
    [InlineData("ui text")]
    public void An_alpha_tween_changes_only_alpha_and_keeps_a_colour_set_meanwhile(string kind)
    {
        var host = Host();
        var (_, get, set, _, tweenAlpha) = Make(kind);
        set(new Color(1f, 0.5f, 0f, 1f));
        tweenAlpha(0f, 1f);
        Run(host, 0.5f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), get());
        set(new Color(0f, 0f, 1f, get().A));
        // The new blue must stay while alpha goes on from 0.5 to 0, so the tween may write alpha
        // alone, on top of the colour it finds.
        Run(host, 0.5f);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), get());
    }

    [Fact]
    public void A_tween_on_a_component_ends_silently_with_it_and_is_cancelled_with_its_object()
    {
        var host = Host();
        var sprite = new GameObject("S").AddComponent<SpriteRenderer>();
        int done = 0;
        sprite.TweenColor(Color.Black, 1f).OnComplete(() => done++);
        Run(host, 0.5f);
        // Only the component goes; its object stays and can still be asked for running tweens. The
        // extra second runs past the tween's end, so a late completion would be counted.
        EngineObject.Destroy(sprite);
        Run(host, 1f);
        Assert.Equal(0, done);
        Assert.False(Tween.IsTweening(sprite.GameObject));

        var camera = new GameObject("Cam").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var zoom = camera.TweenSize(7f, 1f);
        Run(host, 0.5f);
        Assert.Equal(6f, camera.OrthographicSize);
        // Cancelling leaves the size at the 6 it had reached, neither back at 5 nor on to 7.
        Tween.CancelAll(camera.GameObject);
        Assert.False(zoom.IsRunning);
        Run(host, 1f);
        Assert.Equal(6f, camera.OrthographicSize);
    }

    [Fact]
    public void A_camera_zooms_to_its_size_and_the_tween_kit_takes_colours_directly()
    {
        var host = Host();
        var camera = new GameObject("Cam").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.TweenSize(3f, 1f).Ease(Ease.InOutSine);
        var colour = Color.White;
        // From replaces the white start: half way from red to black is (0.5, 0, 0), where white
        // would give (0.5, 0.5, 0.5).
        Tween.Color(camera, () => colour, Color.Black, 1f, c => colour = c).From(Color.Red);
        Run(host, 0.5f);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), colour);
        // The sine ease passes its middle at half time, hence 4 between 5 and 3; the tolerance
        // allows for rounding in the sine.
        Assert.Equal(4f, camera.OrthographicSize, 1e-5f);
        Run(host, 0.5f);
        Assert.Equal(3f, camera.OrthographicSize);
        Assert.Equal(Color.Black, colour);
        Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 0f), (Vector4)new Color(1f, 0.5f, 0.25f, 0f));
    }
}
