using System.Collections;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Voice calls the puppy. Records the default microphone and measures the loudness of its newest samples every
/// frame; a loud sound posts "onMicInput" (the room turns it into a call) and answers <see cref="hasMicInput"/>
/// (sleep and stroking poll it). Recording has three stages: off, waiting for the device (polled every 0.1 s,
/// level 0), and running. The capture runs on the audio thread; this component only reads its ring.
/// </summary>
public sealed class MicInput : Component
{
    public enum State
    {
        NONE = 0,
        READY = 1,
    }

    /// <summary>A loudness above this counts as a loud sound.</summary>
    public const float LOUD_LEVEL = 5f;

    public const int RECORD_LENGTH = 10;
    public const int RECORD_FREQUENCY = 44100;
    public const int SAMPLE_COUNT = 256;
    public const float CHECK_INTERVAL = 0.1f;

    public const string CALLED_LOG = "Voice input: the puppy heard the call and comes.";

    public bool is_active;
    public float sensitivity = 100f;
    public float loudness;
    public float lastLoudness;
    public bool has_recorded;

    /// <summary>Share of the previous level kept in the new one; 0 means no smoothing.</summary>
    public float lastLoudnessInfluence;

    public PuppyController? puppyController;
    public State state = State.READY;

    // Read every frame; kept so the measurement allocates nothing.
    private readonly float[] _samples = new float[SAMPLE_COUNT];
    private Routine? _checking;
    private bool _started;

    // The last attempt to open the device failed: a listed device that will not open is no microphone to the player.
    private bool _openFailed;

    private IMicrophone microphone => runtime.microphone;

    protected override void Start()
    {
        _started = true;
        if (is_active) InitRecord();
        puppyController = SceneLookup.require<PuppyController>(this);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeAnimalState);
    }

    protected override void Update()
    {
        if (is_active) CalcLoudness();
    }

    protected override void OnDestroy()
    {
        if (has_recorded || microphone.isRecording) stopRecord();
    }

    public void setActive(bool b)
    {
        is_active = b;
        if (b)
        {
            InitRecord();
            return;
        }
        loudness = 0f;
        lastLoudness = 0f;
        _stopChecking();
        // A device opened but still silent is closed too, so switching off never leaves it capturing.
        if (has_recorded || microphone.isRecording) stopRecord();
        has_recorded = false;
    }

    public void setSense(float sense) => sensitivity = sense * 100f;

    /// <summary>Starts the device and waits for its first samples; a second call while recording changes nothing.</summary>
    public void InitRecord() => _record(logFailure: true);

    private void _record(bool logFailure)
    {
        // Before the scene has started the start step records; the settings may switch it on earlier.
        if (!_started || _checking != null || has_recorded) return;
        if (!microphone.isRecording)
        {
            _openFailed = !microphone.Start(RECORD_LENGTH, RECORD_FREQUENCY);
            if (_openFailed && logFailure)
                Debug.Log($"Voice input: no microphone could be opened ({microphone.lastError}); the puppy cannot hear the voice.");
        }
        _checking = StartCoroutine(checkMic(() =>
        {
            _checking = null;
            has_recorded = true;
        }));
        if (_checking.isDone) _checking = null;
    }

    /// <summary>Polls the recording position every 0.1 s until samples arrive, for as long as it takes.</summary>
    public IEnumerator checkMic(Action callback)
    {
        while (true)
        {
            if (microphone.samplesWritten > 0)
            {
                callback();
                yield break;
            }
            yield return new WaitForSeconds(CHECK_INTERVAL);
        }
    }

    public void stopRecord() => microphone.Stop();

    /// <summary>Whether there is a microphone to hear with: one is listed, and the last attempt to open it did not fail.</summary>
    public bool hasMicDevice() => !_openFailed && microphone.hasDevice;

    public float GetLoudness() => loudness;

    public bool hasMicInput() => loudness > LOUD_LEVEL;

    public void setState(State _state) => state = _state;

    [Observes(GrowEventName.onChangeAnimalState)]
    public void onChangeAnimalState()
    {
        string name = puppyController?.getAnimalState()?.GetType().Name ?? "";
        state = name is "Eat" or "Call" or "ItemPlay" ? State.NONE : State.READY;
    }

    public void CalcLoudness()
    {
        lastLoudness = loudness;
        float level = GetAveragedVolume() * sensitivity;
        loudness = level * (1f - lastLoudnessInfluence) + lastLoudnessInfluence * lastLoudness;
        if (state == State.READY && loudness > LOUD_LEVEL)
        {
            IState? before = puppyController?.getAnimalState();
            NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onMicInput);
            IState? after = puppyController?.getAnimalState();
            // The room answers a call within the post; the line tells a player's log (and the smoke test) it worked.
            if (after != before && after?.GetType().Name == "Call") Debug.Log(CALLED_LOG);
        }
    }

    /// <summary>The mean absolute amplitude of the newest 256 samples: 0 for silence, at most 1.</summary>
    public float GetAveragedVolume()
    {
        if (!has_recorded) return 0f;
        if (!microphone.isRecording)
        {
            // The device failed or went away: back to waiting, so a stale buffer never sounds loud.
            Debug.Log($"Voice input: the microphone stopped ({microphone.lastError}); waiting for it to come back.");
            has_recorded = false;
            loudness = 0f;
            lastLoudness = 0f;
            _record(logFailure: false);
            return 0f;
        }
        microphone.ReadLatest(_samples);
        float sum = 0f;
        for (int i = 0; i < _samples.Length; i++) sum += MathF.Abs(_samples[i]);
        // A device that delivers garbage (NaN) must not make the puppy deaf for good or loud for ever.
        return float.IsFinite(sum) ? sum * 0.00390625f : 0f;
    }

    private void _stopChecking()
    {
        if (_checking == null) return;
        StopCoroutine(_checking);
        _checking = null;
    }
}
