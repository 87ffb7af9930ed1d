using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The music service beside the sound service: one music event per scene and its parameters (the pause
/// muffle, the boss and battle layers, the two time-power filters), the beats of the levels whose scenery
/// pulses to the music, the credits music, and the named sound loops and voice lines that other code
/// starts and stops by name.
/// </summary>
public sealed class MusicManager : PersistentService<MusicManager>
{
    public const string MusicPrefix = "event:/MUSIC/";

    /// <summary>The music parameters every music event answers, 0 to 1.</summary>
    public static readonly string[] Parameters = ["Pause", "Boss", "Battle", "ZuperTime", "TolvaTrance"];

    /// <summary>How long a filter fades in or out, in real seconds (it runs through a pause or slow motion).</summary>
    public const float FilterFadeTime = 0.5f;

    /// <summary>What the audio system's timeline callback writes: the bar of the last beat and the name of the last marker.</summary>
    public sealed class TimelineInfo
    {
        int bar;
        string marker = "";

        public int currentMusicBar
        {
            get => Volatile.Read(ref bar);
            set => Volatile.Write(ref bar, value);
        }

        public string lastMarker
        {
            get => Volatile.Read(ref marker);
            set => Volatile.Write(ref marker, value);
        }
    }

    public bool duplicated;
    public AudioEventInstance? music;
    public float pauseFilterValue;
    public TimelineInfo? timelineInfo;
    public AudioEventCallback? beatCallback;
    public List<string> beatLevels = ["5.1", "5.2", "6.2"];
    /// <summary>The named loops and voice lines playing, by their sound name, oldest first.</summary>
    public List<(string name, AudioEventInstance instance)> loopingEvents = new();

    /// <summary>Which music each scene plays; "" plays none.</summary>
    public Dictionary<string, string> sceneMusic = new(StringComparer.Ordinal)
    {
        ["Level_1.1"] = "world 1", ["Level_1.2"] = "world 1",
        ["Level_2.1"] = "world 2", ["Level_2.2"] = "world 2",
        ["Level_3.1"] = "world 3", ["Level_3.2"] = "world 3",
        ["Level_4.1"] = "world 4", ["Level_4.2"] = "world 4",
        ["Level_5.1"] = "world 5", ["Level_5.2"] = "world 5",
        ["Level_6.1"] = "world 6", ["Level_6.2"] = "world 6", ["Level_6.3"] = "world 6",
        ["Map"] = "menu", ["Menu"] = "menu",
        ["Story"] = "story",
        ["Start"] = "",
    };

    int beats;

    /// <summary>Music beats counted since the run started; written only by the beat callback, never reset.</summary>
    public int beatCount => Volatile.Read(ref beats);

    protected override void OnDuplicate() => duplicated = true;

    protected override void OnDestroy()
    {
        if (duplicated) return;
        StopAllLoops();
        ReleaseMusic();
    }

    // ---- the scene's music --------------------------------------------------------------------

    /// <summary>Replaces the playing music with the loaded scene's; a scene outside the table is logged and plays none.</summary>
    public void SetMusic()
    {
        string scene = SceneManager.ActiveSceneName;
        if (!sceneMusic.TryGetValue(scene, out var name))
        {
            Log.Error($"No music for the scene '{scene}'");
            name = "";
        }
        ReleaseMusic();
        if (name.Length == 0) return;

        music = AudioSystem.CreateInstance(MusicPrefix + name);
        music.Volume = MusicVolume();
        if (scene.Split('_')[0] == "Level")
            foreach (var p in (ReadOnlySpan<string>)["Pause", "Boss", "ZuperTime", "TolvaTrance"]) music.SetParameter(p, 0f);
        if (name is "world 5" or "world 6" && beatLevels.Contains(Utils.CurrentLevel()))
        {
            timelineInfo = new TimelineInfo();
            music.UserData = timelineInfo;
            beatCallback ??= BeatEventCallback;
            music.SetCallback(beatCallback, AudioCallbackType.TimelineMarker | AudioCallbackType.TimelineBeat);
        }
        music.Start();
    }

    void ReleaseMusic()
    {
        if (music is null) return;
        music.Stop();
        music.Release();
        music = null;
    }

    static float MusicVolume() => (GM.Current?.musicVolume ?? AudioManager.DefaultVolume) / 100f;

    static float EffectsVolume() => (GM.Current?.sfxVolume ?? AudioManager.DefaultVolume) / 100f;

    /// <summary>
    /// The audio system's timeline callback, possibly on its own thread: it touches only the event's
    /// timeline record and the atomic beat counter.
    /// </summary>
    void BeatEventCallback(AudioEventInstance instance, in AudioTimelineEvent timeline)
    {
        if (instance.UserData is not TimelineInfo info) return;
        if (timeline.Type == AudioCallbackType.TimelineMarker) info.lastMarker = timeline.MarkerName;
        else if (timeline.Type == AudioCallbackType.TimelineBeat)
        {
            info.currentMusicBar = timeline.Bar;
            Interlocked.Increment(ref beats);
        }
    }

    public void ChangeMusicVolume()
    {
        if (music is not null) music.Volume = MusicVolume();
    }

    /// <summary>The trailer silences the music and the loops while it plays, and gives the player's volume back after.</summary>
    public void SetMusicVolumeDirect(float volume)
    {
        if (music is not null) music.Volume = volume;
        StopAllLoops();
    }

    public void TweenVolume(float volume)
    {
        if (music is not null) music.Volume = volume;
    }

    // ---- parameters ---------------------------------------------------------------------------

    /// <summary>The pause menu muffles the music while it is open: "in" on opening, anything else on resuming.</summary>
    public void PauseFilter(string direction) =>
        Fade("Pause", direction == "in" ? 0f : pauseFilterValue, direction == "in" ? 1f : 0f, v => pauseFilterValue = v);

    /// <summary>A boss stage begins: the boss layer comes in.</summary>
    public void BossTransition() => SetParameter("Boss", 1f);

    /// <summary>A boss starts its fight: the same boss layer.</summary>
    public void LevelStartBossTransition() => SetParameter("Boss", 1f);

    /// <summary>The final boss's last phase: the battle layer comes in.</summary>
    public void BattleTransition() => SetParameter("Battle", 1f);

    /// <summary>Slow motion slows and darkens the music while it runs.</summary>
    public void SuperHeissFilter(string direction) => FadeFilter("ZuperTime", direction);

    /// <summary>The points power brings in the trance layer while it runs.</summary>
    public void TolvaPunkteFilter(string direction) => FadeFilter("TolvaTrance", direction);

    void FadeFilter(string parameter, string direction)
    {
        float from = direction == "in" ? 0f : music?.GetParameter(parameter) ?? 0f, to = direction == "in" ? 1f : 0f;
        // One setter per filter, made once: the powers fade their filters in and out all through a level.
        if (!filterSetters.TryGetValue(parameter, out var set)) filterSetters[parameter] = set = FilterSetter(parameter);
        Tween.Value(this, from, to, FilterFadeTime, set).RealTime();
    }

    // Its own method, so that the closure is made only here and not on every fade.
    Action<float> FilterSetter(string parameter) => v => music?.SetParameter(parameter, v);

    [NotCopied] readonly Dictionary<string, Action<float>> filterSetters = new(StringComparer.Ordinal);

    void SetParameter(string parameter, float value) => music?.SetParameter(parameter, value);

    void Fade(string parameter, float from, float to, Action<float>? remember)
    {
        Tween.Value(this, from, to, FilterFadeTime, v =>
        {
            music?.SetParameter(parameter, v);
            remember?.Invoke(v);
        }).RealTime();
    }

    // ---- the credits --------------------------------------------------------------------------

    /// <summary>The story's music fades out, and after a silence the credits music fades in.</summary>
    public IEnumerator TweenCreditsMusic()
    {
        float baseVolume = MusicVolume();
        Tween.Value(this, baseVolume, 0f, 1f, TweenVolume);
        yield return WaitForSeconds.Of(1f);
        ReleaseMusic();
        yield return WaitForSeconds.Of(5.5f);
        music = AudioSystem.CreateInstance(MusicPrefix + "credits");
        music.Volume = 0f;
        music.Start();
        Tween.Value(this, 0f, baseVolume, 1f, TweenVolume);
    }

    // ---- named loops and voice lines ----------------------------------------------------------

    public void StartLoop(string eventName) => StartNamed(eventName, voice: false);

    public void StopLoop(string eventName) => StopNamed(eventName);

    public void StartVO(string eventName) => StartNamed(eventName, voice: true);

    public void StopVO(string eventName) => StopNamed(eventName);

    void StartNamed(string name, bool voice)
    {
        // Dropped once stopped and released, so the audio system may reuse it.
        var instance = AudioSystem.CreateReusableInstance(Utils.SoundPath(name, voice));
        instance.Volume = EffectsVolume();
        instance.Start();
        loopingEvents.Add((name, instance));
    }

    /// <summary>Stops the latest running loop or voice line of the name; none running, nothing happens.</summary>
    void StopNamed(string name)
    {
        for (int i = loopingEvents.Count - 1; i >= 0; i--)
        {
            if (loopingEvents[i].name != name) continue;
            var instance = loopingEvents[i].instance;
            loopingEvents.RemoveAt(i);
            instance.Stop();
            instance.Release();
            return;
        }
    }

    /// <summary>Stops and releases every named loop and voice line; at every scene load and with the trailer.</summary>
    public void StopAllLoops()
    {
        foreach (var (_, instance) in loopingEvents)
        {
            instance.Stop();
            instance.Release();
        }
        loopingEvents.Clear();
    }
}
