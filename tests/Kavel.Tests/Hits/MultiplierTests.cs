/*
 * Checks the multiplier from its steps to the points booked with it. Most tests call
 * ChangeMultiplier on a spear with a step count and a score text, then read the value from GM and
 * the labels from the HUD; the last two look at the score, once through a real hit and once
 * through ShowEnemyScore.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Hits;

public class MultiplierTests
{
    /// <summary>
    /// Texts come in child order, so the oldest label is first.
    /// </summary>
    static List<string> Labels() =>
        HUD.Instance!.Transform.FindChild("MultiContainer")!.Children.Select(c => c.GameObject.GetComponent<TextGraphic>()!.Text).ToList();

    /// <summary>
    /// Counts starts only, so the end of a sound is not taken for another playing.
    /// </summary>
    static int CapSounds() => AudioSystem.Recorder.For(AudioEvents.SfxPrefix + "multiplikator 2.0").Count(r => r.Kind == AudioRecordKind.Start);

    [Fact]
    public void A_step_label_reads_the_gain_in_whole_percent_for_every_multiplier_on_the_way_to_the_highest_cap()
    {
        // The plain formula that StepLabel has to match, in the invariant culture so that the
        // machine's settings play no part. For example 3.33 gives "+233%", and 0.5 gives "+-50%",
        // sign and all.
        static string Formatted(float m) => "+" + ((m - 1f) * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%";
        // Climbed by tenths as play does it (the sums carry float error), and beyond either end.
        for (float m = 1f; m <= 6.05f; m += 0.1f) Assert.Equal(Formatted(m), BulletCollision.StepLabel(m));
        foreach (float m in new[] { 1.04f, 3.33f, 7.5f, 0.5f }) Assert.Equal(Formatted(m), BulletCollision.StepLabel(m));
    }

    /// <summary>
    /// A step is a tenth of the factor. With factor 2 the climb starts at 2: the first step gives
    /// 2.2, shown as "+120%", the ninth 3.8, shown as "+280%", and the tenth reaches the cap of 4.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, "+10%", "+90%")]
    [InlineData(2, 4f, "+120%", "+280%")]
    [InlineData(3, 6f, "+230%", "+470%")]
    public void Ten_steps_climb_to_the_cap_of_the_points_factor_the_last_reads_max_and_a_miss_returns_to_the_factor(int factor, float cap, string first, string ninth)
    {
        var host = HitFixture.Level();
        GM.Instance.setTolvaPunkte(factor);
        GM.Instance.setMultiplikator(1);
        var spear = HitFixture.Spear(host, Vector3.Zero);
        for (int i = 0; i < 10; i++) spear.ChangeMultiplier(1, "150");
        Assert.Equal(cap, GM.Instance.getMultiplikator(), 3);
        // Every head shot at the cap plays the cap's sound again and steps no further.
        int capSounds = CapSounds();
        spear.ChangeMultiplier(1, "150");
        Assert.Equal(capSounds + 1, CapSounds());
        Assert.Equal(cap, GM.Instance.getMultiplikator(), 3);
        var labels = Labels();
        // Eleven steps were asked for, but the one at the cap adds no label.
        Assert.Equal(10, labels.Count);
        Assert.Equal(first, labels[0]);
        Assert.Equal(ninth, labels[8]);
        Assert.Equal("max", labels[9]);

        spear.ChangeMultiplier(0, "miss");
        Assert.Equal(factor, GM.Instance.getMultiplikator());
        Assert.Equal(10, Labels().Count);
    }

    [Fact]
    public void Only_a_step_case_moves_it_up_and_only_a_miss_resets_it()
    {
        var host = HitFixture.Level();
        var spear = HitFixture.Spear(host, Vector3.Zero);
        spear.ChangeMultiplier(0, "100");
        spear.ChangeMultiplier(0, "300");
        Assert.Equal(1f, GM.Instance.getMultiplikator());
        spear.ChangeMultiplier(1, "300");
        spear.ChangeMultiplier(0, "0");
        Assert.Equal(1.1f, GM.Instance.getMultiplikator());
        Assert.Equal("+10%", HUD.Instance!.multi!.Text);
        spear.ChangeMultiplier(0, "miss");
        Assert.Equal(1f, GM.Instance.getMultiplikator());
    }

    [Fact]
    public void A_copy_spears_head_shot_neither_steps_nor_its_miss_resets()
    {
        var host = HitFixture.Level();
        var zombie = Enemies.EnemyFixture.Make<WurstZombie>("WurstZombie");
        host.RunFrame();
        var head = HitFixture.Part(zombie, "HeadCollider");
        var copy = HitFixture.Spear(host, head.Transform.Position, clone: true);
        HitFixture.Hit(host, copy, head);
        Assert.True(zombie.isDead);
        Assert.Equal(1f, GM.Instance.getMultiplikator());
        // The copy still kills and pays, at the unmoved multiplier: 150 x 1 = 150.
        Assert.Equal(150, HitFixture.Score);
    }

    /// <summary>
    /// 25 x 1.1 = 27.5 separates the two: 27 is booked and 28 shown. The 1.3 row guards precision:
    /// 1.3f lies just below 1.3, so truncating a product taken in double would book 194 instead of
    /// 195.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 25f, 27, "28")]
    [InlineData(1.3f, 150f, 195, "195")]
    [InlineData(1.1f, 150f, 165, "165")]
    public void The_score_takes_the_truncated_product_and_the_popup_the_rounded_one(float m, float baseScore, int booked, string shown)
    {
        HitFixture.Level();
        GM.Instance.multiplikator = m;
        HUD.Instance!.ShowEnemyScore(Vector3.Zero, baseScore, "");
        Assert.Equal(booked, HitFixture.Score);
        var popup = Assert.Single(HUD.Instance.Transform.FindChild("ScoreContainer")!.Children);
        Assert.Equal(shown, popup.GameObject.GetComponent<TextGraphic>()!.Text);
    }
}
