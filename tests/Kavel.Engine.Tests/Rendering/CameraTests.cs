/*
 * Checks the orthographic camera's conversions between world and screen, its view bounds under
 * roll, and how Camera.Main is chosen. Tests make a HeadlessHost first, then place cameras with
 * the fixture's MainCamera; expected pixels follow from screen height divided by twice the
 * orthographic size.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Rendering.RenderFixture;

namespace Kavel.Engine.Tests.Rendering;

public class CameraTests
{
    // Camera at (cx, cy), orthographic size 5 on 1280x720: 72 pixels per unit, (640, 360) in the middle.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 0f, 0f, 0f, 5f, 640f, 720f)] // top edge
    [InlineData(0f, 0f, 0f, -1f, -1f, 568f, 288f)] // y grows upwards, from the bottom left
    [InlineData(2f, 1f, 0f, 2f, 1f, 640f, 360f)] // the camera's position is the middle
    [InlineData(0f, 0f, 90f, 1f, 0f, 640f, 288f)] // rolled a quarter turn left: world +x points down the screen
    [InlineData(0f, 0f, 90f, 0f, 1f, 712f, 360f)]
    [InlineData(0f, 0f, 180f, 1f, 2f, 568f, 216f)] // upside down
    [InlineData(3f, 0f, -90f, 3f, 1f, 568f, 360f)]
    public void World_to_screen_follows_position_and_roll(float cx, float cy, float roll, float wx, float wy, float sx, float sy)
    {
        new HeadlessHost();
        var camera = MainCamera(cx, cy, roll);
        var s = camera.WorldToScreenPoint(new Vector3(wx, wy, 4f));
        // The offset from the camera is turned back by the roll, then scaled. For a roll of 180
        // and the point (1, 2) it becomes (-1, -2), giving 640 - 72 = 568 and 360 - 144 = 216.
        AssertNear(new Vector2(sx, sy), new Vector2(s.X, s.Y));
        Assert.Equal(14f, s.Z, 3); // depth in front of the camera
        // The depth in s.Z has to be passed back unchanged, since it is what restores the point's
        // z of 4.
        AssertNear(new Vector3(wx, wy, 4f), camera.ScreenToWorldPoint(s));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(33f)]
    [InlineData(180f)]
    [InlineData(271.5f)]
    public void Screen_to_world_undoes_world_to_screen_under_any_roll_and_screen_size(float roll)
    {
        new HeadlessHost();
        Screen.Headless!.Width = 800;
        Screen.Headless.Height = 600;
        var camera = MainCamera(-4f, 2.5f, roll);
        // Half the view's height is 3 units, so 600 pixels span 6 units and the scale is 100
        // pixels per unit.
        camera.OrthographicSize = 3f;
        Assert.Equal(800f / 600f, camera.Aspect, 5);
        Assert.Equal(100f, camera.PixelsPerUnit, 4);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(800, 600), new Vector2(123.5f, 77f) })
        {
            var world = camera.ScreenToWorldPoint(new Vector3(p, 10f));
            var back = camera.WorldToScreenPoint(world);
            AssertNear(p, new Vector2(back.X, back.Y), 1e-2f);
        }
        // The screen's middle is the camera, and one pixel is 1/100 unit whichever way it is turned.
        AssertNear(new Vector3(-4f, 2.5f, 0f), camera.ScreenToWorldPoint(new Vector3(400f, 300f, 10f)));
        // Depth 0 is enough here: the projection is orthographic, so 100 pixels span one unit at
        // whatever depth the two points share.
        var a = camera.ScreenToWorldPoint(new Vector3(400f, 300f, 0f));
        var b = camera.ScreenToWorldPoint(new Vector3(500f, 300f, 0f));
        Assert.Equal(1f, Vector3.Distance(a, b), 3);
    }

    [Fact]
    public void Camera_roll_turns_the_view_bounds()
    {
        new HeadlessHost();
        var camera = MainCamera();
        float halfWidth = 5f * 1280f / 720f;
        AssertNear(new Vector3(2 * halfWidth, 10f, 0f), camera.ViewBounds.Size);
        camera.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        // A quarter turn swaps the sides of the axis-aligned box, from about 17.8 x 10 to 10 x
        // 17.8.
        AssertNear(new Vector3(10f, 2 * halfWidth, 0f), camera.ViewBounds.Size);
        Assert.Equal(90f, camera.Roll, 3);
    }

    [Fact]
    public void Main_is_the_enabled_tagged_camera_on_an_active_object_else_the_first_camera()
    {
        var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        // The untagged camera is made first, so the next check shows that the tag outweighs
        // creation order; between the two tagged ones the earlier wins.
        var plain = MainCamera(tag: "Untagged");
        var tagged = MainCamera();
        var taggedLater = MainCamera();
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(taggedLater, Camera.Main);
        // Deactivating the object rules its camera out just as disabling the component does, which
        // leaves only the untagged one as fallback.
        taggedLater.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
        plain.Enabled = false;
        Assert.Null(Camera.Main);
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
        EngineObject.Destroy(tagged.GameObject);
        // Destroy takes effect when a frame runs. After it the remaining cameras are one on an
        // inactive object and one disabled, so there is no main camera.
        host.RunFrame();
        Assert.Null(Camera.Main);
    }
}
