/*
 * Checks the skeleton runtime apart from painting: table data built and cached by
 * SkeletonDataAsset, skins, slots and bones, playback, bone followers and the event relay. A test
 * gets its skeleton from the fixture or builds a small one, poses it or plays an animation, runs
 * the host for a span of time and reads bones, transforms or the log. Poses set by code can be
 * read back at once, while animations and relayed events move on as the host runs. Several tests
 * count log entries, so an extra message fails them just as a missing one does.
 */
using System.Numerics;
using static Kavel.Engine.Tests.Skeletons.SkeletonFixture;

namespace Kavel.Engine.Tests.Skeletons;

public class SkeletonTests
{
    const float Tolerance = 1e-3f;

    [Fact]
    public void Skins_and_attachments_resolve_through_the_current_skin_then_the_default_one()
    {
        Host();
        var s = Make().Skeleton;
        var hat = s.FindSlot("hat")!;
        Assert.Equal(["cap", "helmet"], s.GetAttachmentNames("hat"));
        Assert.Equal("body", s.FindSlot("body")!.AttachmentName);
        Assert.False(s.SetAttachment("hat", "fur")); // not in the default skin

        Assert.True(s.SetSkin("winter"));
        Assert.Equal("winter", s.Skin!.Name);
        Assert.Equal("default", s.DefaultSkin.Name);
        // Names are listed for the current skin alone, without the default one's, though
        // SetAttachment below still falls back to the default skin for "helmet".
        Assert.Equal(["fur", "wool", "ice"], s.GetAttachmentNames("hat"));
        Assert.Equal(["cap", "helmet"], s.GetAttachmentNames("hat", s.DefaultSkin));
        Assert.True(s.SetAttachment("hat", "wool"));
        Assert.Equal("wool", hat.AttachmentName);
        Assert.True(s.SetAttachment("hat", "helmet")); // the default skin still serves
        Assert.Equal("helmet", hat.AttachmentName);
        Assert.True(s.SetAttachment("hat", null));
        Assert.Null(hat.AttachmentName);
        // The set-up attachment went into the default skin, so every skin can show it.
        Assert.Equal(["body"], s.GetAttachmentNames("body", s.DefaultSkin));
    }

    [Fact]
    public void Colours_draw_order_and_set_up_pose()
    {
        Host();
        var s = Make().Skeleton;
        var body = s.FindSlot("body")!;
        body.A = 0.5f;
        body.SetColor(1f, 0f, 0f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), body.Color);
        s.A = 0.25f;
        s.SetAttachment("hat", "cap");
        // The given list becomes the whole order: the unknown name is logged and skipped, and hat
        // drops out although it shows a cap.
        s.SetDrawOrder(["arm", "body", "nothing"]);
        Assert.Equal(["arm", "body"], s.DrawOrder.Select(x => x.Name));
        Assert.Equal(1, ErrorsContaining("no slot \"nothing\""));

