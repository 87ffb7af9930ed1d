/*
 * Scripts key presses on a ready HeroLevel and reads the spear's fields after whole frames, from
 * the aim to the new spear in lastBullet.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Player;

/// <summary>A level by keyboard alone: the arrows aim and turn, Space holds and releases the throw.</summary>
public class KeyboardThrowTests
{
    [Fact]
    public void The_arrows_aim_and_Space_throws_without_a_pad()
    {
        var hero = new HeroLevel();
        var spear = hero.Spear;
        var input = hero.Host.Input;
        hero.Aim(10f);
        input.Hold(Key.UpArrow, 30);
        hero.Host.RunFrames(31);
        // Half a second of holding must add at least 10 degrees to the starting 10 without passing
        // the upper limit of 89.
        Assert.InRange(spear.angleInHandDesired, 20f, 89f);
        float aimed = spear.angleInHandDesired;
        input.Hold(Key.DownArrow, 10);
        hero.Host.RunFrames(11);
        Assert.True(spear.angleInHandDesired < aimed);

        input.Press(Key.Space);
        hero.Host.RunFrames(45);
        Assert.True(spear.trajectoryPhase);
        input.Release(Key.Space);
        Assert.True(hero.Host.RunUntil(() => spear.lastBullet != null, 60));
        Assert.False(ControllerManager.Instance?.pad ?? false);
    }
}
