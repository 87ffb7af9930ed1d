namespace Kavel.Engine;

/// <summary>The keys the window itself answers, read from the frame's input like any other key.</summary>
public static class WindowKeys
{
    /// <summary>F11, or Alt (either) with Enter, was pressed this frame: switch between window and full screen.</summary>
    public static bool FullScreenAsked() =>
        Input.GetKeyDown(Key.F11)
        || ((Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt)) && Input.GetKeyDown(Key.Enter));
}
