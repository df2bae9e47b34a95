using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Notify;

/// <summary>
/// Registers the game once with the system's notification service. Made by the tutorial at every room start
/// after the welcome; the first copy of a run survives scene loads and later copies remove themselves. Once a
/// registration has succeeded (stored under <see cref="register_key"/>) the manager removes itself at start.
/// </summary>
public sealed class PushNotificationManager : Component
{
    /// <summary>The store key of the registration flag: 1 once a registration succeeded.</summary>
    public string register_key = GrowSaveKey.REGISTER_KEY;

    // True once a manager exists in this run; per runtime, so runtimes side by side do not see each other's.
    private sealed class Flag
    {
        public bool value;
    }

    private static bool _isInitialized
    {
        get => Runtime.Require().Local<Flag>().value;
        set => Runtime.Require().Local<Flag>().value = value;
    }

    private bool _isCopy;
    private Task<string?>? _registration;

    /// <summary>True while the service is being asked and its answer has not come back to the frame.</summary>
    public bool isRegistering => _registration != null;

    protected override void Awake()
    {
        if (_isInitialized)
        {
            _isCopy = true;
            GameObject.Destroy(gameObject);
            return;
        }
        _isInitialized = true;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_isCopy) return;
        if (runtime.store.GetInt(register_key, 0) == 1)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        ILocalNotifications service = runtime.notifications;
        // The service may take its time to answer (a bus, a daemon): never on the frame thread, and on a thread of
        // its own, so a busy thread pool cannot keep the question waiting.
        _registration = Task.Factory.StartNew(service.FindService, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    protected override void Update()
    {
        if (_registration is not { IsCompleted: true } done) return;
        _registration = null;
        string? error = done.IsCompletedSuccessfully
            ? done.Result
            : done.Exception?.GetBaseException().Message ?? "the registration was cancelled";
        OnRegistration(error);
    }

    /// <summary>The service's answer: none or an empty text means registered.</summary>
    public void OnRegistration(string? errorMessage)
    {
        if (string.IsNullOrEmpty(errorMessage))
        {
            runtime.store.SetInt(register_key, 1);
            runtime.store.Save();
            Debug.Log("OnRegistrationSucceeded");
            return;
        }
        Debug.Log("OnRegistrationFailed:" + errorMessage);
    }
}
