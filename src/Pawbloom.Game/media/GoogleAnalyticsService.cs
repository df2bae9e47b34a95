using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Quob;

/// <summary>
/// Reports usage to the analytics collector: one screen view "/boot/" when it first connects, then named
/// events. Every report is wrapped in a session of its own (start, the hit, end). Survives scene loads, so it
/// connects once per run however often the opening and the room start it.
/// </summary>
public class GoogleAnalyticsService : SingletonComponent<GoogleAnalyticsService>
{
    public const string TRACKING_ID_SETTING = "analytics_tracking_id";
    public const string APP_NAME_SETTING = "analytics_app_name";
    public const string BOOT_SCREEN = "/boot/";

    /// <summary>The collector's tracking id.</summary>
    public string profileId = "";

    public string appname = "";

    public string appversion = "0.0.1";

    /// <summary>Kept for the scene's settings; connecting is always explicit through <see cref="init"/>.</summary>
    public bool autoConnect = true;

    private MeasurementProtocolSender? m_ga;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        profileId = runtime.config.Get(TRACKING_ID_SETTING);
        appname = runtime.config.Get(APP_NAME_SETTING);
    }

    public void init() => Connect();

    private void Connect()
    {
        if (m_ga != null) return;
        m_ga = new MeasurementProtocolSender(profileId, appname, appversion, this);
        SendScreenTitle(BOOT_SCREEN);
    }

    public void SendScreenTitle(string screenTitle)
    {
        if (m_ga == null) return;
        m_ga.StartSession();
        m_ga.LogScreen(screenTitle);
        m_ga.StopSession();
    }

    /// <summary>Before the first <see cref="init"/> the event is dropped.</summary>
    public void SendEvent(string eventName)
    {
        if (m_ga == null) return;
        m_ga.StartSession();
        m_ga.LogEvent(eventName, "action", "label", 1);
        m_ga.StopSession();
    }

    protected override void Update() => m_ga?.Tick();

    // Hits still queued when the game closes go out before it does.
    protected override void OnApplicationQuit() => m_ga?.Close(MeasurementProtocolSender.FLUSH_TIME);

    protected override void OnDestroy()
    {
        m_ga?.Close(TimeSpan.Zero);
        base.OnDestroy();
    }
}
