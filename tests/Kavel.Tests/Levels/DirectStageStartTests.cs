/*
 * Starts levels directly at a requested stage and parses the option that asks for one. The request
 * is a static value that the level start uses up, so it must be set before LoadScene and is null
 * afterwards.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

public class DirectStageStartTests
{
    /// <summary>
    /// Stage 9 of level 1.1 falls back to stage 1 and logs an error; the other two cases must not
    /// log it.
    /// </summary>
    [Theory]
    [InlineData("2.1", 3, 3)]
    [InlineData("6.3", 4, 4)]
    [InlineData("1.1", 9, 1)]
    public void A_level_started_at_a_stage_begins_there_once_and_a_stage_it_lacks_is_refused(string level, int requested, int begins)
    {
        var host = GameFixture.Start();
        DirectLevelStart.RequestedStage = requested;
        Assert.True(host.LoadScene(SceneCatalogue.LevelScene(level)));
        host.RunFrame();
        Assert.Equal(begins, GM.Current!.stageId);
        Assert.Equal(LevelLayout.All[level].CameraAnchor(begins).X, Camera.Main!.Transform.Position.X, 1f);
        Assert.Null(DirectLevelStart.RequestedStage);
        Assert.Equal(requested != begins, GameFixture.Logged($"has no stage {requested}", LogLevel.Error));
    }

    [Theory]
    [InlineData(new[] { "--scene", "Level_2.1", "--stage", "3" }, true, 3)]
    [InlineData(new[] { "--stage=0" }, false, null)]
    [InlineData(new[] { "--stage", "two" }, false, null)]
    public void The_stage_option_takes_a_stage_number(string[] args, bool ok, int? stage)
    {
        Assert.Equal(ok, Program.Options.TryParse(args, out var options, out var problem));
        // Options are read on success alone; a refusal must name the option in its problem text.
        if (ok) Assert.Equal(stage, options.Stage);
        else Assert.Contains("--stage", problem);
    }
}
