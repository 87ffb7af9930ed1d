using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Where the level run's steady play allocates: reads a trace made by ./trace-level and prints the bytes
// by type and by the game's calls that made them. Only the allocations between the level run's marks
// (frame 300 to the end screen of its second, warm run) count.
//
//   alloc-trace TRACE.nettrace [--depth N] [--top N] [--skip TEXT,TEXT]
//
// --skip leaves out the stacks that contain any of the texts (parts already understood).

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: alloc-trace TRACE.nettrace [--depth N] [--top N] [--skip TEXT,TEXT]");
    return 1;
}
string path = args[0];
int depth = 40, top = 60;
string[] skip = [];
for (int i = 1; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--depth": depth = int.Parse(args[i + 1]); break;
        case "--top": top = int.Parse(args[i + 1]); break;
        case "--skip": skip = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 1;
    }
}

using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(path));
var typeNames = new Dictionary<ulong, string>();
var byType = new Dictionary<string, long>();
var byCaller = new Dictionary<string, long>();
long total = 0;
int marks = 0;
bool inside = false;

foreach (var ev in log.Events)
{
    if (ev is GCBulkTypeTraceData types)
    {
        for (int i = 0; i < types.Count; i++) typeNames[types.Values(i).TypeID] = types.Values(i).TypeName;
        continue;
    }
    if (ev is not GCSampledObjectAllocationTraceData sample) continue;
    string type = typeNames.TryGetValue(sample.TypeID, out var name) ? name : "type " + sample.TypeID;
    // The level run marks its steady stretch with two arrays of its own types; the second run's counts.
    if (type.Contains("SteadyMarkBegin")) { inside = ++marks == 2; continue; }
    if (type.Contains("SteadyMarkEnd")) { inside = false; continue; }
    if (!inside) continue;

    var frames = new List<string>();
    for (var f = ev.CallStack(); f is not null && frames.Count < depth; f = f.Caller)
        if (f.CodeAddress.FullMethodName is { Length: > 0 } method) frames.Add(method);
    if (skip.Any(s => frames.Any(f => f.Contains(s, StringComparison.Ordinal)))) continue;

    long bytes = (long)sample.TotalSizeForTypeSample;
    total += bytes;
    byType[type] = byType.GetValueOrDefault(type) + bytes;
    // The game's own frames tell where it came from; the engine's alone when the game has none.
    var game = frames.Where(f => f.StartsWith("Kavel.Game.", StringComparison.Ordinal) && !f.Contains("ScriptedPlayer")).Take(3).ToList();
    if (game.Count == 0) game = frames.Take(3).ToList();
    string key = $"{Short(type, 45)} @ {string.Join(" < ", game.Select(g => Short(g.Split('(')[0].Replace("Kavel.Game.", ""), 70)))}";
    byCaller[key] = byCaller.GetValueOrDefault(key) + bytes;
}

if (marks < 2) Console.Error.WriteLine("The trace holds no steady stretch of a warm run (was it made with LEVEL_MARK=1 and the level run?)");
Console.WriteLine($"{total:N0} B in the steady stretch");
Console.WriteLine("-- by type");
foreach (var (k, v) in byType.OrderByDescending(x => x.Value).Take(top)) Console.WriteLine($"{v,12:N0}  {k}");
Console.WriteLine("-- by caller");
foreach (var (k, v) in byCaller.OrderByDescending(x => x.Value).Take(top)) Console.WriteLine($"{v,12:N0}  {k}");
return 0;

static string Short(string s, int n) => s.Length <= n ? s : s[..n];
