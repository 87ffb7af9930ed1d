/*
 * Copies the active input device into a static field on every update, so it can be read without an
 * instance until ResetClassValues clears it.
 */
using Kavel.Engine;

namespace Quill;

/// <summary>Follows the input library's active device, logging changes in debug mode.</summary>
public class QuillAppleTVManager : QuillSingleton<QuillAppleTVManager>
{
    public bool m_DebugMode;
    [NotCopied] public string m_CurrentDeviceName = "";

    public static InputDevice? m_CurrentInputDevice;

    protected override void Awake()
    {
        base.Awake();
        IsValidSingleton();
    }

    protected override void Update()
    {
        m_CurrentInputDevice = InputDevices.ActiveDevice;
        // Without debug mode the device above is still refreshed, but m_CurrentDeviceName keeps
        // its old value.
        if (!m_DebugMode) return;
        string name = m_CurrentInputDevice.Name;
        if (name == m_CurrentDeviceName) return;
        m_CurrentDeviceName = name;
        Log.Info("QUILL~~ Device change to: " + name);
    }

    /// <summary>
    /// Hides the base method, so it calls that one explicitly to drop the registered instance too.
    /// </summary>
    internal static new void ResetClassValues()
    {
        QuillSingleton<QuillAppleTVManager>.ResetClassValues();
        m_CurrentInputDevice = null;
    }
}
