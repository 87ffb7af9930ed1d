using Kavel.Engine;

namespace Kavel.Game.Tests.EndLevel;

/// <summary>
/// A level started directly (so it plays in slot 1, made fresh for the run) whose records the test fills
/// before it opens the end screen, as the HUD does at the level's end.
/// </summary>
sealed class EndScreen
{
    public HeadlessHost Host { get; }
    public AM Am { get; }
    public GM Gm { get; }
    public SlotFields Slot => SavedData.Current!.slotFields;

    public EndScreen(string level = "1.1", bool tutorial = false)
    {
        Host = GameFixture.Start(SceneCatalogue.LevelScene(level), tutorial);
        Host.RunFrame();
        Am = AM.Instance!;
        Gm = GM.Current!;
    }

    public void Hit(string collider = "HeadCollider", bool killed = true, float multiplier = 1f, string score = "100") =>
        Am.hitData.Add(new HitData { collider = collider, killed = killed, multiplikator = multiplier, score = score, tag = "Enemy", stage = 1 });

    public void Miss() => Hit(collider: "", killed: false, score: "miss");

    public EndMenu Open()
    {
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        menu.Enabled = true;
        Host.RunFrame();
        return menu;
    }

    /// <summary>Slot 1 as the cloud file holds it now.</summary>
    public static SlotFields StoredSlot(int slot = 1)
    {
        CloudStore.Reload();
        string text = CloudStore.GetString("SaveJson" + slot, "").Replace('^', '"');
        Assert.True(SaveGame.TryParseStoredText(text, out var wrapper, out var problem), problem);
        return wrapper.slotFields;
    }

    public static int StoredInt(string name)
    {
        CloudStore.Reload();
        return CloudStore.GetInt(name, -1);
    }

    public static List<string> Unlocked() =>
        Log.Entries.Where(e => e.Message.StartsWith("Unlocked achievement: ", StringComparison.Ordinal))
            .Select(e => e.Message["Unlocked achievement: ".Length..]).ToList();
}

/// <summary>Takes a snapshot of the cloud file whenever a log line with the given text is written.</summary>
sealed class SnapshotAtLine(string text, Func<string> snapshot) : ILogSink
{
    public readonly List<string> taken = new();

    public void Write(in LogEntry entry)
    {
        if (entry.Message.Contains(text, StringComparison.Ordinal)) taken.Add(snapshot());
    }
}
