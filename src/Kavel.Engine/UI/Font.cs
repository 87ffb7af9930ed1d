using System.Buffers.Binary;

namespace Kavel.Engine;

/// <summary>
/// A typeface for texts, loaded by resource path ("FontAssets/DejaVuSans") or through <see cref="Fonts"/>.
/// It knows its files (a regular face and, optionally, a bold one for &lt;b&gt; markup) and their
/// metrics, so texts are laid out the same headless and in the window. Metrics are in em (multiply by
/// the font size): advances come from the file's horizontal metrics, without kerning, and an estimate
/// stands in when a file cannot be read. One shared instance per name for the run.
/// </summary>
public sealed class Font : DataAsset
{
    readonly string regularFile;
    readonly string? boldFile;
    FontFace? regular, bold;

    internal Font(string name, string regularFile, string? boldFile)
    {
        Name = name;
        this.regularFile = regularFile;
        this.boldFile = boldFile;
    }

    // The window asks for the file of every glyph it draws: the full paths are made once per fonts folder.
    string? filePath, boldFilePath, resolvedIn;

    void ResolvePaths()
    {
        var folder = Fonts.Folder;
        if (ReferenceEquals(resolvedIn, folder)) return;
        filePath = Fonts.Resolve(regularFile);
        boldFilePath = boldFile is null ? null : Fonts.Resolve(boldFile);
        resolvedIn = folder;
    }

    /// <summary>The regular face's file, as a full path.</summary>
    public string FilePath
    {
        get
        {
            ResolvePaths();
            return filePath!;
        }
    }

    /// <summary>The bold face's file, or null when bold text is drawn from the regular face.</summary>
    public string? BoldFilePath
    {
        get
        {
            ResolvePaths();
            return boldFilePath;
        }
    }

    internal FontFace Regular => regular ??= FontFace.Get(FilePath);

    /// <summary>The bold face; the regular one when the font has none (bold is then drawn thicker).</summary>
    internal FontFace Bold => bold ??= BoldFilePath is { } path ? FontFace.Get(path) : Regular;

    public bool HasBoldFace => boldFile is not null && !Bold.Estimated;

    /// <summary>False when the metrics are an estimate because the file could not be read.</summary>
    public bool MetricsFromFile => !Regular.Estimated;

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascent => Regular.Ascent;

    /// <summary>Depth below the baseline, in em (positive).</summary>
    public float Descent => Regular.Descent;

    /// <summary>Baseline to baseline, in em.</summary>
    public float LineHeight => Regular.LineHeight;

    /// <summary>How far the pen moves after <paramref name="c"/>, in em.</summary>
    public float GetAdvance(char c, bool bold = false) => (bold ? Bold : Regular).Advance(c);

    /// <summary>True when the regular face has a glyph for the character.</summary>
    public bool HasCharacter(char c) => Regular.HasGlyph(c);

    public override string ToString() => Name;
}

/// <summary>
/// The game's fonts by name. A name maps to font files in <see cref="Folder"/> (relative names) or
/// anywhere (full paths); each registered name is also the resource "FontAssets/&lt;name&gt;". DejaVu
/// Sans (Latin and Cyrillic) is the default and always registered. An unknown name is logged once
/// per run and the default font is used.
/// </summary>
public static class Fonts
{
    public const string ResourcePrefix = "FontAssets/";
    public const string DefaultName = "DejaVuSans";

    static readonly Dictionary<string, (string Regular, string? Bold)> registry = new(StringComparer.Ordinal)
    {
        [DefaultName] = ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ["DejaVuSans-Bold"] = ("DejaVuSans-Bold.ttf", null),
    };

    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Where relative font file names are looked for ("Content/Fonts" beside the executable).</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    /// <summary>Maps <paramref name="name"/> to its files; bold markup uses <paramref name="boldFile"/> when given.</summary>
    public static void Register(string name, string regularFile, string? boldFile = null)
    {
        name = StripPrefix(name);
        registry[name] = (regularFile, boldFile);
        Resources.RegisterAsset(ResourcePrefix + name, Factory(name));
    }

    public static bool IsRegistered(string nameOrPath) => registry.ContainsKey(StripPrefix(nameOrPath));

