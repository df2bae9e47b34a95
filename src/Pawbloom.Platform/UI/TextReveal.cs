namespace Pawbloom.Platform.UI;

/// <summary>
/// Reveals the <see cref="Text"/> on its object one character at a time (see <see cref="TextUnits"/> for what
/// counts as one), at <see cref="charactersPerSecond"/> of game time, so the pace is the same at any frame rate.
/// Until <see cref="play"/> the text is hidden, unless <see cref="hideBeforePlay"/> is off.
/// </summary>
public sealed class TextReveal : Component
{
    public const float DEFAULT_CHARACTERS_PER_SECOND = 14f;

    public float charactersPerSecond = DEFAULT_CHARACTERS_PER_SECOND;

    /// <summary>Start playing as soon as the object is created.</summary>
    public bool playOnAwake;

    /// <summary>Show nothing of the text before <see cref="play"/> is called.</summary>
    public bool hideBeforePlay = true;

    /// <summary>Called once when the whole text is shown (by time or by <see cref="finish"/>).</summary>
    public Action? onComplete;

    private double _elapsed;

    public bool isPlaying { get; private set; }

    public bool isDone { get; private set; }

    private Text? target => GetComponent<Text>();

    // Hidden from creation, so the whole text never flashes up before the first frame; the flags may be set
    // after the component is added, so Start applies them again.
    protected override void Awake() => ApplyBeforePlay();

    protected override void Start() => ApplyBeforePlay();

    private void ApplyBeforePlay()
    {
        if (isPlaying || isDone) return;
        if (playOnAwake) play();
        else if (target is { } t) t.visibleCharacters = hideBeforePlay ? 0 : -1;
    }

    /// <summary>Starts revealing from the first character.</summary>
    public void play()
    {
        _elapsed = 0;
        isPlaying = true;
        isDone = false;
        if (target is { } t) t.visibleCharacters = 0;
        // An empty text is done at once.
        Advance(0f);
    }

    /// <summary>Shows the whole text at once.</summary>
    public void finish()
    {
        if (target is { } t) t.visibleCharacters = -1;
        Complete();
    }

    protected override void Update()
    {
        if (isPlaying) Advance(Time.deltaTime);
    }

    private void Advance(float dt)
    {
        Text? t = target;
        if (t == null)
        {
            Complete();
            return;
        }
        _elapsed += Math.Max(0f, dt);
        float rate = float.IsFinite(charactersPerSecond) && charactersPerSecond > 0f ? charactersPerSecond : DEFAULT_CHARACTERS_PER_SECOND;
        // A hair of tolerance so that steps which add up to a whole character show it.
        double shown = Math.Floor(_elapsed * rate + 1e-6);
        int total = TextUnits.Count(t.text);
        if (shown >= total)
        {
            t.visibleCharacters = -1;
            Complete();
            return;
        }
        t.visibleCharacters = (int)shown;
    }

    private void Complete()
    {
        bool wasDone = isDone;
        isPlaying = false;
        isDone = true;
        if (!wasDone) onComplete?.Invoke();
    }
}
