namespace Kavel.Engine;

/// <summary>Where the frame's device state comes from: Raylib in the window, a script headless.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> (already cleared) with the devices' state for this frame.</summary>
    void Poll(InputSnapshot into);
}

/// <summary>The raw device state of one frame.</summary>
public sealed class InputSnapshot
{
    public void Clear() { }
}

/// <summary>Reads the input of the current frame, with edges against the previous one.</summary>
public static class Input
{
    static InputSnapshot current = new();

    internal static void BeginFrame(IInputSource source)
    {
        current.Clear();
        source.Poll(current);
    }
}
