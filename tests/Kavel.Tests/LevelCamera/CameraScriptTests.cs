/*
 * Checks the level camera by its visible results: the filters it switches, the size and place of
 * the view, its shakes, the colliders around its edges and what remains of it outside the levels.
 * Level() gives a running stage without spawns and the CameraScript held in the static camS. Tests
 * then call the camera directly or change the state through GM, run frames so that the change
 * takes effect, and compare positions, sizes and flags. Those that must set the screen or the save
 * slot before the camera's first frame start the host themselves instead.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Enemies;

namespace Kavel.Game.Tests.LevelCamera;

public class CameraScriptTests
{
    /// <summary>A level at a stage, playing, with nothing spawned; the camera has had its first frame.</summary>
    static (HeadlessHost host, CameraScript cam) Level(string level = "1.1", int stage = 1)
    {
        // The frame has to run before camS is handed out, so that tests meet a camera that has
        // already set itself up.
        var host = EnemyFixture.Level(level, stage);
        host.RunFrame();
        return (host, CameraScript.camS!);
    }

    /// <summary>
    /// The filters are compared as a sequence, so their order on the camera object counts as well
    /// as their types. All of them start disabled, while the strengths they will use are already
    /// set.
    /// </summary>
    [Fact]
    public void A_level_scene_has_one_level_camera_with_its_filters_off_and_its_children()
    {
        var (host, cam) = Level();
        Assert.Single(EngineObject.FindObjectsByType<CameraScript>());
        var go = cam.GameObject;
        Assert.Same(Camera.Main!.GameObject, go);
        ScreenFilter[] filters = [.. go.GetComponents<ScreenFilter>()];
        Assert.Equal(
            [typeof(PP_LightWave), typeof(PP_Negative), typeof(TvArtefactFilter), typeof(EdgeNeonFilter), typeof(MotionBlurFilter), typeof(GaussianBlurFilter), typeof(VignetteFilter)],
            filters.Select(f => f.GetType()));
        Assert.All(filters, f => Assert.False(f.Enabled));
        Assert.Equal(10f, cam.edgeNeon!.EdgeWeight);
        Assert.Equal((0.3f, true), (cam.motionBlur!.BlurAmount, cam.motionBlur.ExtraBlur));
        Assert.Equal(5f, cam.gaussianBlur!.Size);
        Assert.NotNull(go.GetComponent<Record>());
        foreach (var child in (string[])["OffScreenColliders/RightCollider", "OffScreenColliders/BottomMissCollider", "OffScreenColliders/TolvaReinSpawnPoint", "TolvaGod", "BossNamePosition"])
            Assert.NotNull(go.Transform.Find(child));
        Assert.Equal("OffScreen", go.Transform.Find("OffScreenColliders/LeftCollider")!.GameObject.Tag);
        Assert.Equal("MissPoint", go.Transform.Find("OffScreenColliders/LeftMissCollider")!.GameObject.Tag);

        // A retry's reload keeps the first camera; the reloaded scene's copy removes itself.
        Assert.True(host.LoadScene("Level_1.1"));
        host.RunFrame();
        Assert.Same(cam, Assert.Single(EngineObject.FindObjectsByType<CameraScript>()));
        // Still seven filters: the reload must neither add a second set to the surviving camera
        // nor strip it.
        Assert.Equal(7, go.GetComponents<ScreenFilter>().Count);
    }

    /// <summary>
    /// The camera outlives a reload of a level, so leaving the levels has to remove it explicitly.
    /// Both the static reference and the component on the main camera are checked, since a leftover
    /// of either would affect the next scene.
    /// </summary>
    [Theory]
    [InlineData("Map")]
    [InlineData("Menu")]
    [InlineData("Story")]
    public void Leaving_the_levels_removes_the_level_camera_so_the_scenes_own_camera_draws(string scene)
    {
        var (host, _) = Level();
        Assert.True(host.LoadScene(scene));
        host.RunFrame();
        Assert.Null(CameraScript.camS);
        Assert.Null(Camera.Main!.GetComponent<CameraScript>());
    }

    /// <summary>
    /// The factor is looked up by level and stage joined with an underscore, such as "1.2_5" for
    /// 1.222. Stage 4 of the same level expects 1, the plain base size, so the factor belongs to
    /// the stage and not to the level.
    /// </summary>
    [Theory]
    [InlineData("1.2", 5, 1.222f)]
    [InlineData("1.2", 4, 1f)]
    [InlineData("2.2", 5, 1.5f)]
    [InlineData("5.1", 3, 1.67f)]
    [InlineData("6.3", 6, 1.5f)]
    public void Each_stage_sizes_the_view_by_its_factor_on_the_base_size(string level, int stage, float factor)
    {
        var (_, cam) = Level(level, stage);
        Assert.Equal(factor, cam.GetCameraSizeMultiplier(level + "_" + stage));
        cam.SetCamera();
        Assert.Equal(factor * GM.Current!.getCameraSize(), Camera.Main!.OrthographicSize, 3);
        // Each stage has an anchor under its level, for example "1.2/Camera5". The camera must
        // take its whole position, depth included.
        var anchor = Utils.StartPointsAtStage!.Transform.Find(level + "/Camera" + stage)!;
        Assert.Equal(anchor.Position, cam.Transform.Position);
    }

    /// <summary>
    /// The delay and the easing together take 1 + 0.5 = 1.5 s. The first check at 0.45 s falls
    /// before any change, hence the exact comparison; the second at 1.65 s falls after the end.
    /// </summary>
    [Fact]
    public void A_size_change_eases_to_the_base_size_times_the_factor_after_its_delay()
    {
        var (host, cam) = Level();
        var camera = Camera.Main!;
        float baseSize = GM.Current!.getCameraSize();
        cam.ChangeCameraSize(1.5f, 1f, 0.5f);
        host.RunSeconds(0.45f);
        Assert.Equal(baseSize, camera.OrthographicSize);
        host.RunSeconds(1.2f);
        Assert.Equal(1.5f * baseSize, camera.OrthographicSize, 2);
    }

    /// <summary>Intensity, decay, the shake setting, boss shake or not: the frames the camera is moved before it is put back.</summary>
    [Theory]
    [InlineData(15f, 0.3f, 35f, false, 17)]
    [InlineData(15f, 0.3f, 0f, false, 0)]
    [InlineData(12f, 0.3f, 100f, false, 40)]
    [InlineData(15f, 0.3f, 0f, true, 50)]
    [InlineData(12f, 0.08f, 35f, true, 148)]
    public void A_shake_moves_the_camera_until_its_amplitude_falls_to_0_2_then_puts_it_back(float intensity, float decay, float setting, bool boss, int moves)
    {
        // The expected counts follow from the amplitude, which loses the decay once per frame
        // until it is at most 0.2. The first row starts at 15 * 35 * 0.01 = 5.25; after 16 frames
        // 0.45 is left, so a 17th still moves the camera and leaves 0.15. The last row is a boss
        // shake, which ignores the setting: (12 - 0.2) / 0.08 = 147.5, so 148 frames.
        var (host, cam) = Level();
        ControllerManager.Current!.screenShakeIntensity = setting;
        var centre = cam.GetCameraPosition();
        if (boss) cam.DoBossShake(intensity, decay, Vector3.Zero);
        else cam.DoShake(intensity, decay);
        // Read before any frame has run, so this is the starting amplitude. The setting is a
        // percentage and has to be in place before DoShake is called.
        Assert.Equal(boss ? intensity : intensity * setting * 0.01f, cam.ShakeIntensity, 4);

        int moved = 0;
        // The limit of 1000 keeps a shake that never ends from hanging the test; the count below
        // would then fail.
        while (cam.screenShakeOn && moved < 1000)
        {
            host.RunFrame();
            // The frame that ends the shake puts the camera back, so it is neither counted nor
            // expected to show an offset.
            if (cam.screenShakeOn)
            {
                var offset = cam.Transform.Position - centre;
                Assert.True(offset.X != 0f || offset.Y != 0f);
                // A shake may shift the view only sideways and up or down; a change in depth would
                // alter the camera's distance to the scene.
                Assert.Equal(0f, offset.Z);
                moved++;
            }
        }
        Assert.Equal(moves, moved);
        Assert.Equal(centre, cam.Transform.Position);
    }

    /// <summary>
    /// The same shake is run twice, first in play and then during a stage move. In play the planes
    /// and the camera return to their places; in "moveStage" the move owns those positions, and a
    /// shake that restored them would undo its work.
    /// </summary>
    [Fact]
    public void The_planes_shake_with_the_camera_but_a_stage_move_keeps_them_and_the_camera_where_the_move_puts_them()
    {
        var (host, cam) = Level();
        var points = Utils.StartPointsAtStage!.Transform;
        // Planes without an object or with no shake of their own are left out, as they could not
        // show the difference. NotEmpty guards against a scene where nothing is left to test.
        var planes = cam.parallaxPlanes.Where(p => p.plane != null && p.shakeMagnitude() > 0f).ToArray();
        Assert.NotEmpty(planes);
        var plane = planes[0];

        // Intensity 10 with decay 1 moves the camera for 10 frames, since (10 - 0.2) / 1 = 9.8.
        // One frame shows the plane displaced, and the 12 after it reach past the end.
        cam.DoBossShake(10f, 1f, Vector3.Zero);
        host.RunFrame();
        Assert.NotEqual(plane.stagePosition(points), plane.plane!.Transform.Position);
        host.RunFrames(12);
        Assert.False(cam.screenShakeOn);
        Assert.Equal(plane.stagePosition(points), plane.plane!.Transform.Position);

        GM.setState("moveStage");
        // Taken after the state change and before the shake, so it is the place the plane has to
        // keep.
        var planeAt = plane.plane!.Transform.Position;
        cam.DoBossShake(10f, 1f, Vector3.Zero);
        host.RunFrames(12);
        Assert.False(cam.screenShakeOn);
        Assert.Equal(planeAt, plane.plane!.Transform.Position);
        // The shake is over, yet the camera does not stand at its stage position: outside a stage
        // move the end of the shake would have put it there.
        Assert.NotEqual(cam.GetCameraPosition(), cam.Transform.Position);
    }

    /// <summary>
    /// The shake starts inside ShowEnemyScore itself, so no frame is run before the checks: 12 * 50
    /// * 0.01 = 6.
    /// </summary>
    [Fact]
    public void The_counted_hits_of_the_HUD_shake_the_camera_by_the_shake_setting()
    {
        var (_, cam) = Level();
        ControllerManager.Current!.screenShakeIntensity = 50f;
        // A counted hit shakes with intensity 12 and decay 0.3, scaled by the setting.
        HUD.Instance!.ShowEnemyScore(Vector3.Zero, 100f, "");
        Assert.True(cam.screenShakeOn);
        Assert.Equal(6f, cam.ShakeIntensity, 4);
    }

    /// <summary>Screen width and height: the colliders stay just outside (off-screen) and just inside (miss) the view's edges.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 800)]
    public void The_off_screen_and_miss_colliders_follow_the_edges_of_the_view_for_every_aspect(int width, int height)
    {
        // The screen size has to be set before the scene loads, which is why Level() is not used
        // here.
        var host = GameFixture.Start();
        Screen.Headless!.Width = width;
        Screen.Headless.Height = height;
        Assert.True(host.LoadScene("Level_1.2"));
        EnemyFixture.NoSpawns();
        GM.Instance.setStageId(5); // a stage with a wider view
        host.RunFrame();
        var cam = CameraScript.camS!;
        // The order matters: the collider distances are measured from the view, so the stage's
        // size must be applied first.
        cam.SetCamera();
        cam.OffColliderDistance();

        var camera = Camera.Main!;
        var at = camera.Transform.Position;
        float halfHeight = camera.OrthographicSize, halfWidth = halfHeight * camera.Aspect;
        // Looks the collider up and reads its bounds anew on each call, so the same helper also
        // serves after the roll below.
        Bounds2D Box(string name) => cam.Transform.Find("OffScreenColliders/" + name)!.GetComponent<Collider2D>()!.Bounds;
        Assert.True(Box("RightCollider").Min.X > at.X + halfWidth, "the right collider lies beyond the right edge");
        Assert.True(Box("LeftCollider").Max.X < at.X - halfWidth, "the left collider lies beyond the left edge");
        Assert.True(Box("BottomCollider").Max.Y < at.Y - halfHeight, "the bottom collider lies below the bottom edge");
        // A miss collider's centre lies between the middle of the view and its edge, whereas an
        // off-screen collider must lie beyond the edge with its whole box.
        Assert.InRange(Box("RightMissCollider").Center.X, at.X, at.X + halfWidth);
        Assert.InRange(Box("LeftMissCollider").Center.X, at.X - halfWidth, at.X);
        Assert.InRange(Box("BottomMissCollider").Center.Y, at.Y - halfHeight, at.Y);
        var rain = cam.Transform.Find("OffScreenColliders/TolvaReinSpawnPoint")!.Position;
        Assert.True(rain.Y > at.Y + halfHeight, "the rain starts above the view");

        // Rolled upside down (as in 6.2) they are mirrored, so the roll does not carry them to the far
        // edges: the right one stays right of the view and the bottom one under it, where a spear leaves it.
        cam.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        // Has to be called again after the roll. A half turn carries a local offset (x, y) to (-x,
        // -y), so offsets made for the upright camera would put the right collider on the left.
        cam.OffColliderDistance();
        Assert.True(Box("RightCollider").Min.X > at.X + halfWidth);
        Assert.True(Box("BottomCollider").Max.Y < at.Y - halfHeight);
        Assert.InRange(Box("BottomMissCollider").Center.Y, at.Y - halfHeight, at.Y);
    }

    /// <summary>
    /// The state is only set here; the camera reacts in its next frame. On death the HUD canvas
    /// loses its camera and the edge colliders go off, so the dying scene no longer counts things
    /// leaving the view.
    /// </summary>
    [Fact]
    public void Death_releases_the_view_and_play_binds_it_again()
    {
        var (host, cam) = Level();
        var canvas = HUD.Instance!.GetComponent<Canvas>()!;
        var offScreen = cam.Transform.Find("OffScreenColliders")!.GameObject;
        GM.setState("death");
        host.RunFrame();
        Assert.Null(canvas.WorldCamera);
        Assert.False(offScreen.ActiveSelf);
        Assert.False(cam.Transform.Find("OffScreenColliders/RightCollider")!.GameObject.ActiveSelf);
        // ActiveSelf is the object's own flag, which stays true although its parent has just been
        // switched off.
        Assert.True(cam.Transform.Find("OffScreenColliders/TolvaReinSpawnPoint")!.GameObject.ActiveSelf);

        GM.setState("play");
        host.RunFrame();
        Assert.Same(Camera.Main, canvas.WorldCamera);
        Assert.True(offScreen.ActiveSelf);
    }

    /// <summary>
    /// The share applies to the base size and not to the factor of the stage: level 1.2 stage 5
    /// ends at 0.9 times the base, although its normal view is 1.222 times. With 1.15 the last row
    /// ends wider than the base.
    /// </summary>
    [Theory]
    [InlineData("1.1", 1, 0.45f)]
    [InlineData("1.2", 5, 0.9f)]
    [InlineData("6.3", 6, 1.15f)]
    public void The_death_zoom_goes_from_the_base_size_to_its_share_in_0_75_s(string level, int stage, float share)
    {
        var (host, cam) = Level(level, stage);
        float baseSize = GM.Current!.getCameraSize();
        cam.DeathCameraMove(new Vector3(100f, 50f, 0f));
        // Slightly longer than the 0.75 s of the move, so the end values are compared and not a
        // point on the way.
        host.RunSeconds(0.8f);
        Assert.Equal(share * baseSize, Camera.Main!.OrthographicSize, 2);
        Assert.Equal(100f, cam.Transform.Position.X, 2);
        Assert.Equal(50f, cam.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The power kill filter runs out by itself within 0.25 s, so frames are run for it. The others
    /// stay on until a second call and change at once, without a frame.
    /// </summary>
    [Fact]
    public void The_powers_and_the_pause_switch_their_filters_on_and_off()
    {
        var (host, cam) = Level();
        cam.PowerKillShader();
        Assert.True(cam.tvArtefact!.Enabled);
        host.RunSeconds(0.25f);
        Assert.False(cam.tvArtefact.Enabled);

        cam.TolvaPunkteShader();
        Assert.True(cam.edgeNeon!.Enabled);
        cam.DeactivateTolvaPunkteShader();
        Assert.False(cam.edgeNeon.Enabled);

        cam.SuperHeissShader(true);
        Assert.True(cam.motionBlur!.Enabled);
        cam.SuperHeissShader(false);
        Assert.False(cam.motionBlur.Enabled);

        cam.TolvaReinShader(true);
        Assert.True(cam.vignette!.Enabled);
        cam.ActivateShaders(false);
        // The vignette is switched off here by the general call and not by its own, which shows
        // that ActivateShaders(false) covers it too.
        Assert.False(cam.vignette.Enabled);
    }

    /// <summary>
    /// Red, green and blue are sampled on 40 frames, 120 values in all. They may stray at most 4
    /// from the resting 6, and at least one must pass 6.5 and one fall below 5.5, so a wave that
    /// stands still or swings to one side only fails.
    /// </summary>
    [Fact]
    public void The_miss_flash_shakes_the_colour_waves_out_from_6_and_ends_after_its_time()
    {
        var (host, cam) = Level();
        var wave = cam.GetComponent<PP_LightWave>()!;
        var seen = new List<float>();
        cam.MissShader(0.75f);
        Assert.True(wave.Enabled);
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame();
            seen.AddRange([wave.red, wave.green, wave.blue]);
        }
        Assert.All(seen, v => Assert.InRange(v, 2f, 10f));
        Assert.Contains(seen, v => v > 6.5f);
        Assert.Contains(seen, v => v < 5.5f);
        host.RunSeconds(0.2f);
        Assert.False(wave.Enabled);
        Assert.False(cam.GetComponent<PP_Negative>()!.Enabled);
        // The channels have to come back to rest when the flash ends, or the next one would start
        // from a shifted colour.
        Assert.Equal(6f, wave.red, 3);
    }

    /// <summary>
    /// The slot's god is set after the scene has loaded but before its first frame, because the
    /// face takes its skin then; Level() would already have run that frame. The hair slot shows
    /// that the skin's attachments changed too, not just its name.
    /// </summary>
    [Theory]
    [InlineData("FemaleGod", "crown")]
    [InlineData("MaleGod", "beard")]
    public void The_god_face_wears_the_slots_god_and_frowns_at_each_miss(string god, string hair)
    {
        var host = GameFixture.Start();
        Assert.True(host.LoadScene("Level_1.1"));
        PM.Instance!.getAllSlotFields().tolvagodGender = god;
        host.RunFrame();
        var cam = CameraScript.camS!;
        var face = cam.tolvagodSkeleton!;
        Assert.Equal(god, face.Skeleton.Skin!.Name);
        Assert.Equal(hair, face.Skeleton.FindSlot("hair")!.AttachmentName);

        cam.TolvagodFace(2);
        Assert.Equal("miss 2", face.AnimationState.GetCurrent(0)!.Name);
        // The second miss changes only the face; the colour waves come with the third.
        Assert.False(cam.GetComponent<PP_LightWave>()!.Enabled);
        cam.TolvagodFace(3);
        Assert.Equal("miss 3", face.AnimationState.GetCurrent(0)!.Name);
        Assert.True(cam.GetComponent<PP_LightWave>()!.Enabled);

        // With the recording switch off the god does not react.
        host.RunSeconds(2f);
        // The 2 s before this give the third frown time to run out, so that an empty track shows
        // that the call started nothing.
        cam.record!.tolvagodActive = false;
        cam.TolvagodFace(1);
        Assert.Null(face.AnimationState.GetCurrent(0));
    }

    /// <summary>A window taller than the narrowest screen the camera is made for shows that screen's view, with bars above and below.</summary>
    [Theory]
    [InlineData(720, 1000, 576)]
    [InlineData(600, 1200, 480)]
    [InlineData(1280, 720, 720)]
    [InlineData(1024, 768, 768)]
    public void A_window_narrower_than_five_by_four_is_letterboxed_to_it(int width, int height, int viewHeight)
    {
        // The narrowest view is 5:4, so a 720 wide window shows 720 / 1.25 = 576 lines and a 600
        // wide one 480. At 1024x768 the aspect is 1.33, already wide enough, and the full height
        // stays.
        var host = GameFixture.Start();
        Screen.Headless!.Width = width;
        Screen.Headless.Height = height;
        Assert.True(host.LoadScene("Level_1.1"));
        EnemyFixture.NoSpawns();
        host.RunFrames(3);

        // Screen.Width and Screen.Height give the view, whereas Screen.Headless above was given
        // the window.
        Assert.Equal((width, viewHeight), (Screen.Width, Screen.Height));
        // The bars are equal: (1000 - 576) / 2 = 212 lines above the view in the first row, and 0
        // where nothing is cut.
        Assert.Equal((height - viewHeight) / 2, Screen.ViewTop);
        var camera = Camera.Main!;
        Assert.True(camera.Aspect >= GM.NarrowestAspect - 0.01f, $"the view is {camera.Aspect:0.00} wide for 1 high");
        // The hero's place is measured in the view, so it has to fit the reduced height and not
        // merely the window's.
        var hero = camera.WorldToScreenPoint(Utils.Player!.Transform.Position);
        Assert.InRange(hero.X, 0f, Screen.Width);
        Assert.InRange(hero.Y, 0f, Screen.Height);
    }
}