    /// <summary>The default font (DejaVu Sans).</summary>
    public static Font Default => Load(DefaultName);

    /// <summary>The font of that name or resource path; an unknown one is logged once and gives the default.</summary>
    public static Font Get(string? nameOrPath)
    {
        string name = StripPrefix(nameOrPath ?? "");
        if (!registry.ContainsKey(name))
        {
            if (reported.Add(name)) Log.Error($"Font '{name}' is not known; {DefaultName} is used instead");
            name = DefaultName;
        }
        return Load(name);
    }

    static Font Load(string name)
    {
        string path = PathOf(name);
        // A full engine reset drops asset registrations; fonts put theirs back on first use.
        if (!Resources.Exists(path)) Resources.RegisterAsset(path, Factory(name));
        return Resources.Load<Font>(path)!;
    }

    // A text without its own font asks for the default's on its first layout: the path is named once.
    static readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);

    static string PathOf(string name)
    {
        lock (paths)
        {
            if (!paths.TryGetValue(name, out var path)) paths[name] = path = ResourcePrefix + name;
            return path;
        }
    }

    /// <summary>Registers the resource of a known font's path ("FontAssets/&lt;name&gt;"); false for any other path.</summary>
    internal static bool RegisterResource(string path)
    {
        if (!path.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !registry.ContainsKey(path[ResourcePrefix.Length..])) return false;
        Resources.RegisterAsset(path, Factory(path[ResourcePrefix.Length..]));
        return true;
    }

    static Func<DataAsset> Factory(string name) => () =>
    {
        var (regular, bold) = registry.TryGetValue(name, out var files) ? files : registry[DefaultName];
        return new Font(name, regular, bold);
    };

    static string StripPrefix(string nameOrPath) =>
        nameOrPath.StartsWith(ResourcePrefix, StringComparison.Ordinal) ? nameOrPath[ResourcePrefix.Length..] : nameOrPath;

    internal static string Resolve(string file) => Path.IsPathRooted(file) ? file : Path.GetFullPath(Path.Combine(Folder, file));

    /// <summary>A new run logs unknown names afresh; registrations and read files stay.</summary>
    internal static void Reset() => reported.Clear();
}

/// <summary>
/// The metrics of one font file: ascent, descent, line gap and advance per character of the Basic
/// Multilingual Plane, read from the 'head', 'hhea', 'hmtx' and 'cmap' tables. Read once per file for
/// the process (file data does not change). A file that is missing or unreadable is logged once and
/// measured by an estimate instead.
/// </summary>
internal sealed class FontFace
{
    static readonly Dictionary<string, FontFace> cache = new(StringComparer.Ordinal);

    // Advance per UTF-16 unit in font units; glyph 0 (the "missing" box) where the font has none.
    readonly ushort[] advance;
    readonly ulong[] present;
    readonly float perUnit;

    public readonly float Ascent, Descent, LineHeight;
    public readonly bool Estimated;
    public readonly int UnitsPerEm;
    /// <summary>The file's ascender and descender in font units (raylib sizes fonts by their sum).</summary>
    public readonly int HheaAscender, HheaDescender;

    FontFace(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advance, ulong[] present, bool estimated)
    {
        UnitsPerEm = unitsPerEm;
        HheaAscender = ascender;
        HheaDescender = descender;
        perUnit = 1f / unitsPerEm;
        Ascent = ascender * perUnit;
        Descent = -descender * perUnit;
        LineHeight = (ascender - descender + lineGap) * perUnit;
        this.advance = advance;
        this.present = present;
        Estimated = estimated;
    }

    public float Advance(char c) => advance[c] * perUnit;

    public bool HasGlyph(char c) => (present[c >> 6] & (1UL << (c & 63))) != 0;

    /// <summary>Every character from <paramref name="from"/> on that the file maps, in order.</summary>
    public List<int> MappedFrom(int from)
    {
        var list = new List<int>();
        for (int c = Math.Max(0, from); c <= 0xFFFF; c++)
            if (HasGlyph((char)c)) list.Add(c);
        return list;
    }

