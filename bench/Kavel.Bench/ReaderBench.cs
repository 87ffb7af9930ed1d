/*
 * Times one parser per benchmark case, each on an input of about a million characters. Setup runs
 * once for each Kind and builds that case's input in text or bytes; the spawn table and the store
 * file are also put where their readers look for them. Read then picks the matching reader by the
 * same Kind and does nothing but read, so the cost of building stays out of the figures.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Game;

namespace Kavel.Bench;

/// <summary>
/// Every reader of stored or authored data on a 1 MB input of the kind that used to be slow for it
/// (a quoted CSV row, deep XML, texts full of escapes) or that is simply large. Each should stay well
/// under 100 ms.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ReaderBench
{
    const int Size = 1 << 20;

    /// <summary>
    /// A new value needs an entry in Params to run at all, an arm in Setup and one in Read; without
    /// the arms it falls to the defaults and measures an empty text giving null.
    /// </summary>
    public enum Input { CsvQuotedRow, SpawnTableQuotedRow, JsonEscapedTexts, JsonDeep, XmlRows, XmlDeep, StoreFile, SlotText, Objectives, LegacyLongText }

    [Params(Input.CsvQuotedRow, Input.SpawnTableQuotedRow, Input.JsonEscapedTexts, Input.JsonDeep, Input.XmlRows, Input.XmlDeep,
        Input.StoreFile, Input.SlotText, Input.Objectives, Input.LegacyLongText)]
    public Input Kind { get; set; }

    string text = "";
    byte[] bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        // Sizes are approximate: a JSON text is 24 characters plus a comma, so Size / 26 gives
        // 40,329 of them, about 1,008,000 characters.
        text = Kind switch
        {
            Input.CsvQuotedRow or Input.SpawnTableQuotedRow => "Enemy;Level;Stage;1\nDwarf;1.1;1;0;" + Repeat("\"a;b\";"),
            Input.JsonEscapedTexts => "[" + string.Join(",", Enumerable.Repeat("\"a\\u00e9\\\"b\\ud83d\\ude00\"", Size / 26)) + "]",
            Input.JsonDeep => new string('[', Size / 2) + new string(']', Size / 2),
            Input.XmlRows => "<Sheets><sheet>" + Repeat("<row key=\"k\"><eng>t &amp; u</eng></row>") + "</sheet></Sheets>",
            Input.XmlDeep => "<Sheets>" + Repeat("<a>") + "</Sheets>",
            Input.StoreFile => "{\"format\":1,\"values\":{\"SaveJson1\":{\"type\":\"string\",\"value\":\"" + new string('x', Size) + "\",\"written\":1}}}",
            Input.SlotText => JsonRecords.Write(new SavedDataSerialized(new SlotFields { slot = 1, name = new string('\u00e9', Size / 2) })),
            Input.Objectives => ObjectivesOfManyLevels(),
            _ => "",
        };
        if (Kind == Input.SpawnTableQuotedRow) Resources.RegisterText("CSVSpawns/bench", text);
        if (Kind == Input.LegacyLongText) bytes = LegacyFileWithText(Size);
        if (Kind == Input.StoreFile) File.WriteAllText(DataFolder.File(CloudStore.FileName), text);
    }

    /// <summary>The cloud store's file read again, as at every start.</summary>
    static string ReadStore()
    {
        CloudStore.Reload();
        return CloudStore.GetString("SaveJson1");
    }

    /// <summary>Levels "0.1", "1.1", ... each with nine sound goals, up to the size.</summary>
    static string ObjectivesOfManyLevels()
    {
        const string goals = "\"name\":\"L\",\"2\":\"Accuracy>80\",\"2+\":\"Misses<2\",\"2rq\":\"Time<300\",\"2rq+\":\"NoPowersAll\","
            + "\"3\":\"Accuracy>90\",\"3+\":\"Misses<1\",\"3rq\":\"Time<200\",\"3rq+\":\"Killed_Harpoon\"";
        var b = new StringBuilder("{");
        // The length is tested before each level is added, so the text passes Size by less than
        // one level.
        for (int i = 0; b.Length < Size; i++) b.Append('"').Append(i).Append(".1\":{").Append(goals).Append("},");
        // The empty "x" entry takes up the comma left after the last level, which keeps the JSON
        // valid.
        return b.Append("\"x\":{}}").ToString();
    }

    static string Repeat(string piece)
    {
        // The last piece may overshoot Size, by less than its own length, so this capacity is
        // never outgrown.
        var b = new StringBuilder(Size + piece.Length);
        while (b.Length < Size) b.Append(piece);
        return b.ToString();
    }

    /// <summary>A legacy record with one text member, in the binary object format.</summary>
    static byte[] LegacyFileWithText(int length)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);     // header, root 1
            w.Write((byte)12); w.Write(2); w.Write("Kavel");                         // library 2
            // The first 1 is the root id given in the header and the last 2 is the library's id
            // above, so each pair must change together.
            w.Write((byte)5); w.Write(1); w.Write("SlotFields"); w.Write(1); w.Write("name"); w.Write((byte)1); w.Write(2);
            w.Write((byte)6); w.Write(3); w.Write(new string('a', length));         // the text
            w.Write((byte)11);                                                     // end
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Returning the result lets BenchmarkDotNet consume it, so the parse can't be optimised away.
    /// The legacy case wraps bytes in a new stream each time because reading moves a stream's
    /// position.
    /// </summary>
    [Benchmark]
    public object? Read() => Kind switch
    {
        Input.CsvQuotedRow => CSVReader.Parse(text),
        Input.SpawnTableQuotedRow => NewSpawnManager.ReadSpawns("CSVSpawns/bench", "1.1"),
        Input.JsonEscapedTexts or Input.JsonDeep => JsonTree.Parse(text),
        Input.XmlRows or Input.XmlDeep => XmlData.Parse(text),
        Input.StoreFile => ReadStore(),
        Input.SlotText => SaveGame.TryParseStoredText(text, out var w, out _) ? w : null,
        Input.Objectives => AM.ParseObjectives(text, "bench"),
        Input.LegacyLongText => LegacyBinary.Read(new MemoryStream(bytes))?.GetString("name"),
        _ => null,
    };
}
