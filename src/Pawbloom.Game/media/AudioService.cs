using System.Collections;
using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

/// <summary>
/// Music and sound effects by name. Music plays on one of two looping channels so a new track can
/// cross-fade in while the old one fades out; effects overlap on a third channel. <see cref="TargetVolume"/>
/// is the level of music that starts and the scale of every effect.
/// </summary>
public class AudioService : SingletonComponent<AudioService>
{
    private const string BGM_FOLDER = "Audio/BGM/";
    private const string SE_FOLDER = "Audio/SE/";

    /// <summary>Draw the debug panel (F1 on the desktop).</summary>
    public bool DebugMode;

    /// <summary>While true no music starts and no effect plays.</summary>
    public bool MuteMode;

    /// <summary>Master level 0…1.</summary>
    public float TargetVolume = 1f;

    /// <summary>Seconds a fade-out or fade-in takes.</summary>
    public float TimeToFade = 3f;

    /// <summary>1: the new track fades in while the old fades out; 0: it starts once the old has faded out.</summary>
    public float CrossFadeRatio = 1f;

    public AudioSource? CurrentAudioSource;

    public AudioSource SeAudioSource = null!;

    public List<AudioSource> AudioSources = null!;

    /// <summary>Music and effects together, keyed by the clip's own name.</summary>
    public Dictionary<string, AudioClip> AudioClipDict = null!;

    private Routine? fadeOutCoroutine;
    private Routine? fadeInCoroutine;
    private AudioMixerGroup? mixer;

