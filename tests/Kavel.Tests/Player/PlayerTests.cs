/*
 * Checks how the hero is set up in a level: its place, hit boxes, draw orders and list of thrown
 * spears. Tests that pass ready: false look at the state right after the first frame, while the
 * "level start" animation still holds the spear back; the others wait until a throw is allowed.
 * The objects are found by name below the hero's transform, so renaming a child such as
 * KillColliders breaks these tests.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Player;

public class PlayerTests
{
    [Fact]
    public void The_level_creates_one_registered_hero_at_the_stage_anchor()
    {
        var hero = new HeroLevel(ready: false);
        Assert.Single(EngineObject.FindObjectsByType<Game.Player>());
        Assert.Equal("Player", hero.Hero.GameObject.Name);
        // Utils.Kavel must be the spear hanging below this hero, since HeroLevel takes its Spear
        // from there.
        Assert.Same(hero.Hero.Transform.Find("KavelFollower/Kavel")!.GameObject, Utils.Kavel);
        var anchor = GameObject.Find("StartPointsAtStage")!.Transform.Find("1.1/Player1")!;
        Assert.Equal(anchor.Position, hero.Hero.Transform.Position);
        Assert.Equal(GM.PlayerPlaces.Left, GM.Current!.getPlayerPlace());
        Assert.Equal("level start", hero.Hero.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
    }

    [Fact]
    public void During_the_level_start_a_press_only_plays_no_light()
    {
        var hero = new HeroLevel(ready: false);
        hero.Host.Input.Touch(0, 640f, 360f);
        hero.Host.RunFrames(5);
        Assert.True(hero.Spear.levelStartAnimation);
        Assert.False(hero.Spear.stretchStarted);
        // The finger is still down while the animation runs out, so a press held from the start
        // must not keep the spear locked.
        Assert.True(hero.Host.RunUntil(() => !hero.Spear.levelStartAnimation, 200));
        Assert.True(hero.Spear.canRelease);
        Assert.True(hero.Spear.GetComponent<MeshRenderer>()!.Enabled, "the level start's \"kavel on\" shows the spear");
    }

    [Fact]
    public void Hit_boxes_get_mirrored_and_near_death_copies()
    {
        var hero = new HeroLevel(ready: false);
        var boxes = hero.Hero.Transform.Find("KillColliders")!;
        var names = boxes.Children.Select(c => c.GameObject.Name).ToHashSet();
        foreach (var n in (int[])[1, 2, 3, 4, 5, 7, 8])
            Assert.Subset(names, new HashSet<string> { $"{n}_R", $"{n}_L", $"{n}_R_B", $"{n}_L_B" });
        Assert.Contains("10_L", names);
        Assert.DoesNotContain("10_R_B", names);
        Assert.DoesNotContain("6_M_B", names);
        Assert.DoesNotContain("9_M_B", names);
        // The seven numbers above have four names each, 28 in all, and the remaining 6 belong to
        // boxes without a near-death copy, such as 10_L. A new box changes this sum.
        Assert.Equal(12 + 8 + 14, names.Count);
        Assert.Equal(boxes.Children.Select(c => c.GameObject), hero.Hero.deathColliders);

        var right = boxes.FindChild("7_R")!;
        var left = boxes.FindChild("7_L")!;
        // Mirroring flips only the local X, so height and depth stay equal on both sides.
        Assert.Equal(new Vector3(-right.LocalPosition.X, right.LocalPosition.Y, right.LocalPosition.Z), left.LocalPosition);
        var bigger = boxes.FindChild("7_L_B")!;
        // The near-death copy is 3.5 times as large in the plane and 1.5 times in depth, measured
        // from its own side's box. It keeps that box's number, and only its flag tells the two
        // apart.
        Assert.Equal(left.LocalScale * new Vector3(3.5f, 3.5f, 1.5f), bigger.LocalScale);
        Assert.True(bigger.GameObject.GetComponent<DeathCollider>()!.nearDeathCollider);
        Assert.False(left.GameObject.GetComponent<DeathCollider>()!.nearDeathCollider);
        Assert.Equal(7, bigger.GameObject.GetComponent<DeathCollider>()!.colliderNumber);
    }

    [Fact]
    public void The_helmet_and_horns_stay_over_the_head_through_a_stage_change()
    {
        var level = new HeroLevel();
        var body = level.Hero.GetComponent<Renderer>()!;
        var art = level.Hero.Transform.FindChild("Head")!.GameObject.GetComponentsInChildren<Renderer>().ToList();
        Assert.Equal(3, art.Count);
        // Requires the three head parts to share the body's sorting layer and to have a higher
        // order within it. Order only decides between renderers on one layer, so both checks are
        // needed.
        void DrawnOverTheBody(string layer)
        {
            Assert.Equal(layer, body.SortingLayerName);
            Assert.All(art, a => Assert.Equal(layer, a.SortingLayerName));
            Assert.All(art, a => Assert.True(a.SortingOrder > body.SortingOrder, $"{a.GameObject.Name} over the body"));
        }
        DrawnOverTheBody("Player");

        StageManager.Instance!.StartRoutine(StageManager.Instance.MoveStageTrigger(0f));
        level.Host.RunFrame();
        DrawnOverTheBody("PlayerMoveStage");
        // Called directly instead of waiting for the move to end. The layer is checked with no
        // frame in between, so body and head must change back within this call.
        StageManager.Instance!.AfterMoveStage(bossStart: false);
        DrawnOverTheBody("Player");
    }

    [Fact]
    public void Switching_the_hit_boxes_off_leaves_boxes_10_and_11_on()
    {
        var hero = new HeroLevel(ready: false);
        hero.Hero.ActivateKillColliders(false);
        foreach (var box in hero.Hero.Transform.Find("KillColliders")!.Children)
        {
            // The underscore ties the match to the whole number, and both sides of boxes 10 and 11
            // stay on while the rest go off.
            bool keeps = box.GameObject.Name.StartsWith("10_") || box.GameObject.Name.StartsWith("11_");
            Assert.Equal(keeps, box.GameObject.GetComponent<Collider2D>()!.Enabled);
        }
    }

    [Fact]
    public void Draw_orders_resolve_to_the_skeleton_slots()
    {
        var hero = new HeroLevel(ready: false);
        Assert.Equal(33, hero.Hero.drawOrderFrontSlot.Count);
        // Compares the names in sequence, so a slot that is missing or out of order fails, not
        // just a wrong count.
        Assert.Equal(hero.Hero.drawOrderBack, hero.Hero.drawOrderBackSlot.Select(s => s.Name));
    }

    [Fact]
    public void A_destroyed_spear_stays_listed_and_is_skipped()
    {
        var hero = new HeroLevel();
        var spear = EngineObject.Instantiate(Resources.Load<GameObject>(BulletMovement.TemplatePath)!);
        hero.Hero.bullets.Add(spear);
        EngineObject.Destroy(spear);
        hero.Host.RunFrames(2);
        // The list isn't pruned when a spear is destroyed, so code that walks bullets has to
        // expect destroyed entries. The two frames run with one in the list, and no error may be
        // logged.
        Assert.Single(hero.Hero.bullets);
        Assert.False(GameFixture.Logged("failed", LogLevel.Error));
    }

    /// <summary>
    /// The key joins level and stage, and the place depends on both: level 6.3 has the hero on the
    /// right at stage 2 but in the middle at stage 6.
    /// </summary>
    [Theory]
    [InlineData("1.1_1", GM.PlayerPlaces.Left)]
    [InlineData("4.2_6", GM.PlayerPlaces.Middle)]
    [InlineData("6.3_6", GM.PlayerPlaces.Middle)]
    [InlineData("6.3_2", GM.PlayerPlaces.Right)]
    [InlineData("5.2_1", GM.PlayerPlaces.Right)]
    public void Default_places_by_stage(string key, GM.PlayerPlaces place) => Assert.Equal(place, SpawnSystem.DefaultPlace(key));
}
