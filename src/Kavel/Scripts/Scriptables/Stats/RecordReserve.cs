namespace Kavel.Game;

/// <summary>
/// Records made ahead, when the level loads, so that recording a hit or a power use during play
/// allocates nothing. A record handed out is never taken back, since the level's lists, the slot's
/// resume point and the end screen may all still hold it; past the reserve, records are made as needed.
/// </summary>
internal sealed class RecordReserve<T> where T : class, new()
{
    readonly T?[] made;
    int next;

    public RecordReserve(int count)
    {
        made = new T?[count];
        for (int i = 0; i < count; i++) made[i] = new T();
    }

    /// <summary>A record with its fields as a new one has them.</summary>
    public T Take()
    {
        if (next == made.Length) return new T();
        var record = made[next]!;
        made[next++] = null; // the level keeps it now, for as long as it needs it
        return record;
    }
}
