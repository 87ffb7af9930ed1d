using System.Globalization;
using Kavel.Engine;
using Kavel.Game;

// The game, headless, as the kill test runs it in a child process: level 1.1 started directly, which
// reads the slots from the data folder (migrating a legacy slot file when the cloud has none) and takes
// up slot 1; then the level is finished over and over, each time through the real end screen, which
// saves the statistics, the slot with its cloud save and the achievements. Each step that has returned
// is said on standard output, so the test knows what a kill must not lose.
//
//   Kavel.KillTarget DATA-FOLDER ROUNDS

if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int rounds))
{
    Console.Error.WriteLine("usage: Kavel.KillTarget DATA-FOLDER ROUNDS");
    return 2;
}

var host = new HeadlessHost(seed: 1, dataFolder: args[0]);
GameSetup.ResetClassValues();
GameSetup.Register();
string scene = SceneCatalogue.LevelScene("1.1");

Say("start");
if (!host.LoadScene(scene)) return 1;
host.RunFrame();
var slot = SavedData.Current!.slotFields;
Say($"ready {slot.moneyScore} {slot.name}");

for (int round = 1; round <= rounds; round++)
{
    if (round > 1)
    {
        // A level played again: the scene loads anew, the level services carry on.
        if (!host.LoadScene(scene)) return 1;
        host.RunFrame();
    }
    GM.Current!.levelScore = 100;
    var menu = GameObject.Find("EndMenu")?.GetComponent<EndMenu>();
    if (menu is null) return 1;
    menu.Enabled = true;
    host.RunFrame();
    Say($"saved {SavedData.Current!.slotFields.moneyScore} {Stats.zol}");
}
return 0;

static void Say(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
}
