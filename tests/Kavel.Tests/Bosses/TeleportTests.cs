/*
 * Checks the teleport pads that carry the hero between places in a boss fight. Pads are made
 * first, AddTeleports then puts the component on the root, and one frame runs before the tests use
 * it. ShowTeleports lights the pads the hero is not on; HitTeleport moves him, records the place
 * in currentTeleport and GM, switches off the shot pad's collider and lights the pad he left. Hall
 * builds the three-pad layout under a bare root, while the last test builds the two-pad ramp of
 * Level 5.2 by hand.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class TeleportTests
{
    /// <summary>
    /// Sideways offsets from the root, pad 1 first. With the root at x 5000 the pads stand at 4450,
    /// 5000 and 5550.
    /// </summary>
    static readonly float[] PadX = [-550f, 0f, 550f];

    /// <summary>A level scene with a boss root carrying three pads as the golem's hall does, past the root's first frame.</summary>
    static (HeadlessHost host, Teleports pads) Hall(string level = "4.2")
    {
        var host = GameFixture.Start("Level_" + level);
        host.RunFrame();
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        var root = new GameObject("PadsRoot");
        root.Transform.Position = new Vector3(5000f, 800f, 0f);
        for (int i = 1; i <= 3; i++) TeleportPads.MakePad(root.Transform, i, root.Transform.Position + new Vector3(PadX[i - 1], 0f, 0f));
        var pads = TeleportPads.AddTeleports(root);
        host.RunFrame();
        return (host, pads);
    }

    /// <summary>
    /// With nothing playing on track 0 this gives AnimationState.None rather than null.
    /// </summary>
    static string Track0(GameObject pad) => pad.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    /// <summary>
    /// Both halves are needed: a hidden pad stays active and loses only its collider, while a pad
    /// not yet shown is inactive.
    /// </summary>
    static bool Lit(GameObject pad) => pad.ActiveSelf && pad.GetComponent<BoxCollider2D>()!.Enabled;

    [Fact]
    public void On_the_golems_level_the_pads_are_its_children_the_hero_starts_in_the_middle_and_the_show_lights_both_sides()
    {
        var (host, pads) = Hall();
        Assert.Equal(2, pads.currentTeleport);
        Assert.Same(Utils.Player, pads.player);
        Assert.Equal(Teleports.Pad1, pads.teleport1!.Name);
        Assert.All(new[] { pads.teleport1, pads.teleport2, pads.teleport3 }, p => Assert.False(p!.ActiveSelf));

        pads.ShowTeleports();
        // Pad 2 is where the hero starts, so it stays dark until he leaves it.
        Assert.False(pads.teleport2!.ActiveSelf);
        foreach (var pad in new[] { pads.teleport1!, pads.teleport3! })
        {
            Assert.True(Lit(pad));
            Assert.Equal("start long", Track0(pad));
            Assert.Equal(TeleportPads.GlowSlot, pad.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot(TeleportPads.GlowSlot)!.AttachmentName);
        }
        // Long enough for the start animation to finish and hand over to the loop.
        host.RunSeconds(1.3f);
        Assert.Equal("loop on", Track0(pads.teleport1!));
    }

    [Theory]
    [InlineData(1, GM.PlayerPlaces.Left)]
    [InlineData(3, GM.PlayerPlaces.Right)]
    public void A_shot_pad_takes_the_hero_there_records_the_place_and_lights_the_pad_he_left(int shot, GM.PlayerPlaces place)
    {
        var (host, pads) = Hall();
        pads.ShowTeleports();
        var hero = Utils.Player!.Transform;
        var before = hero.Position;
        var pad = pads.PadOf(shot)!;

        pads.HitTeleport(pad);
        Assert.Equal(pad.Transform.Position.X, hero.Position.X);
        // In this layout only X comes from the pad. The hero keeps his own height, although the
        // pads' root was placed at y 800.
        Assert.Equal(before.Y, hero.Position.Y);
        Assert.Equal(place, GM.Current!.playerPlace);
        Assert.Equal(shot, pads.currentTeleport);
        Assert.False(pad.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal("hit short", Track0(pad));
        // The middle pad, never shown while he stood on it, now glows with the short start.
        Assert.True(Lit(pads.teleport2!));
        Assert.Equal("start short", Track0(pads.teleport2!));
        // The shot adds one particle child to the pad. It is kept here to prove later that a
        // second shot plays this same burst instead of adding another.
        var burst = Assert.Single(pad.Transform.Children, c => c.GameObject.GetComponent<ParticleSystem>() is not null);
        Assert.True(burst.GetComponent<ParticleSystem>()!.IsPlaying);

        // And back to the middle: the side pad lights again; shot once more, it plays the burst it has.
        host.RunSeconds(1f);
        pads.HitTeleport(pads.teleport2!);
        Assert.Equal(GM.PlayerPlaces.Middle, GM.Current.playerPlace);
        Assert.True(Lit(pad));
        host.RunSeconds(1f);
        pads.HitTeleport(pad);
        Assert.Same(burst, Assert.Single(pad.Transform.Children, c => c.GameObject.GetComponent<ParticleSystem>() is not null));
    }

    [Fact]
    public void Two_spears_on_one_pad_in_one_frame_move_the_hero_once()
    {
        var (host, pads) = Hall();
        pads.ShowTeleports();
        pads.HitTeleport(pads.teleport3!);
        // Remembers the very track entry now playing on the middle pad. Handling the second spear
        // would light that pad again and replace the entry, even under the same animation name.
        var middle = pads.teleport2!.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0);
        pads.HitTeleport(pads.teleport3!);
        Assert.Equal(3, pads.currentTeleport);
        Assert.Same(middle, pads.teleport2.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0));
        // The burst is the pad's only child, so a second one would show here.
        Assert.Single(pads.teleport3!.Transform.Children);
        host.RunFrame();
    }

    [Fact]
    public void A_hidden_pad_stays_active_without_its_collider_shooting_it_does_nothing_and_leaving_its_place_lights_it_again()
    {
        var (host, pads) = Hall();
        pads.ShowTeleports();
        pads.HitTeleport(pads.teleport1!);
        // The fist slams the hero's own pad and the one beside.
        pads.HideTeleport(pads.teleport1);
        pads.HideTeleport(pads.teleport3);
        // Hiding leaves the object active so that its closing animation can be seen; only the
        // collider and the glow go.
        Assert.True(pads.teleport3!.ActiveSelf);
        Assert.False(pads.teleport3.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal("teleport off", Track0(pads.teleport3));
        Assert.Null(pads.teleport3.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot(TeleportPads.GlowSlot)!.AttachmentName);

        float x = Utils.Player!.Transform.Position.X;
        // Calls HitTeleport directly, without a collision, so the refusal has to come from the
        // method itself and not just from the missing collider.
        pads.HitTeleport(pads.teleport3);
        Assert.Equal(x, Utils.Player.Transform.Position.X);
        Assert.Equal(1, pads.currentTeleport);

        // Leaving the slammed pad lights it again, whatever the fist did to it.
        pads.HitTeleport(pads.teleport2!);
        Assert.True(Lit(pads.teleport1!));
        Assert.Equal("start short", Track0(pads.teleport1!));
        host.RunFrame();
    }

    [Fact]
    public void An_object_that_is_no_pad_is_logged_and_changes_nothing()
    {
        var (_, pads) = Hall();
        pads.ShowTeleports();
        // A stray object is answered with an error in the log, not an exception, and the hero's
        // place stays as it was.
        pads.HitTeleport(new GameObject("Stray"));
        Assert.True(GameFixture.Logged("'Stray' is no pad of", LogLevel.Error));
        Assert.Equal(2, pads.currentTeleport);
    }

    [Fact]
    public void On_the_dj_level_the_ramp_carries_pads_one_and_three_the_hero_starts_on_the_left_and_moves_onto_the_ramp_point()
    {
        var host = GameFixture.Start("Level_5.2");
        host.RunFrame();
        var root = new GameObject("DjRoot");
        // The component has to find the pads deeper down here: root, EngineMaster, RampFollower,
        // then a point holding each pad. There is no pad 2 in this layout.
        var ramp = new GameObject("RampFollower", new GameObject("EngineMaster", root.Transform).Transform);
        var left = new GameObject("TeleportPoint_L", ramp.Transform);
        left.Transform.Position = new Vector3(100f, 50f, 0f);
        var right = new GameObject("TeleportPoint_R", ramp.Transform);
        right.Transform.Position = new Vector3(900f, 120f, 0f);
        TeleportPads.MakePad(left.Transform, 1, left.Transform.Position);
        // The pad sits 10 above its point, which lets the test tell the two apart: landing at y
        // 120 means the point was used, while y 130 would mean the pad.
        TeleportPads.MakePad(right.Transform, 3, right.Transform.Position + new Vector3(0f, 10f, 0f));
        var pads = TeleportPads.AddTeleports(root);
        host.RunFrame();

        pads.ShowTeleports();
        Assert.Equal(1, pads.currentTeleport);
        Assert.Same(left.Transform, pads.pointL);
        Assert.False(pads.teleport1!.ActiveSelf);
        Assert.True(Lit(pads.teleport3!));
        Assert.True(pads.teleport2 == null);

        float z = Utils.Player!.Transform.Position.Z;
        pads.HitTeleport(pads.teleport3!);
        // On the ramp both X and Y come from the point, unlike in the hall, and the hero keeps his
        // own Z.
        Assert.Equal(new Vector3(900f, 120f, z), Utils.Player.Transform.Position);
        Assert.Equal(GM.PlayerPlaces.Right, GM.Current!.playerPlace);
        Assert.True(Lit(pads.teleport1!));

        // Unlike HideTeleport, this switches the pad objects off entirely, the lit one included.
        pads.DisableTeleports();
        Assert.False(pads.teleport1!.ActiveSelf);
        Assert.False(pads.teleport3!.ActiveSelf);
    }
}
