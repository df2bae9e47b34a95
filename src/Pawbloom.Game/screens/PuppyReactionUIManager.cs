using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The heart meter of the room: opened when the puppy sits to be stroked, one step fuller per stroke,
/// draining while nobody strokes, closed again by the stroking behaviour or the room.
/// </summary>
public sealed class PuppyReactionUIManager : Component
{
    public const float POP_TIME = 0.8f;
    public const float STROKE_STEP = 0.25f;
    public const float DRAIN_PER_SECOND = 0.1f;
    public const float SHAKE_TIME = 0.5f;
    public const float SHAKE_STRENGTH = 0.3f;
    public const int SHAKE_VIBRATO = 10;
    public const float SHAKE_RANDOMNESS = 90f;

    /// <summary>The meter's value: 0 empty, 1 full; not clamped.</summary>
    public sealed class Param
    {
        public float value;
    }

    /// <summary>The panel, inactive while the meter is not shown.</summary>
    public GameObject? reactionView;

    /// <summary>The meter; its child "Content" is the image whose fill shows the value.</summary>
    public GameObject? meter;

    private Param _param = new();
    private Tween? _popIn;
    private Tween? _shake;

    public Param getParam() => _param;

    // The scene assigns the meter right after making the panel; its fill is found once the scene has started.
    protected override void Start() => _contentOf(meter);

    public void show()
    {
        _param = new Param();
        reactionView?.SetActive(true);
        if (meter != null)
        {
            // A pop-out still running would otherwise close the fresh meter when it completes.
            meter.transform.DOKill();
            meter.transform.localScale = Vector3.Zero;
            _popIn = meter.transform.DOScale(1f, POP_TIME).SetEase(Ease.OutBack);
        }
        _render();
    }

    public void attach()
    {
        _param.value += STROKE_STEP;
        if (meter != null)
        {
            // A shake remembers the scale it started from; let it start from the settled meter.
            _shake?.Kill(complete: true);
            if (_popIn is { isActive: true }) _popIn.Kill(complete: true);
            _shake = meter.transform.DOShakeScale(SHAKE_TIME, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS);
        }
        _render();
    }

    public void detach()
    {
        _param.value -= DRAIN_PER_SECOND * Time.deltaTime;
        _render();
    }

    public void hide()
    {
        if (meter == null)
        {
            reactionView?.SetActive(false);
            return;
        }
        meter.transform.DOKill();
        meter.transform.DOScale(0f, POP_TIME).SetEase(Ease.InBack).OnComplete(() => reactionView?.SetActive(false));
    }

    private void _render()
    {
        Image? content = _contentOf(meter);
        if (content != null) content.fillAmount = _param.value;
    }

    private GameObject? _contentMeter;
    private Image? _content;

    // Rendering runs every frame of a stroking bout: the fill is looked up once for each meter, and kept.
    private Image? _contentOf(GameObject? m)
    {
        if (m == null) return null;
        if (ReferenceEquals(m, _contentMeter)) return _content;
        _contentMeter = m;
        _content = SceneLookup.requireChild(this, m.transform, "Content")?.gameObject.GetComponent<Image>();
        return _content;
    }
}
