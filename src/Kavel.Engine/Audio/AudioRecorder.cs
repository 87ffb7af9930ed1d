namespace Kavel.Engine;

public enum AudioRecordKind { Create, Start, Stop, Release, Volume, Parameter, End, Free }

/// <summary>
/// One thing done to an instance: <see cref="Value"/> is the volume or the parameter's value;
/// <see cref="Silent"/> marks an instance of an unknown path.
/// </summary>
public readonly record struct AudioRecord(AudioRecordKind Kind, int Instance, string Path, string? Parameter, float Value, bool Silent, int Frame)
{
    public override string ToString() => Kind switch
    {
        AudioRecordKind.Volume => $"{Kind} #{Instance} {Path} = {Value:0.###}",
        AudioRecordKind.Parameter => $"{Kind} #{Instance} {Path} {Parameter} = {Value:0.###}",
        _ => $"{Kind} #{Instance} {Path}{(Silent ? " (silent)" : "")}",
    };
}

/// <summary>
/// Everything the game asked of the audio system in this run (creates, starts, stops, releases, volume
/// and parameter changes, natural ends and frees), in order, whatever the output. Tests read it; a
/// window run keeps the most recent 20,000.
/// </summary>
public sealed class AudioRecorder
{
    const int MaxKept = 20_000;
    // Room for all that is kept from the start, so recording never allocates in play.
    readonly List<AudioRecord> records = new(MaxKept);
    readonly Lock gate = new();

    public IReadOnlyList<AudioRecord> Records
    {
        get { lock (gate) return records.ToArray(); }
    }

    /// <summary>Records about one path, in order.</summary>
    public IReadOnlyList<AudioRecord> For(string path)
    {
        lock (gate) return records.Where(r => r.Path == path).ToArray();
    }

    public int Count(AudioRecordKind kind, string? path = null)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var r in records)
                if (r.Kind == kind && (path is null || r.Path == path)) n++;
            return n;
        }
    }

    public bool Contains(AudioRecordKind kind, string path) => Count(kind, path) > 0;

    /// <summary>The last value a parameter was given on any instance of the path; null when never set.</summary>
    public float? LastParameter(string path, string parameter)
    {
        lock (gate)
            for (int i = records.Count - 1; i >= 0; i--)
                if (records[i].Kind == AudioRecordKind.Parameter && records[i].Path == path && records[i].Parameter == parameter)
                    return records[i].Value;
        return null;
    }

    public void Clear()
    {
        lock (gate) records.Clear();
    }

    internal void Add(AudioRecordKind kind, AudioEventInstance instance, string? parameter, float value)
    {
        var record = new AudioRecord(kind, instance.Id, instance.Path, parameter, value, instance.IsSilent, Time.FrameCount);
        lock (gate)
        {
            if (records.Count >= MaxKept) records.RemoveRange(0, MaxKept / 4);
            records.Add(record);
        }
    }

    public override string ToString()
    {
        lock (gate) return string.Join("\n", records);
    }
}
