/*
 * Checks that stage cards are pooled under the main camera: a card still showing is left alone and
 * a second is made, while a card that was put away is switched on again. The one test drives
 * InstantiateStageNumber and the clock, then reads the cards' number text, overlay, animation and
 * fade.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Stages;

public class StageCardTests
{
    /// <summary>
    /// Put-away cards stay children of the camera, so this list holds inactive ones too.
    /// </summary>
    static List<GameObject> Cards() => Camera.Main!.Transform.Children.Select(c => c.GameObject).Where(g => g.Name == "StageNumber").ToList();

    [Fact]
    public void A_put_away_card_is_shown_again_with_its_fade_and_one_still_showing_gets_a_second()
    {
        var host = StageScene.Load();
        StageScene.Give([]);
        host.RunFrame();
        var first = Assert.Single(Cards());
        var number = first.Transform.FindChild("Number")!.GetComponent<TextRenderer>()!;
        host.RunSeconds(1f);
        Assert.Equal(1f, number.Color.A, 3);

        // Still showing: the next card is another one.
        StageScene.Flow.InstantiateStageNumber(2);
        Assert.Equal(2, Cards().Count);
        host.RunSeconds(StageManager.StageCardSeconds);
        Assert.All(Cards(), c => Assert.False(c.ActiveSelf));

        StageScene.Flow.InstantiateStageNumber(3);
        // Both cards are inactive by now, so card 3 must reuse one: one active, still two in
        // total, with its fade restarted from zero.
        var shown = Assert.Single(Cards(), c => c.ActiveSelf);
        Assert.Equal(2, Cards().Count);
        Assert.Equal("3", shown.Transform.FindChild("Number")!.GetComponent<TextRenderer>()!.Text);
        Assert.Equal("3o", shown.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot("stage_number_overlay")!.AttachmentName);
        Assert.Equal("number on", shown.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal(0f, shown.Transform.FindChild("Number")!.GetComponent<TextRenderer>()!.Color.A, 3);
        host.RunSeconds(1f);
        Assert.Equal(1f, shown.Transform.FindChild("Number")!.GetComponent<TextRenderer>()!.Color.A, 3);
        host.RunSeconds(StageManager.StageCardSeconds);
        Assert.False(shown.ActiveSelf);
    }
}