    public static FontFace Get(string path)
    {
        lock (cache)
        {
            if (cache.TryGetValue(path, out var face)) return face;
            try
            {
                face = Parse(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
            {
                string why = e is FileNotFoundException or DirectoryNotFoundException ? "not found" : e.Message;
                Log.Warning($"Font file '{path}' could not be read ({why}); its text is measured by estimate");
                face = Estimate();
            }
            cache[path] = face;
            return face;
        }
    }

    /// <summary>Reads the metrics from TrueType or OpenType data.</summary>
    internal static FontFace Parse(ReadOnlySpan<byte> data)
    {
        int tables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[record..]);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // 'head'
                case 0x68686561: hhea = offset; break; // 'hhea'
                case 0x686D7478: hmtx = offset; break; // 'hmtx'
                case 0x636D6170: cmap = offset; break; // 'cmap'
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new FormatException("a metrics table is missing");

        int unitsPerEm = U16(data, head + 18);
        if (unitsPerEm is < 16 or > 16384) throw new FormatException($"units per em {unitsPerEm}");
        int ascender = I16(data, hhea + 4), descender = I16(data, hhea + 6), lineGap = I16(data, hhea + 8);
        int metrics = U16(data, hhea + 34);
        if (metrics == 0) throw new FormatException("no horizontal metrics");

        var advance = new ushort[65536];
        var present = new ulong[1024];
        int missing = U16(data, hmtx);
        Array.Fill(advance, (ushort)missing);

        int sub = FindBmpSubtable(data, cmap);
        if (sub < 0) throw new FormatException("no Unicode character map");
        if (U16(data, sub) == 4) ReadFormat4(data, sub, hmtx, metrics, advance, present);
        else ReadFormat12(data, sub, hmtx, metrics, advance, present);
        return new FontFace(unitsPerEm, ascender, descender, lineGap, advance, present, estimated: false);
    }

    static int FindBmpSubtable(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int r = cmap + 4 + i * 8;
            int platform = U16(data, r), encoding = U16(data, r + 2);
            int offset = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[(r + 4)..]));
            int format = U16(data, offset);
            int rank = (platform, encoding, format) switch
            {
                (3, 1, 4) => 0,
                (0, _, 4) => 1,
                (3, 10, 12) => 2,
                (0, _, 12) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { bestRank = rank; best = offset; }
        }
        return best;
    }

    static void ReadFormat4(ReadOnlySpan<byte> data, int sub, int hmtx, int metrics, ushort[] advance, ulong[] present)
    {
        int segments = U16(data, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = U16(data, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(data, rangeAt);
            for (int c = start; c <= end && c <= 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) Set(data, hmtx, metrics, advance, present, c, glyph);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> data, int sub, int hmtx, int metrics, ushort[] advance, ulong[] present)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(data[(sub + 12)..]);
        for (long g = 0; g < groups; g++)
        {
            int at = sub + 16 + (int)g * 12;
            long start = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            long end = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 4)..]);
            long glyph = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8)..]);
            for (long c = start; c <= end && c <= 0xFFFF; c++)
                Set(data, hmtx, metrics, advance, present, (int)c, (int)(glyph + c - start));
        }
    }

    static void Set(ReadOnlySpan<byte> data, int hmtx, int metrics, ushort[] advance, ulong[] present, int c, int glyph)
    {
        // Glyphs past the metrics count share the last advance (monospaced tails).
        advance[c] = (ushort)U16(data, hmtx + Math.Min(glyph, metrics - 1) * 4);
        present[c >> 6] |= 1UL << (c & 63);
    }

    /// <summary>
    /// Metrics of a typical sans face, for when no file can be read: narrow punctuation and letters,
    /// wide capitals and m/w, a line of 1.16 em.
    /// </summary>
    internal static FontFace Estimate()
    {
        const int em = 1000;
        var advance = new ushort[65536];
        var present = new ulong[1024];
        for (int c = 0; c < 65536; c++)
        {
            char ch = (char)c;
            float w = ch switch
            {
                ' ' or '\u00A0' => 0.32f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
                'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
                _ when char.IsUpper(ch) => 0.7f,
                _ when char.IsControl(ch) => 0f,
                _ => 0.58f,
            };
            advance[c] = (ushort)(w * em);
            if (!char.IsControl(ch)) present[c >> 6] |= 1UL << (c & 63);
        }
        return new FontFace(em, 928, -236, 0, advance, present, estimated: true);
    }

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    static int I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}
