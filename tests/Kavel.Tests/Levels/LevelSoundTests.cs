/*
 * Runs level 1.1 to its logged end, one player frame at a time, counting camera shakes on the way,
 * then checks the sound requests, the shakes and the music.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>What a player hears and sees of the sound and the camera through a whole level.</summary>
public class LevelSoundTests
{
    [Fact]
    public void Level_1_1_played_through_asks_for_no_sound_the_table_lacks_and_shakes_on_its_hits_under_world_1()
    {
        var host = GameFixture.Start("Level_1.1");
        var player = new ScriptedPlayer(host);
        var cam = CameraScript.camS!;
        int shakes = 0;
        bool wasShaking = false;
        // The cap of 36,000 frames is ten minutes at 60 frames a second.
        for (int frame = 0; frame < 60 * 600 && !GameFixture.Logged("Level 1.1 ends"); frame++)
        {
            player.Frame();
            // Only the change from still to shaking counts, so a shake lasting many frames adds
            // one.
            if (cam.screenShakeOn && !wasShaking) shakes++;
            wasShaking = cam.screenShakeOn;
        }
        Assert.True(GameFixture.Logged("Level 1.1 ends"));
        Assert.Empty(AudioEvents.UnknownRequested);
        Assert.True(shakes >= AM.Instance!.TotalKills(), $"{shakes} shakes for {AM.Instance.TotalKills()} kills");
        Assert.Equal(1, AudioSystem.CountPlaying(MusicManager.MusicPrefix + "world 1"));
        // A single start, besides the single track playing, shows the music was not restarted on
        // the way.
        Assert.Equal(1, AudioSystem.Recorder.Count(AudioRecordKind.Start, MusicManager.MusicPrefix + "world 1"));
    }
}
