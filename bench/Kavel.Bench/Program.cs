using BenchmarkDotNet.Running;
using Kavel.Bench;

// "level" (optionally with a level id: "level 2.1", and a stage to start at: "level 6.3@6"), "powers", "throw", "enemies", "crowd", "bossframe" (a boss level's busiest frames) and "window" are whole runs with their own report; everything else is BenchmarkDotNet's.
switch (args.FirstOrDefault())
{
    case "level": return LevelRun.Report(args.Skip(1).FirstOrDefault() ?? LevelRun.DefaultLevel);
    case "powers": PowerUseRun.Report(); break;
    case "throw": ThrowRun.Report(); break;
    case "enemies": EnemyFirstFrameRun.Report(); break;
    case "crowd": LevelFrameBench.CrowdReport(args.Skip(1).Select(int.Parse).ToArray()); break;
    case "window": return WindowRun.Report(args.Skip(1).ToArray());
    case "bossframe": return Kavel.Game.Bench.BossFrameRun.Report(args.Skip(1).FirstOrDefault() ?? "5.2");
    default: BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); break;
}
return 0;
