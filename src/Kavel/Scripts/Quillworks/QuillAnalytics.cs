using Kavel.Engine;

namespace Quill;

/// <summary>
/// Starts the analytics service on its first frame and hands it the game's events. The key comes from
/// configuration (the environment or the setting, see <see cref="Analytics.ConfiguredKey"/>) when the
/// scene gives none, and is never written to the log.
/// </summary>
public class QuillAnalytics : QuillSingleton<QuillAnalytics>
{
    public bool m_DebugMode;
    public string m_GoogleIdentifier = "";

    protected override void Awake()
    {
        base.Awake();
        IsValidSingleton();
    }

    protected override void Start()
    {
        if (m_DebugMode) Log.Info("QuillAnalytics~ Initializing...");
        string key = m_GoogleIdentifier.Length > 0 ? m_GoogleIdentifier : Analytics.ConfiguredKey;
        Analytics.Start(key, m_DebugMode);
    }

    public void SubmitQuillEvent(string eventIdentifier)
    {
        if (m_DebugMode) Log.Info("QuillAnalytics~ Logging event, eventIdentifier: " + eventIdentifier);
        Analytics.LogEvent(eventIdentifier);
    }

    public void SubmitQuillEventWithParameters(string eventIdentifier, IDictionary<string, string> parameters)
    {
        if (m_DebugMode) Log.Info("QuillAnalytics~ Logging event, eventIdentifier: " + eventIdentifier);
        Analytics.LogEvent(eventIdentifier, parameters);
    }
}
