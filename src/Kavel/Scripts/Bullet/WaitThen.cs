using System.Collections;

namespace Kavel.Game;

/// <summary>
/// A routine of one wait and one step after it (the step given what the run was started with), made
/// once by its owner and started again for every use, so that a spear's routines of each throw and hit
/// make no new objects. A use while the last run still waits (or after a run was stopped half-way)
/// takes a new one: see <see cref="Busy"/>.
/// </summary>
public class WaitThen<T>(Action<T> step) : IEnumerator
{
    // 0: started, 1: waiting, 2: done.
    int state = 2;
    object? wait;
    T argument = default!;

    public bool Busy => state < 2;

    public object? Current => wait;

    /// <summary>The run from its start: <paramref name="waitFor"/> (null: a frame), then the step with <paramref name="with"/>.</summary>
    public WaitThen<T> Begin(object? waitFor, T with)
    {
        wait = waitFor;
        argument = with;
        state = 0;
        return this;
    }

    public bool MoveNext()
    {
        if (state == 0)
        {
            state = 1;
            return true;
        }
        if (state == 1)
        {
            state = 2;
            var with = argument;
            argument = default!;
            step(with);
        }
        return false;
    }

    public void Reset() => state = 0;
}

/// <summary>A <see cref="WaitThen{T}"/> whose step takes nothing.</summary>
public sealed class WaitThen(Action step) : WaitThen<bool>(_ => step())
{
    public WaitThen Begin(object? waitFor)
    {
        Begin(waitFor, false);
        return this;
    }

    /// <summary>The owner's kept one when it is free, else none (the owner makes a new one and keeps it).</summary>
    public static WaitThen? Free(WaitThen? kept) => kept is { Busy: false } ? kept : null;
}