    /// <summary>The first music channel that is not the current one.</summary>
    public AudioSource? SubAudioSource
    {
        get
        {
            if (AudioSources == null) return null;
            foreach (AudioSource s in AudioSources)
                if (s != CurrentAudioSource) return s;
            return null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;

        // The camera's own source would double the music; its routing is taken over instead.
        AudioSource? cameraSource = Camera.main?.GetComponent<AudioSource>();
        if (cameraSource != null)
        {
            mixer = cameraSource.outputAudioMixerGroup;
            cameraSource.enabled = false;
        }

        AudioSources = new List<AudioSource>(2);
        for (int i = 0; i < 2; i++)
        {
            AudioSource music = gameObject.AddComponent<AudioSource>();
            music.playOnAwake = false;
            music.volume = 0f;
            music.loop = true;
            if (mixer != null) music.outputAudioMixerGroup = mixer;
            AudioSources.Add(music);
        }

        SeAudioSource = gameObject.AddComponent<AudioSource>();
        SeAudioSource.playOnAwake = false;
        SeAudioSource.volume = 1f;
        SeAudioSource.loop = false;

        AudioClipDict = new Dictionary<string, AudioClip>(StringComparer.Ordinal);

        bool listening = false;
        foreach (AudioListener l in GameObject.FindObjectsOfType<AudioListener>())
            if (l.enabled) listening = true;
        if (!listening) gameObject.AddComponent<AudioListener>();
    }

    /// <summary>Starts a track at once, without a fade; the same track keeps playing.</summary>
    public void PlayBgm(string bgmName)
    {
        if (!isExistBgm(bgmName))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "BGM名[{0}]が見つかりません。", bgmName));
            return;
        }
        AudioClip? clip = cached(bgmName);
        if (CurrentAudioSource != null && clip != null && CurrentAudioSource.clip == clip) return;
        if (MuteMode) return;

        stopFadeIn();
        stopFadeOut();
        StopBgmImmediately();

        CurrentAudioSource = SubAudioSource!;
        CurrentAudioSource.clip = clip;
        CurrentAudioSource.volume = TargetVolume;
        CurrentAudioSource.Play();
    }

    /// <summary>Fades the current track out and the new one in.</summary>
    public void PlayBgmCrossFade(string bgmName)
    {
        if (MuteMode) return;
        if (!isExistBgm(bgmName))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "BGM名[{0}]が見つかりません。", bgmName));
            return;
        }
        AudioClip? clip = cached(bgmName);
        if (CurrentAudioSource != null && clip != null && CurrentAudioSource.clip == clip) return;

        stopFadeIn();
        stopFadeOut();
        StopBgm();

        CurrentAudioSource = SubAudioSource!;
        CurrentAudioSource.clip = clip;
        Routine started = StartCoroutine(fadeIn(CurrentAudioSource, TimeToFade, CurrentAudioSource.volume, TargetVolume,
            TimeToFade * (1f - CrossFadeRatio)));
        if (!started.isDone) fadeInCoroutine = started;
    }

    /// <summary>Fades the current track out; it stays current until the fade has removed its clip.</summary>
    public void StopBgm()
    {
        if (CurrentAudioSource == null) return;
        Routine started = StartCoroutine(fadeOut(CurrentAudioSource, TimeToFade, CurrentAudioSource.volume, 0f));
        if (!started.isDone) fadeOutCoroutine = started;
    }

    /// <summary>Stops both music channels at once. Running fades are forgotten, not stopped.</summary>
    public void StopBgmImmediately()
    {
        fadeInCoroutine = null;
        fadeOutCoroutine = null;
        foreach (AudioSource s in AudioSources) s.Stop();
        CurrentAudioSource = null;
    }

    /// <summary>Plays an effect once at <see cref="TargetVolume"/>; <paramref name="volume"/> is accepted for callers and not applied.</summary>
    public void PlaySe(string seName, float volume)
    {
        _ = volume;
        if (MuteMode) return;
        if (!isExistSe(seName))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "SE名[{0}]が見つかりません。", seName));
            return;
        }
        AudioClip? clip = cached(seName);
        if (clip != null) SeAudioSource.PlayOneShot(clip, TargetVolume);
    }

    public void LoadBgm(string fileName) => isExistBgm(fileName);

    public void LoadSe(string fileName) => isExistSe(fileName);

    public bool IsMuteMode() => MuteMode;

    /// <summary>Mute sets the level to 0, unmute back to 1 (not to the player's setting); playback goes on.</summary>
    public void SetMuteMode(bool flag)
    {
        MuteMode = flag;
        TargetVolume = flag ? 0f : 1f;
        foreach (AudioSource s in AudioSources) s.volume = TargetVolume;
    }

    private IEnumerator fadeIn(AudioSource bgm, float timeToFade, float fromVolume, float toVolume, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        float start = Time.time;
        bgm.Play();
        while (true)
        {
            float elapsed = Time.time - start;
            if (elapsed > timeToFade)
            {
                bgm.volume = toVolume;
                fadeInCoroutine = null;
                yield break;
            }
            bgm.volume = fromVolume + (toVolume - fromVolume) * elapsed / timeToFade;
            yield return null;
        }
    }

    private IEnumerator fadeOut(AudioSource bgm, float timeToFade, float fromVolume, float toVolume)
    {
        float start = Time.time;
        while (true)
        {
            float elapsed = Time.time - start;
            if (elapsed > timeToFade)
            {
                bgm.volume = toVolume;
                bgm.Stop();
                bgm.clip = null;
                fadeOutCoroutine = null;
                yield break;
            }
            bgm.volume = fromVolume + (toVolume - fromVolume) * elapsed / timeToFade;
            yield return null;
        }
    }

    private void stopFadeIn()
    {
        if (fadeInCoroutine != null) StopCoroutine(fadeInCoroutine);
        fadeInCoroutine = null;
    }

    private void stopFadeOut()
    {
        if (fadeOutCoroutine != null) StopCoroutine(fadeOutCoroutine);
        fadeOutCoroutine = null;
    }

    private bool isExistBgm(string fileName) => isExist(BGM_FOLDER, fileName);

    private bool isExistSe(string fileName) => isExist(SE_FOLDER, fileName);

    private bool isExist(string folder, string fileName)
    {
        if (AudioClipDict.ContainsKey(fileName)) return true;
        AudioClip? clip = Resources.LoadAudioClip(folder + fileName);
        if (clip == null) return false;
        AudioClipDict[clip.name] = clip;
        return true;
    }

    private AudioClip? cached(string name) => AudioClipDict.TryGetValue(name, out AudioClip? clip) ? clip : null;

    protected override void OnGUI()
    {
        if (!DebugMode) return;
        if (AudioClipDict.Count == 0)
        {
            DebugGui.Box(new GuiRect(10, 10, 200, 50), "");
            DebugGui.Label(new GuiRect(10, 35, 80, 20), "Audio clips not found.");
            return;
        }

        DebugGui.Box(new GuiRect(10, 10, 200, 25 * AudioClipDict.Count + 150), "");
        DebugGui.Label(new GuiRect(20, 30, 180, 20), "Target Volume : " + TargetVolume.ToString("0.00", CultureInfo.InvariantCulture));
        DebugGui.Label(new GuiRect(20, 50, 180, 20), "Time to Fade : " + TimeToFade.ToString("0.00", CultureInfo.InvariantCulture));
        DebugGui.Label(new GuiRect(20, 70, 180, 20), "Crossfade Ratio : " + CrossFadeRatio.ToString("0.00", CultureInfo.InvariantCulture));

        float y = 100;
        // A button may change the cache (a clip loaded on play), so the rows walk a copy.
        foreach (KeyValuePair<string, AudioClip> entry in AudioClipDict.ToArray())
        {
            if (DebugGui.Button(new GuiRect(20, y, 40, 20), "Play")) PlayBgm(entry.Key);
            string mark = CurrentAudioSource != null && CurrentAudioSource.clip == entry.Value ? "X" : "_";
            DebugGui.Label(new GuiRect(70, y, 1000, 20), string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", mark, entry.Value.name));
            y += 25;
        }
        if (DebugGui.Button(new GuiRect(20, y, 180, 20), "Stop")) StopBgm();
        y += 25;
        if (DebugGui.Button(new GuiRect(20, y, 180, 20), "Stop Immediately")) StopBgmImmediately();
    }
}
