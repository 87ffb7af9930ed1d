/*
 * Checks a second group of enemy templates against the tables that the game looks them up in. For
 * each kind it loads the template and tests its animations, sorting and skins, then asks the
 * bullet code for a hit outcome on each part, the death table for a row and the template for its
 * start points. No frame is run and no copy is made, so the template's own state is what is
 * tested.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Enemies;

public class LaterKindTemplateTests
{
    /// <summary>The animations each kind's code, the hit reactions and the hero's death name, by template.</summary>
    public static TheoryData<string, string[]> Kinds => new()
    {
        { "DasWalrus", ["walking", "before slide", "slide", "jump", "air", "kill player", "headshot death normal", "headshot death air", "headshot death slide", "body death normal", "body death slide", "body death air"] },
        { "DasWalrusSkater", ["walking", "before slide", "slide", "kill player", "headshot death slide", "body death slide"] },
        { "RocketWalrus", ["walking", "cannon open", "cannon fire", "cannon close", "kill player", "headshot death normal", "body death normal"] },
        { "PinguinViking", ["walking", "walking 2", "kill player 1", "kill player 2", "headshot death wall", "body death wall", "falling wall", "falling ground wall", "headshot death boat", "body death boat"] },
        { "PinguinVikingAlone", ["walking 2", "kill player 2", "headshot death wall", "falling wall", "falling ground wall"] },
        { "FishAlone", ["walking"] },
        { "IceBaron", ["walking", "shooting", "idle", "headshot death", "body death", "kill player 1", "shield hit"] },
        { "DiscoBaron", ["walking", "shooting", "idle", "headshot death", "body death", "kill player 1", "shield hit"] },
        { "MechaSnake", ["walking right", "walking left", "standing", "rest", "explode", "headshot death", "kill player"] },
        { "SpinningEye", ["walking", "headshot hit", "falling", "falling ground", "kill player"] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_later_kind_has_its_animations_a_hit_row_for_every_part_a_death_row_and_start_points(string kind, string[] animations)
    {
        GameFixture.Start();
        var template = Resources.Load<GameObject>(EnemyTemplates.PathOf(kind))!;
        Assert.NotNull(template);
        var skeleton = template.GetComponent<SkeletonAnimation>()!;
        var data = skeleton.SkeletonDataAsset!.GetSkeletonData();
        Assert.False(GameFixture.Logged("Skeleton table", LogLevel.Error), "the skeleton table has faults");
        // "boost overlay" is asked of each kind on top of the animations in its own row.
        foreach (var name in animations.Append("boost overlay")) Assert.True(data.FindAnimation(name) is not null, $"{kind} lacks \"{name}\"");
        Assert.Equal("Enemy", skeleton.SortingLayerName);
        Assert.InRange(skeleton.SortingOrder, 0, 30);
        Assert.NotNull(template.GetComponent<Enemy>());
        // Bones must exist, as a missing child would end the test with an exception, and it must
        // be switched off in the template.
        Assert.False(template.Transform.FindChild("Bones")!.GameObject.ActiveSelf);
        foreach (var skin in EnemyFigures.WorldSkins) Assert.NotNull(data.FindSkin(skin));

        // The parts are found by tag and collider and not from a list of names, so a part newly
        // added to a template is tested for a hit row without any change here.
        var parts = template.Transform.Children.Select(c => c.GameObject).Where(g => g.CompareTag("Enemy") && g.GetComponent<PolygonCollider2D>() is not null).ToList();
        // Without this, a template with no parts would pass the loop below without a single check.
        Assert.NotEmpty(parts);
        // EnemyOutcome gives null when no hit row fits the kind and part, and the message then
        // names the pair.
        foreach (var part in parts)
            Assert.True(BulletCollision.EnemyOutcome(kind, part.Name, part, part, "Enemy", 10, skeleton) is not null, $"{kind}/{part.Name} has no hit row");
        // The death table is keyed by the same kind name that finds the template.
        Assert.True(DeathCollider.NewDeathTable().ContainsKey(kind), $"{kind} has no death row");

        // Looks for both sides of each stage, so a level with 4 stages needs 8 start points here.
        foreach (var level in EnemyStartPoints.Levels)
            for (int stage = 1; stage <= LevelLayout.All[level].Stages; stage++)
                foreach (var side in (string[])["", "_L"])
                    Assert.NotNull(template.Transform.Find($"StartPoints/{level}/{stage}{side}"));
    }
}
