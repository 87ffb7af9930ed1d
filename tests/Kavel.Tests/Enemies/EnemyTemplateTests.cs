/*
 * Checks the enemy templates themselves: their animations, body parts, tags, sorting, skins and
 * start points. Most tests load a template through EnemyTemplates.PathOf and read it without
 * making a copy or running a frame, with the expected names coming from the Kinds table. The last
 * test does make a copy, because the sorting checks it is after run during an enemy's set-up and
 * show only in the log and in the final sorting order.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

public class EnemyTemplateTests
{
    /// <summary>The animations the speed tables, the hit table and the reactions name, by kind.</summary>
    public static TheoryData<string, string[], string[]> Kinds => new()
    {
        { "ArmorGiant", ["walking", "death", "body hit", "hit death", "body death", "headshot death", "kill player 1", "armor hit 1", "armor hit 2"], ["HeadCollider", "ShieldCollider"] },
        { "HipsterGiant", ["walking", "death", "body hit", "hit death", "body death", "headshot death", "kill player 1"], ["HeadCollider", "TorsoCollider"] },
        { "SailorGiant", ["walking", "death", "body hit", "hit death", "body death", "headshot death", "kill player 1", "armor hit 2"], ["HeadCollider", "TorsoCollider"] },
        { "WurstZombie", ["walking", "headshot death", "body death", "kill player 1", "headshot death backward", "body death forward"], ["HeadCollider", "TorsoCollider"] },
        { "FlyingFish", ["walking", "headshot death", "body death", "kill player 1"], ["HeadCollider", "TorsoCollider"] },
        { "RedBaron", ["walking", "death headshot", "death headshot alt", "standing 1", "standing 2", "shield hit", "kill player 1", "headshot death"], ["HeadCollider", "ShieldCollider"] },
        { "Dwarf", ["walking", "headshot death", "body death", "kill player 1"], ["HeadCollider", "TorsoCollider", "HatCollider"] },
        { "ChickenDragon", ["walking", "headshot death", "body death", "kill player 1", "landing", "before air", "air"], ["HeadCollider", "TorsoCollider", "FishCollider"] },
        { "ShepardDragon", ["walking", "headshot hit", "body hit", "falling", "falling ground", "kill player 1"], ["HeadCollider", "TorsoCollider"] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_its_animations_parts_tags_and_sorting(string kind, string[] animations, string[] parts)
    {
        GameFixture.Start();
        var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(kind))!;
        var skeleton = template.GetComponent<SkeletonAnimation>()!;
        var data = skeleton.SkeletonDataAsset!.GetSkeletonData();
        // The log is read after GetSkeletonData, so that faults noted while the table is being
        // read are seen.
        Assert.False(GameFixture.Logged("Skeleton table", LogLevel.Error), "the skeleton table has faults");
        // "boost overlay" is added to every row here, so the table above need not repeat it. The
        // message names the kind and the missing animation.
        foreach (var name in animations.Append("boost overlay")) Assert.True(data.FindAnimation(name) is not null, $"{kind} lacks \"{name}\"");
        Assert.Equal("Enemy", skeleton.SortingLayerName);
        Assert.InRange(skeleton.SortingOrder, 0, 30);
        Assert.NotNull(template.GetComponent<Enemy>());

        string[] allParts = ["HeadCollider", "TorsoCollider", "ShieldCollider", "HatCollider", "FishCollider"];
        // Goes through the full list and not just the row's own parts, so a part too many fails as
        // well as one too few. The Dwarf, for example, must have a HatCollider and must not have a
        // ShieldCollider.
        foreach (var part in allParts)
        {
            var child = template.Transform.FindChild(part);
            Assert.Equal(parts.Contains(part), child is not null);
            if (child is null) continue;
            Assert.Equal("Enemy", child.GameObject.Tag);
            Assert.NotNull(child.GameObject.GetComponent<PolygonCollider2D>());
        }
        // The ?. turns a missing path into null, so the test fails on the assertion and not with
        // an exception.
        Assert.NotNull(template.Transform.Find("HeadshotBloodBone/BloodHead")?.GameObject.GetComponent<ParticleSystem>());
        var bones = template.Transform.FindChild("Bones");
        // The FlyingFish is the one exception: it must have no Bones child, and no world skins are
        // asked of it further down. For the other kinds Bones must be there but switched off.
        Assert.Equal(kind != "FlyingFish", bones is not null);
        if (bones is not null) Assert.False(bones.GameObject.ActiveSelf);
        if (kind != "FlyingFish")
            foreach (var skin in EnemyFigures.WorldSkins) Assert.NotNull(data.FindSkin(skin));
    }

    [Theory]
    [InlineData("WurstZombie", false)]
    [InlineData("ShepardDragon", true)]
    public void Templates_carry_start_points_for_every_stage_of_world_one_on_both_sides(string kind, bool curve)
    {
        GameFixture.Start();
        var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(kind))!;
        // Stages count from 1 and the left side has the suffix "_L", so stage 3 of level 1.2 is
        // looked up as StartPoints/1.2/3 and StartPoints/1.2/3_L.
        foreach (var level in EnemyStartPoints.Levels)
            for (int stage = 1; stage <= LevelLayout.All[level].Stages; stage++)
                foreach (var side in (string[])["", "_L"])
                {
                    var point = template.Transform.Find($"StartPoints/{level}/{stage}{side}");
                    Assert.NotNull(point);
                    // A child named "3" tells a curve from a single point: the ShepardDragon must
                    // have it at each start point, and the WurstZombie must not.
                    Assert.Equal(curve, point!.FindChild("3") is not null);
                }
    }

    [Fact]
    public void A_template_on_the_wrong_layer_or_above_order_30_is_reported_and_still_set_up()
    {
        var host = EnemyFixture.Level();
        var zombie = EnemyFixture.Make<WurstZombie>("WurstZombie");
        var renderer = EnemyFixture.Skeleton(zombie).Renderer;
        // Both wrong values have to be in place before the first frame, since that is when set-up
        // looks at them.
        renderer.SortingLayerName = "Player";
        renderer.SortingOrder = 31;
        host.RunFrame();
        Assert.True(GameFixture.Logged("Wrong sorting layer: Player", LogLevel.Error));
        Assert.True(GameFixture.Logged("Wrong sorting order: 31", LogLevel.Error));
        // The wrong order is reported but still used: 31 becomes 31 × 1000 + 10 = 31010, which
        // shows that set-up went on after the errors.
        Assert.Equal(31 * 1000 + 10, renderer.SortingOrder);
    }
}
