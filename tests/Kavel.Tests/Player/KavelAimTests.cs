/*
 * Checks how the aim angle of the spear in hand is limited, smoothed and carried over to the
 * hero's body. Most tests build a HeroLevel, which runs frames until a throw is allowed, then
 * either call KavelAngle directly or set the aim with HeroLevel.Aim, and read back the fields,
 * bones and transforms. KavelAngle does its work within the call, while turning the hero and
 * bending the bones are read only after a frame has run. Angles are in degrees, and one below zero
 * can also appear as its equal near 360, such as -35 as 325.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Player;

public class KavelAimTests
{
    /// <summary>
    /// Degrees of aim per unit of finger motion at sensitivity 1. Push divides by it to undo the
    /// scaling, so 60 degrees at sensitivity 7 is a motion of 60 / (7 × 0.025), about 343 units.
    /// </summary>
    const float TouchFactor = 0.025f;

    /// <summary>Pushes the aim by a vertical finger motion worth <paramref name="degrees"/> at the current sensitivity.</summary>
    static void Push(Game.Kavel spear, float degrees, float sensitivity) =>
        spear.KavelAngle(new Vector2(0f, degrees / (sensitivity * TouchFactor)));

    /// <summary>
    /// On level ground the aim stops at 89 above and at -35 below, which normalizes to 325. With
    /// the body turned by 19 the lower limit becomes -35 + 19 = -16, or 344. The upper one is 84
    /// there, not 89 + 19, so it can't be worked out from the turn alone.
    /// </summary>
    [Theory]
    [InlineData("Level_1.1", 1, 120f, 89f)]
    [InlineData("Level_1.1", 1, 60f, 60f)]
    // Level 3.1's hero stands on the slope of stage 2, turned by 19 degrees: the limits turn with him.
    // So does level 5.1's on the train bridge's slope of stage 2.
    [InlineData("Level_3.1", 2, 120f, 84f)]
    [InlineData("Level_5.1", 2, 120f, 84f)]
    [InlineData("Level_1.1", 1, -60f, 325f)]
    [InlineData("Level_3.1", 2, -20f, 344f)]
    public void Aim_is_held_between_its_limits_above_and_below_the_body(string level, int stage, float push, float expectedDesired)
    {
        var hero = new HeroLevel(level, stage);
        // Both the desired and the last angle are cleared, so the push counts from zero. The 60
        // degree row relies on this, as it ends inside the limits and must come out unchanged.
        hero.Spear.angleInHandDesired = hero.Spear.angleInHandLast = 0f;
        Push(hero.Spear, push, 7f);
        Assert.Equal(expectedDesired, Utils.NormalizedRotation(hero.Spear.angleInHandDesired), 3);
    }

    [Fact]
    public void Limits_follow_a_tilted_body()
    {
        var hero = new HeroLevel();
        hero.Hero.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        hero.Spear.angleInHandDesired = hero.Spear.angleInHandLast = 30f;
        // The push asks for 30 + 100 = 130, and the upper limit of 89 turned by the body's 30
        // holds it at 119.
        Push(hero.Spear, 100f, 7f);
        Assert.Equal(119f, hero.Spear.angleInHandDesired, 3);
    }

    [Fact]
    public void Aim_closes_a_fixed_share_of_the_gap_each_frame_and_crosses_zero_the_short_way()
    {
        var hero = new HeroLevel();
        var spear = hero.Spear;
        spear.smoothnessParameter = 0.35f;
        spear.angleInHandDesired = spear.angleInHandLast = 0f;
        Push(spear, 40f, 7f);
        // One call moves the hand by 0.35 of the gap, 14 of 40 degrees. No frame runs in between,
        // so the smoothing belongs to KavelAngle itself.
        Assert.Equal(40f * 0.35f, spear.angleInHand, 3);
        Assert.Equal(spear.angleInHand, spear.angleInHandLast);
        Assert.Equal(40f * 0.35f, spear.Transform.LocalEulerAngles.Z, 2);

        // From 10° above to 20° below: the hand goes down through 0, not up round the circle.
        spear.angleInHandDesired = spear.angleInHandLast = 10f;
        // The aim wanted is now 10 - 30 = -20, a gap of -30, so the hand ends at 10 - 10.5 = -0.5.
        // Taking -20 as 340 without wrapping would give a gap of +330 and swing the hand upwards.
        Push(spear, -30f, 7f);
        Assert.Equal(10f + (-20f - 10f) * 0.35f, spear.angleInHand, 3);
    }

    [Fact]
    public void The_saved_touch_sensitivity_is_used_and_the_fallback_never_drops_below_the_floor()
    {
        var host = GameFixture.Start();
        // Wide as well as tall: a narrower screen is letterboxed to a lower view.
        Screen.Headless!.Width = 3840;
        // The size is set before the level loads, so that the sensitivity is derived from this
        // height: 11 - 13.33 = -2.33 before the floor applies.
        Screen.Headless.Height = 2400;
        Assert.True(host.LoadScene("Level_1.1"));
        host.RunFrame();
        var spear = Utils.Kavel!.GetComponent<Game.Kavel>()!;
        // 11 - 2400 / 180 is below zero; the derived value keeps to the settings' floor and is saved.
        Assert.Equal(Game.Kavel.MinTouchSensitivity, spear.TouchAngle(new Vector2(0f, 1f)) / TouchFactor, 4);
        // The default of -1 can't equal the floor, so a match means that the value was really
        // stored.
        Assert.Equal(Game.Kavel.MinTouchSensitivity, Prefs.GetFloat("mobileSensitivityY", -1f), 4);

        // A saved value replaces the derived one once SetTouchSensitivity has read it again. A
        // motion of one unit divided by TouchFactor gives the sensitivity back.
        GM.Current!.setSensitivity(4f, "mobile", "Y");
        spear.SetTouchSensitivity();
        Assert.Equal(4f, spear.TouchAngle(new Vector2(0f, 1f)) / TouchFactor, 4);
    }

    [Fact]
    public void Facing_left_mirrors_the_hero_the_spear_and_the_throw()
    {
        var hero = new HeroLevel();
        var spear = hero.Spear;
        Assert.False(spear.leftSideLooking);
        Assert.Equal(11, spear.GetComponent<MeshRenderer>()!.SortingOrder);

        GM.Current!.setPlayerPlace(GM.PlayerPlaces.Right);
        // Aim also runs the frame in which the change of place takes effect. The angle in hand
        // stays 30, and the half turn of the body about Y is what points the spear left.
        hero.Aim(30f);
        Assert.True(spear.leftSideLooking);
        Assert.Equal(180f, hero.Hero.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(-11, spear.GetComponent<MeshRenderer>()!.SortingOrder);
        var skeleton = hero.Hero.GetComponent<SkeletonAnimation>()!.Skeleton;
        Assert.Equal("Male Back", skeleton.Skin!.Name);
        Assert.Equal(hero.Hero.drawOrderBack, skeleton.DrawOrder.Select(s => s.Name));
        // The throw needs the true direction, so facing left the angle is mirrored to 180 - 30 =
        // 150 degrees, in radians.
        Assert.Equal(150f * MathF.PI / 180f, Game.Kavel.ThrowAngle(30f, facingLeft: true), 5);
        // The spear points up and to the left.
        var forward = spear.Transform.Right;
        Assert.True(forward.X < 0f && forward.Y > 0f);

        GM.Current.setPlayerPlace(GM.PlayerPlaces.Left);
        hero.Host.RunFrame();
        Assert.False(spear.leftSideLooking);
        Assert.Equal("Male", skeleton.Skin!.Name);
        Assert.Equal(0f, hero.Hero.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(hero.Hero.drawOrderFront, skeleton.DrawOrder.Select(s => s.Name));
    }

    [Fact]
    public void In_the_middle_place_the_hero_turns_to_the_side_the_finger_is_on()
    {
        var hero = new HeroLevel();
        GM.Current!.setPlayerPlace(GM.PlayerPlaces.Middle);
        var camera = Camera.Main!;
        var heroAt = hero.Hero.Transform.Position;
        // Touches are given in screen points, so the spots 200 units to either side of the hero
        // are converted through the camera first.
        var leftOfHero = camera.WorldToScreenPoint(heroAt - new Vector3(200f, 0f, 0f));
        var rightOfHero = camera.WorldToScreenPoint(heroAt + new Vector3(200f, 0f, 0f));

        hero.Host.Input.Touch(0, leftOfHero.X, leftOfHero.Y);
        hero.Host.RunFrames(2);
        Assert.True(hero.Spear.leftSideLooking);
        hero.Host.Input.Touch(0, rightOfHero.X, rightOfHero.Y);
        hero.Host.RunFrames(2);
        Assert.False(hero.Spear.leftSideLooking);
    }

    /// <summary>
    /// The body shares out the aim in steps of 20 degrees: torso first, then arm, then hand, each
    /// added to its rest angle. At 50 the torso takes 20, the arm 20 (122.24 to 142.24) and the
    /// hand the last 10 (-32.84 to -22.84). At 75 all three are full and 15 degrees are left over.
    /// Below zero the torso bends alone, as the row for 340 shows.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 122.24f, -32.84f)]
    [InlineData(30f, 20f, 132.24f, -32.84f)]
    [InlineData(50f, 20f, 142.24f, -22.84f)]
    [InlineData(75f, 20f, 142.24f, -12.84f)]
    [InlineData(340f, 340f, 122.24f, -32.84f)]
    public void Torso_arm_and_hand_bend_after_the_aim(float aim, float torso, float arm, float hand)
    {
        var hero = new HeroLevel();
        hero.Aim(aim);
        var pose = hero.Hero.Transform.Find("AimAnimation")!.GameObject.GetComponent<SkeletonAnimation>()!.Skeleton;
        Assert.Equal(torso, pose.FindBone("bone2")!.Rotation, 2);
        Assert.Equal(arm, pose.FindBone("bone4")!.Rotation, 2);
        Assert.Equal(hand, pose.FindBone("bone6")!.Rotation, 2);
    }

    [Fact]
    public void Outside_play_or_while_paused_the_spear_takes_no_input()
    {
        var hero = new HeroLevel();
        GM.setState("moveStage");
        hero.Host.Input.Touch(0, 600f, 300f);
        hero.Host.RunFrames(30);
        Assert.False(hero.Spear.stretchStarted);

        GM.setState("play");
        // The first finger is lifted and two frames run, so that the touch made during the pause
        // is a new press and not the old one held on.
        hero.Host.Input.LiftAll();
        hero.Host.RunFrames(2);
        Time.TimeScale = 0f;
        hero.Host.Input.Touch(0, 600f, 300f);
        hero.Host.RunFrames(5);
        Assert.False(hero.Spear.touchStarted);
    }
}
