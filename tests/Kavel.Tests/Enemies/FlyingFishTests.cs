/*
 * Flies one fish from each side and compares the way it moves with the way it is turned. It works
 * with signs only, so the same checks hold for flight to the left and to the right.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Player;

namespace Kavel.Game.Tests.Enemies;

public class FlyingFishTests
{
    /// <summary>From either side the fish flies head first, with its label's up pointing up.</summary>
    [Theory]
    [InlineData("R")]
    [InlineData("L")]
    public void The_fish_flies_head_first_with_its_label_upright(string side)
    {
        var level = new HeroLevel();
        GM.setState("play");
        var fish = EnemyFixture.Make<Enemy>("FlyingFish", side);
        level.Host.RunFrames(2);
        float from = fish.Transform.Position.X;
        level.Host.RunFrames(20);
        float flown = fish.Transform.Position.X - from;
        // A fish that stood still would have no direction to compare the head with.
        Assert.True(MathF.Abs(flown) > 1f, $"the fish flew {flown}");

        Vector3 At(string name) => fish.Transform.Children.First(c => c.GameObject.Name == name).Position;
        float ahead = At("HeadCollider").X - At("TorsoCollider").X;
        Assert.True(MathF.Sign(ahead) == MathF.Sign(flown), $"flying {flown:0}, the head lies {ahead:0} from the body");

        var painted = fish.Transform.LocalToWorldMatrix;
        // TransformNormal leaves out the translation, so only the turning, scaling and mirroring
        // of the fish decide where up points.
        var up = Vector3.TransformNormal(Vector3.UnitY, painted);
        Assert.True(up.Y > 0f, $"the label's up points {up}");
    }
}
