/*
 * Checks how a ParallaxPlane turns its two shares and the current stage's camera anchor into a
 * rest position, and what shake it reports.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Backgrounds;

public class ParallaxPlaneTests
{
    [Fact]
    public void Rest_position_takes_shares_of_the_stage_camera_anchor()
    {
        GameFixture.Start("Level_1.1");
        var points = GameObject.Find("StartPointsAtStage")!.Transform;
        points.Find("1.1/Camera1")!.Position = new Vector3(0f, 40f, -10f);
        points.Find("1.1/Camera3")!.Position = new Vector3(4000f, 140f, -10f);
        var plane = new ParallaxPlane(new GameObject("Hills"), 0.5f, 0.25f);

        GM.Instance.setStageId(3);
        // X is 0.5 * 4000 = 2000. Y is 0.25 * (140 - 40) = 25, measured from stage 1's anchor. The
        // anchor's z of -10 is not taken over.
        Assert.Equal(new Vector3(2000f, 25f, 0f), plane.stagePosition(points));
        GM.Instance.setStageId(1);
        Assert.Equal(0f, plane.stagePosition(points).Y); // stage 1's height is every plane's zero line
        // Anchors are looked up once per stage but read afresh: a moved anchor moves the rest position.
        GM.Instance.setStageId(3);
        points.Find("1.1/Camera3")!.Position = new Vector3(2000f, 40f, -10f);
        Assert.Equal(new Vector3(1000f, 0f, 0f), plane.stagePosition(points));
        GM.Instance.setStageId(1);

        // A plane without an object must still answer both calls.
        var still = new ParallaxPlane(null, 0f, 0f);
        GM.Instance.setStageId(3);
        Assert.Equal(Vector3.Zero, still.stagePosition(points));
        Assert.Equal(0f, still.shakeMagnitude());
        // Equal to the mean of the shares 0.5 and 0.25.
        Assert.Equal(0.375f, plane.shakeMagnitude());
    }
}
