/*
 * Shows the growth model's values in four text labels. Awake finds the model and the labels first,
 * because the render that ends it reads both. Each later change event rewrites the labels from the
 * model's current values through static formatters that keep no state.
 */
using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

/// <summary>
/// The puppy's name, raising day, weight and fullness as text labels, re-rendered on every
/// "onChangeGrowModel" from the scene's growth model.
/// </summary>
public sealed class GrowStatusView : Component
{
    public Text? nameLabel;
    public Text? daysLabel;
    public Text? sizeLabel;
    public Text? fullnessLabel;

    private GrowModel? _growModel;

    protected override void Awake()
    {
        _growModel = GameObject.FindObjectOfType<GrowModel>();
        nameLabel = _label("NameValueLabel", 0);
        daysLabel = _label("DaysValueLabel", 1);
        sizeLabel = _label("SizeValueLabel", 2);
        fullnessLabel = _label("FullnessValueLabel", 3);
        // Only the event name is passed, so onChangeGrowModel has no direct caller here; keep its
        // name when editing.
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeGrowModel);
        _render();
    }

    private void onChangeGrowModel() => _render();

    public const float ROW_HEIGHT = 56f;

    /// <summary>
    /// Reuses a child of that name if it carries a Text; otherwise builds one, row 3 landing at y =
    /// -168.
    /// </summary>
    private Text _label(string name, int row)
    {
        Transform? existing = transform.Find(name);
        if (existing?.gameObject.GetComponent<Text>() is { } found) return found;
        return UIBuild.label(transform, name, UIBuild.TopLeft, new Vector2(0f, -row * ROW_HEIGHT), new Vector2(360f, 44f), "", 28f, bold: true);
    }

    private void _render()
    {
        // Without a model the labels keep the text they had.
        if (_growModel == null) return;
        GrowModel.Param p = _growModel.param;
        if (nameLabel != null) nameLabel.text = p.name;
        if (daysLabel != null) daysLabel.text = daysText(p.days, Platform.isJa());
        if (sizeLabel != null) sizeLabel.text = sizeText(p.size);
        if (fullnessLabel != null) fullnessLabel.text = fullnessText(p.fullness);
    }

    /// <summary>
    /// No space is added: 1 gives "1day", 2 gives "2days".
    /// </summary>
    public static string daysText(int days, bool ja) =>
        days.ToString(CultureInfo.InvariantCulture) + (ja ? "日目" : days < 2 ? "day" : "days");

    public static string sizeText(float size) => size.ToString("F2", CultureInfo.InvariantCulture) + GrowDefine.SIZE_UNIT;

    /// <summary>
    /// Rounds up, so 0.2 reads "1%" rather than "0%".
    /// </summary>
    public static string fullnessText(float fullness) => MathF.Ceiling(fullness).ToString(CultureInfo.InvariantCulture) + "%";
}