        s.SetSlotsToSetupPose();
        Assert.Equal(Color.White, body.Color);
        Assert.Null(s.FindSlot("hat")!.AttachmentName);
        Assert.Equal(["body", "hat", "arm"], s.DrawOrder.Select(x => x.Name));
        Assert.Equal(0.25f, s.A); // the skeleton's own tint is not part of the slots' pose
    }

    [Fact]
    public void A_skeleton_draws_through_one_mesh_renderer_whose_box_holds_its_bones()
    {
        Host();
        var anim = Make();
        var renderer = anim.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Single(anim.GameObject.GetComponents<MeshRenderer>());
        anim.SortingLayerName = "Enemy";
        anim.SortingOrder = 5070;
        anim.RendererEnabled = false;
        // The animation component hands sorting and visibility on to the renderer, so the values
        // are read back there and not where they were set.
        Assert.Equal(("Enemy", 5070, false), (renderer.SortingLayerName, renderer.SortingOrder, renderer.Enabled));
        // Set-up pose: root at 0, body from (0, 10) up to (0, 30), arm from there to (0, 40).
        Assert.True(renderer.LocalMin.Y <= 0f && renderer.LocalMax.Y >= 40f);

        var clone = EngineObject.Clone(anim.GameObject);
        // A clone must not end up with two renderers, one copied and one added for its own
        // animation component.
        Assert.Single(clone.GetComponents<MeshRenderer>());
        Assert.Equal(5070, clone.GetComponent<SkeletonAnimation>()!.SortingOrder);
    }

    [Fact]
    public void Bones_pose_in_skeleton_space_and_reach_the_world_through_the_object()
    {
        var host = Host();
        var anim = Make();
        var s = anim.Skeleton;
        var arm = s.FindBone("arm")!;
        // body stands at (0, 10) turned 90 degrees; the arm 20 along it.
        Assert.Equal(0f, arm.WorldX, Tolerance);
        Assert.Equal(30f, arm.WorldY, Tolerance);
        var body = s.FindBone("body")!;
        body.Rotation = 0f;
        Assert.Equal(20f, arm.WorldX, Tolerance);
        Assert.Equal(10f, arm.WorldY, Tolerance);

        anim.Transform.Position = new Vector3(100f, 50f, 5f);
        anim.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The object scales the arm's (20, 10) to (40, 20) and moves it by (100, 50), which gives
        // (140, 70); z is the object's own.
        var world = arm.GetWorldPosition();
        Assert.Equal(140f, world.X, Tolerance);
        Assert.Equal(70f, world.Y, Tolerance);
        Assert.Equal(5f, world.Z, Tolerance);
        anim.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f); // mirrored
        // The half turn about y points the 40 the other way: 100 - 40 = 60, with y unchanged.
        var mirrored = arm.GetWorldPosition();
        Assert.Equal(60f, mirrored.X, Tolerance);
        Assert.Equal(70f, mirrored.Y, Tolerance);

        // Puts the body back to 90 degrees, which the later check of the arm's world rotation
        // needs: 45 from the keys + 90 = 135.
        s.SetBonesToSetupPose();
        Assert.Equal(90f, body.Rotation);

        // Keys pose the bone relative to its set-up rotation while the animation plays.
        anim.AnimationState.SetAnimation(0, "spin", false);
        host.Run(0.5f);
        Assert.Equal(45f, arm.Rotation, Tolerance);
        Assert.Equal(135f, arm.WorldRotation, Tolerance);
        host.Run(1f);
        Assert.Equal(90f, arm.Rotation, Tolerance); // held at the last key after the track emptied
    }

    [Fact]
    public void Bone_followers_sit_on_their_bone_as_children_or_elsewhere_and_can_be_retargeted()
    {
        var host = Host();
        var anim = Make();
        anim.Transform.Position = new Vector3(100f, 0f, 0f);
        var child = new GameObject("KavelFollower", anim.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        var onArm = child.AddComponent<BoneFollower>();
        onArm.skeletonAnimation = anim;
        onArm.boneName = "arm";
        var loose = new GameObject("Loose").AddComponent<BoneFollower>();
        loose.Transform.Position = new Vector3(0f, 0f, 7f);
        loose.skeletonAnimation = anim;
        loose.boneName = "arm";

        // The arm sits at (0, 30) in skeleton space. The child gets that as its local position,
        // the loose follower gets it in the world with the object's 100 added; both turn by 90 +
        // 30 = 120 degrees and keep their own z.
        anim.Skeleton.FindBone("arm")!.Rotation = 30f;
        host.RunFrame();
        Assert.Equal(0f, child.Transform.LocalPosition.X, Tolerance);
        Assert.Equal(30f, child.Transform.LocalPosition.Y, Tolerance);
        Assert.Equal(-2f, child.Transform.LocalPosition.Z);
        Assert.Equal(120f, child.Transform.LocalEulerAngles.Z, Tolerance);
        Assert.Equal(100f, loose.Transform.Position.X, Tolerance);
        Assert.Equal(30f, loose.Transform.Position.Y, Tolerance);
        Assert.Equal(7f, loose.Transform.Position.Z, Tolerance);
        Assert.Equal(120f, loose.Transform.EulerAngles.Z, Tolerance);

        // Retarget: onto the other skeleton's bone at once.
        var other = Make("Other");
        other.Transform.Position = new Vector3(-50f, 0f, 0f);
        // Assigned through the property, not the field, and checked before a frame runs: the
        // assignment itself has to place the follower.
        loose.SkeletonAnimation = other;
        Assert.Equal(-50f, loose.Transform.Position.X, Tolerance);

        // An unknown bone is logged once; the follower stays put.
        loose.BoneName = "tail";
        host.RunFrames(2);
        Assert.Equal(-50f, loose.Transform.Position.X, Tolerance);
        Assert.Equal(1, ErrorsContaining("no bone \"tail\""));

        // Switched off, the follower must react neither to a bone name that is valid again nor to
        // the skeleton moving to 0.
        loose.Enabled = false;
        loose.BoneName = "arm";
        other.Transform.Position = Vector3.Zero;
        host.RunFrame();
        Assert.Equal(-50f, loose.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void Template_copies_start_fresh_and_live_clones_take_over_the_pose_and_tracks()
    {
        var host = Host();
        SkeletonDataAsset.Register(Table());
        var template = GameObject.CreateTemplate("Guard");
        var t = template.AddComponent<SkeletonAnimation>();
        t.skeletonDataAsset = SkeletonDataAsset.Get("Guard");
        t.animationName = "walk";
        t.loop = true;
        t.initialSkinName = "winter";
        t.SortingOrder = 5;

        var copy = EngineObject.Instantiate(template).GetComponent<SkeletonAnimation>()!;
        Assert.Same(t.skeletonDataAsset, copy.skeletonDataAsset);
        Assert.Equal("walk", copy.AnimationState.Text);
        Assert.Equal("winter", copy.Skeleton.Skin!.Name);
        Assert.Equal(5, copy.SortingOrder);

        // Gives the copy state that its fields do not hold: a second track with a queued
        // animation, another attachment, a turned bone and half a second of play. A clone that
        // only read the fields again would lose all of it.
        copy.AnimationState.SetAnimation(1, "idle", true);
        copy.AnimationState.AddAnimation(1, "attack", false, 0f);
        copy.Skeleton.SetAttachment("hat", "ice");
        copy.Skeleton.FindBone("arm")!.Rotation = 12f;
        host.Run(0.5f);
        int copyEvents = 0;
        copy.AnimationState.Event += (_, _) => copyEvents++;

        var clone = EngineObject.Clone(copy.GameObject).GetComponent<SkeletonAnimation>()!;
        Assert.NotSame(copy.Skeleton, clone.Skeleton);
        Assert.Equal("walk, idle", clone.AnimationState.Text);
        Assert.Equal(0.5f, clone.AnimationState.GetCurrent(0)!.TrackTime);
        Assert.Equal("attack", clone.AnimationState.GetCurrent(1)!.Next!.Name);
        Assert.Equal("ice", clone.Skeleton.FindSlot("hat")!.AttachmentName);
        Assert.Equal(12f, clone.Skeleton.FindBone("arm")!.Rotation);
        // Handlers stay with the original.
        host.Run(1f);
        // The clone plays the same tracks in this second, so its events would raise the count
        // above the copy's own two if it had taken the handler over.
        Assert.Equal(2, copyEvents);
    }

    [Fact]
    public void Warm_up_reads_data_quietly_drops_its_cache_and_accepts_unknown_names()
    {
        Host();
        int builds = 0;
        // Registered as a function, so that each real build can be counted; the count of 1 below
        // shows that later reads, quiet or not, share the first result.
        SkeletonDataAsset.Register("Counted", () => { builds++; return Table("Counted").Build(); });
        var asset = SkeletonDataAsset.Get("Counted");
        Assert.Same(asset, SkeletonDataAsset.Get("Counted"));
        Assert.Same(asset.GetSkeletonData(quiet: true), asset.GetSkeletonData());
        Assert.Equal(1, builds);
        asset.Clear();
        // Clear drops the cached data but not the registration, so the next read builds again.
        asset.GetSkeletonData(quiet: true);
        Assert.Equal(2, builds);

        var unknown = SkeletonDataAsset.Get("NoSuchSkeleton");
        // An unknown name gives empty data, not null or an exception. The log is checked before a
        // component uses the asset, because after that a warning is expected.
        Assert.Empty(unknown.GetSkeletonData(quiet: true).Animations);
        Assert.Empty(Log.Entries);
        var anim = new GameObject("X").AddComponent<SkeletonAnimation>().Use(unknown);
        Assert.Equal("<none>", anim.AnimationState.Text);
        anim.AnimationState.SetAnimation(0, "walk", false);
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchSkeleton", StringComparison.Ordinal)));

        // Every skeleton of the scene, inactive ones included, is found for the warm-up.
        anim.GameObject.SetActive(false);
        Assert.Contains(anim, EngineObject.FindObjectsByType<SkeletonAnimation>(includeInactive: true));
    }

    [Fact]
    public void Faulty_table_lines_are_logged_and_left_out()
    {
        Host();
        // Seven faults, one error each: the second root, the parent "nowhere", the slot's bone
        // "nowhere", the skin's slot "missing", the event at 2 in an animation 1 long, the rotated
        // bone "nowhere" and the second "a". One of two equal names stays, and an animation
        // survives the loss of its faulty lines.
        var data = new SkeletonBuilder("Broken")
            .Bone("root")
            .Bone("root")
            .Bone("loose", "nowhere")
            .Slot("s", "nowhere")
            .Skin("default", s => s.Add("missing", "x"))
            .Animation("a", 1f, a => a.Event(2f, "late").Rotate("nowhere", (0f, 1f)))
            .Animation("a", 1f)
            .Build();
        Assert.Single(data.Bones);
        Assert.Empty(data.Slots);
        Assert.Single(data.Animations);
        Assert.Empty(data.Animations[0].Events);
        Assert.Equal(7, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Skeleton table \"Broken\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Receives the relayed messages. These methods are reached by name although they are private,
    /// so renaming one would lose its event without a warning.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Got = new();
        void EndMessage() => Got.Add("EndMessage");
        void Step(int n) => Got.Add($"Step {n}");
    }

    [Fact]
    public void The_event_relay_sends_skeleton_events_as_messages_while_enabled()
    {
        var host = Host();
        // Three kinds of event: one with a number for a method that takes one, one without, and
        // one that no method answers, which has to pass without a warning.
        SkeletonDataAsset.Register(new SkeletonBuilder("Panel").Bone("root")
            .Animation("show", 1f, a => a.Event(0.25f, "Step", 3).Event(0.5f, "EndMessage").Event(0.75f, "Nobody")));
        var go = new GameObject("Panel");
        var anim = go.AddComponent<SkeletonAnimation>().Use("Panel");
        var listener = go.AddComponent<Listener>();
        var relay = go.AddComponent<SkeletonEventRelay>();
        anim.AnimationState.SetAnimation(0, "show", true);
        host.Run(1f);
        Assert.Equal(["Step 3", "EndMessage"], listener.Got);
        relay.Enabled = false;
        // The animation loops, so its events come round again in this second; the count stays at 2
        // because the relay is off.
        host.Run(1f);
        Assert.Equal(2, listener.Got.Count);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Far_off_screen_a_skeleton_that_may_rest_keeps_its_pose_its_events_run_and_its_followers_stay_on_their_bones()
    {
        var host = Host();
        Rendering.RenderFixture.MainCamera();
        var guard = Make();
        guard.updateWhenInvisible = false;
        var log = new CallbackLog(guard.AnimationState);
        var hand = new GameObject("Hand", guard.Transform).AddComponent<BoneFollower>();
        (hand.skeletonAnimation, hand.boneName) = (guard, "arm");
        float Arm() => guard.Skeleton.FindBone("arm")!.Rotation;
        // The angle the arm would have if it were posed now. The animation turns it from 0 to 90
        // degrees in a second and loops, so the track time is taken modulo 1: a time of 1.125
        // gives 11.25.
        float Keyed() => 90f * (guard.AnimationState.GetCurrent(0)!.TrackTime % 1f);

        guard.AnimationState.SetAnimation(0, "spin", true);
        host.Run(0.25f);
        Assert.Equal(22.5f, Arm(), 2);
        var placed = hand.Transform.LocalRotation;

        // Far away: the pose rests, the clock and the followers' places do not change.
        guard.Transform.Position = new Vector3(1000f, 0f, 0f);
        guard.AnimationState.SetAnimation(1, "walk", true);
        // The clock reaches about 0.75, where the keys ask for 67.5 degrees, but the arm stays at
        // the 22.5 it had when it left the view.
        host.Run(0.5f);
        Assert.Equal(22.5f, Arm(), 2);
        Assert.Contains(log.Lines, l => l.StartsWith("event step 1", StringComparison.Ordinal));
        Assert.Equal(placed, hand.Transform.LocalRotation);
        // Moved by something else, a follower is put back on its bone.
        hand.Transform.LocalPosition = new Vector3(50f, 50f, 0f);
        host.Run(0.125f);
        Assert.Equal(guard.Skeleton.FindBone("arm")!.WorldX, hand.Transform.LocalPosition.X, 3);

        // Back near the view it is posed again; one that always poses never rests.
        guard.Transform.Position = Vector3.Zero;
        // The clock is now at about 1.125, so the arm must be at 11.25. The time matters: at 1.25
        // the keys would give 22.5 again and the second check could not tell a posed arm from a
        // resting one.
        host.Run(0.25f);
        Assert.Equal(Keyed(), Arm(), 2);
        Assert.NotEqual(22.5f, Arm(), 2);
        guard.updateWhenInvisible = true;
        guard.Transform.Position = new Vector3(1000f, 0f, 0f);
        // The clock reaches about 1.25 and the keys 22.5, while an arm still at rest would keep
        // 11.25.
        host.Run(0.125f);
        Assert.Equal(Keyed(), Arm(), 2);
    }

    [Fact]
    public void A_follower_resting_on_a_far_off_skeleton_follows_a_new_build_a_pose_set_by_code_and_its_own_object_set_aside()
    {
        var host = Host();
        Rendering.RenderFixture.MainCamera();
        var guard = Make();
        guard.updateWhenInvisible = false;
        var hand = new GameObject("Hand", guard.Transform).AddComponent<BoneFollower>();
        (hand.skeletonAnimation, hand.boneName) = (guard, "arm");
        guard.Transform.Position = new Vector3(1000f, 0f, 0f);
        host.Run(0.25f);
        Assert.Equal(guard.Skeleton.FindBone("arm")!.WorldY, hand.Transform.LocalPosition.Y, 3);

        // Built from other data, its arm elsewhere: the follower takes the new skeleton's bone.
        SkeletonDataAsset.Register(new SkeletonBuilder("Long").Bone("root").Bone("arm", "root", x: 55f, length: 10f).Animation("idle", 1f));
        // Use swaps in a new skeleton, so a follower that held on to the old bone would stay where
        // it was. In the new data the arm sits at x = 55 on an unturned root.
        guard.Use("Long");
        host.Run(0.125f);
        Assert.Equal(55f, hand.Transform.LocalPosition.X, 3);

        // Set aside by other code under another parent and back: put on its bone again.
        var shelf = new GameObject("Shelf");
        // Both moves happen between two frames, so the follower has the same parent as before when
        // the host next runs, and the parent alone does not show that it was moved.
        hand.Transform.SetParent(shelf.Transform, worldPositionStays: false);
        hand.Transform.SetParent(guard.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new Vector3(-5f, -5f, 0f);
        host.Run(0.125f);
        Assert.Equal(55f, hand.Transform.LocalPosition.X, 3);

        // A bone set by code, not by an animation, is followed; a follower switched off meanwhile catches up.
        guard.Skeleton.FindBone("arm")!.X = 70f;
        host.Run(0.125f);
        Assert.Equal(70f, hand.Transform.LocalPosition.X, 3);
        // Switched off, it ignores the bone's move to 80 and stays at 70. The bone does not move
        // again after the switch back on, so the follower has to catch up without a further change
        // to prompt it.
        hand.Enabled = false;
        guard.Skeleton.FindBone("arm")!.X = 80f;
        host.Run(0.125f);
        Assert.Equal(70f, hand.Transform.LocalPosition.X, 3);
        hand.Enabled = true;
        host.Run(0.125f);
        Assert.Equal(80f, hand.Transform.LocalPosition.X, 3);
    }
}
