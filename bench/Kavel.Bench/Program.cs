using BenchmarkDotNet.Running;
using Kavel.Bench;

// "level", "powers", "throw", "enemies" and "window" are whole runs with their own report; everything else is BenchmarkDotNet's.
switch (args.FirstOrDefault())
{
    case "level": LevelRun.Report(); break;
    case "powers": PowerUseRun.Report(); break;
    case "throw": ThrowRun.Report(); break;
    case "enemies": EnemyFirstFrameRun.Report(); break;
    case "window": return WindowRun.Report(args.Skip(1).ToArray());
    default: BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); break;
}
return 0;
