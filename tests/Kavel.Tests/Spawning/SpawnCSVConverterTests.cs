/*
 * Runs the converter component for one frame on a JSON spawn list and compares its text and its
 * output file with the expected lines of level, stage, name and delay.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Spawning;

public class SpawnCSVConverterTests
{
    /// <summary>
    /// The keys are out of order on purpose: 1.2 comes before 1.1, 2.1 has no stages, and 9.9 adds
    /// no line to the output.
    /// </summary>
    const string Json = """
        {
          "1.2": [ { "enemies": [ { "name": "Dwarf", "spawn": 2.5 } ] } ],
          "1.1": [
            { "enemies": [ { "name": "Pinguin", "spawn": 0 }, { "name": "Walrus", "spawn": 1.25 } ] },
            { "enemies": [ { "name": "Giant", "spawn": 4 } ] }
          ],
          "2.1": [],
          "9.9": [ { "enemies": [ { "name": "Nobody", "spawn": 1 } ] } ]
        }
        """;

    [Fact]
    public void Lines_follow_the_level_order_and_the_file_is_written_anew_each_run()
    {
        var host = GameFixture.Start("Map");
        // The stage is the block's position in its level's array, counted from 1: Giant is in the
        // second block of 1.1, hence "1.1,2,Giant,4".
        const string expected = "1.1,1,Pinguin,0\n1.1,1,Walrus,1.25\n1.1,2,Giant,4\n1.2,1,Dwarf,2.5\n";
        // Two runs in the same data folder: appending would leave the lines in the file twice.
        for (int run = 0; run < 2; run++)
        {
            var converter = new GameObject("Converter").AddComponent<SpawnCSVConverter>();
            converter.spawnSystemJSON = new TextAsset("spawns", Json);
            host.RunFrame();
            Assert.Equal(expected, converter.printString);
        }
        Assert.Equal(expected, File.ReadAllText(DataFolder.File(SpawnCSVConverter.OutputFileName)));
        Assert.True(GameFixture.Logged("spawn file saved"));
    }

    [Fact]
    public void A_bad_json_is_logged_and_writes_nothing()
    {
        var host = GameFixture.Start("Map");
        var converter = new GameObject("Converter").AddComponent<SpawnCSVConverter>();
        converter.spawnSystemJSON = new TextAsset("spawns", "{ not json");
        host.RunFrame();
        Assert.False(File.Exists(DataFolder.File(SpawnCSVConverter.OutputFileName)));
        Assert.True(GameFixture.Logged("Parsing the spawn JSON spawns failed", LogLevel.Error));
    }
}
