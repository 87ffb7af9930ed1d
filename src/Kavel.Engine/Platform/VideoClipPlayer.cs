namespace Kavel.Engine;

/// <summary>
/// Plays a video clip, addressed by a path under the streaming-data folder (or a full path in it). This
/// is a stand-in for real decoding: a clip plays for its length in real time and then reports that it
/// finished. The length comes from a sidecar file beside the clip, "clip.mp4.json" holding
/// <c>{ "duration": 4.5, "frameRate": 25 }</c>, or is <see cref="DefaultClipSeconds"/> for a clip without
/// one. A clip that does not exist plays nothing (logged). The window host draws the playing players
/// from <see cref="Instances"/> (clip name, time, full screen or not).
/// <para>
/// The full-screen trailer player is one of these with <see cref="PlayWhileOn"/> set: switching the
/// component on plays, switching it off stops; <see cref="Unload"/>, <see cref="Reload"/> and
/// <see cref="SeekToFrame"/>(0) rewind it for the next showing.
/// </para>
/// </summary>
public sealed class VideoClipPlayer : Behaviour
{
    public const float DefaultClipSeconds = 3f;
    public const float DefaultFrameRate = 30f;
    /// <summary>The longest clip a sidecar may give: an hour; a longer one (a slip of the pen, 1e30) would never end.</summary>
    public const float MaxClipSeconds = 3600f;
    /// <summary>The highest frame rate a sidecar may give.</summary>
    public const float MaxFrameRate = 240f;

    static readonly List<VideoClipPlayer> instances = new();

    string url = "";

    /// <summary>Switching the component on starts the clip; switching it off stops it.</summary>
    public bool PlayWhileOn;

    /// <summary>Start again from the beginning at the end, instead of finishing.</summary>
    public bool IsLooping;

    /// <summary>Drawn over the whole screen (the trailer) rather than in its panel.</summary>
    public bool FullScreen;

    /// <summary>Raised when a clip that does not loop reaches its end.</summary>
    [NotCopied] public Action<VideoClipPlayer>? Finished;

    /// <summary>The switched-on players of the loaded scenes, for the window host to draw.</summary>
    public static IReadOnlyList<VideoClipPlayer> Instances => instances;

    /// <summary>The clip's path as set: relative to <see cref="DataFolder.StreamingDataPath"/>, or a full path.</summary>
    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            if (value == url) return;
            Unload();
            url = value;
        }
    }

    /// <summary>The clip's file, resolved against the streaming-data folder; "" without a clip.</summary>
    public string ClipPath => url.Length == 0 ? "" : Path.IsPathRooted(url) ? url : Path.Combine(DataFolder.StreamingDataPath, url);

    /// <summary>The clip's file name, what the window host writes on its panel.</summary>
    public string ClipName => Path.GetFileName(url);

    public bool IsLoaded { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsFinished { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    /// <summary>The clip's length in seconds; 0 while none is loaded.</summary>
    public double Length { get; private set; }

    public float FrameRate { get; private set; } = DefaultFrameRate;

    public long Frame => (long)Math.Floor(Time * FrameRate + 1e-9);

    public long FrameCount => (long)Math.Floor(Length * FrameRate + 1e-9);

    /// <summary>Plays from where the clip stands (from the start after it finished). A missing clip plays nothing.</summary>
    public void Play()
    {
        if (!IsLoaded && !Load()) return;
        if (IsFinished)
        {
            Time = 0;
            IsFinished = false;
        }
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsFinished = false;
        Time = 0;
    }

    /// <summary>Drops the clip; the next play or <see cref="Reload"/> reads it again.</summary>
    public void Unload()
    {
        Stop();
        IsLoaded = false;
        Length = 0;
        FrameRate = DefaultFrameRate;
    }

    /// <summary>Reads the clip again (stopped, at the start).</summary>
    public void Reload()
    {
        Unload();
        Load();
    }

    public void SeekToFrame(long frame)
    {
        if (!IsLoaded) return;
        Time = Math.Clamp(frame / (double)FrameRate, 0, Length);
        IsFinished = false;
    }

    bool Load()
    {
        if (url.Length == 0)
        {
            Log.Warning($"Video player on {GameObject.Name}: no clip set");
            return false;
        }
        var path = ClipPath;
        if (!InStreamingData(path))
        {
            Log.Error($"Video clip refused: {url} lies outside the streaming data ({DataFolder.StreamingDataPath})");
            return false;
        }
        if (!File.Exists(path))
        {
            Log.Warning($"Video clip not found: {path}");
            return false;
        }
        Length = DefaultClipSeconds;
        FrameRate = DefaultFrameRate;
        ReadSidecar(path + ".json");
        IsLoaded = true;
        Time = 0;
        return true;
    }

    /// <summary>The clip's file is inside the streaming-data folder: a ".." or another root in its address cannot read elsewhere.</summary>
    static bool InStreamingData(string path)
    {
        try
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataFolder.StreamingDataPath)) + Path.DirectorySeparatorChar;
            return Path.GetFullPath(path).StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    void ReadSidecar(string sidecar)
    {
        if (!File.Exists(sidecar)) return;
        string text;
        try { text = File.ReadAllText(sidecar); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Video clip sidecar {sidecar} unreadable ({e.Message}); playing {DefaultClipSeconds} s");
            return;
        }
        var info = JsonTree.Parse(text, sidecar);
        float duration = info.GetFloat("duration");
        if (!info.IsObject || !(duration > 0) || !float.IsFinite(duration))
        {
            Log.Warning($"Video clip sidecar {sidecar} gives no positive \"duration\"; playing {DefaultClipSeconds} s");
            return;
        }
        if (duration > MaxClipSeconds)
        {
            Log.Error($"Video clip sidecar {sidecar} gives a \"duration\" of {duration} s, more than {MaxClipSeconds} s; playing {DefaultClipSeconds} s");
            return;
        }
        Length = duration;
        float rate = info.GetFloat("frameRate");
        if (rate > 0 && rate <= MaxFrameRate) FrameRate = rate;
        else if (info.Has("frameRate")) Log.Error($"Video clip sidecar {sidecar} gives a \"frameRate\" of {rate}, not above 0 and up to {MaxFrameRate}; playing {DefaultFrameRate}");
    }

    protected override void OnEnable()
    {
        if (!instances.Contains(this)) instances.Add(this);
        if (PlayWhileOn) Play();
    }

    protected override void OnDisable()
    {
        instances.Remove(this);
        if (PlayWhileOn) IsPlaying = false;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        // Clips run in real time: pausing the game does not pause a trailer.
        Time += Engine.Time.UnscaledDeltaTime;
        if (Time < Length) return;
        if (IsLooping && Length > 0)
        {
            Time %= Length;
            return;
        }
        Time = Length;
        IsPlaying = false;
        IsFinished = true;
        Log.Info($"Video clip finished: {ClipName}");
        if (Finished is null) return;
        try { Finished(this); }
        catch (Exception e) { Log.Error($"Video clip finished handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    internal static void Reset() => instances.Clear();
}
