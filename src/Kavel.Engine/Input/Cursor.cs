namespace Kavel.Engine;

public enum CursorLockMode { None, Locked }

/// <summary>
/// The pointer cursor: shown or hidden, free or locked to the window. Headless this is only the
/// recorded state; the window host applies it to the real cursor each frame.
/// </summary>
public static class Cursor
{
    public static bool Visible { get; set; } = true;

    public static CursorLockMode LockState { get; set; } = CursorLockMode.None;

    internal static void Reset()
    {
        Visible = true;
        LockState = CursorLockMode.None;
    }
}

/// <summary>How long the device may sit idle before its screen sleeps. Recorded; a desktop never sleeps the game's window.</summary>
public static class ScreenSleep
{
    /// <summary>The screen never sleeps while the game runs.</summary>
    public const int Never = -1;

    /// <summary>The device's own setting.</summary>
    public const int SystemSetting = -2;

    /// <summary>Seconds, or <see cref="Never"/> or <see cref="SystemSetting"/>.</summary>
    public static int Timeout { get; set; } = SystemSetting;

    internal static void Reset() => Timeout = SystemSetting;
}
