using Kavel.Engine;

namespace Kavel.Game.Tests.Player;

/// <summary>The hero and the heroine look different in play, facing either way.</summary>
public class HeroLooksTests
{
    [Theory]
    [InlineData("Male", "head male")]
    [InlineData("Female", "head female")]
    [InlineData("Female Back", "head female back")]
    public void Each_skin_wears_its_own_head(string skin, string head)
    {
        var hero = new HeroLevel();
        var skeleton = hero.Hero.GetComponent<SkeletonAnimation>()!.Skeleton;
        Game.Player.WearSkin(skeleton, skin);
        Assert.Equal(head, skeleton.FindSlot("head")!.AttachmentName);
    }
}
