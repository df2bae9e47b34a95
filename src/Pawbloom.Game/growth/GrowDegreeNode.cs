using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>
/// One row of the titles list: an earned title with its description and a check mark that chooses it for
/// display; a title not yet earned shows "???". The row's children "Title", "Description" and "Toggle" (with
/// the mark "Check") are found by name when it is created.
/// </summary>
public sealed class GrowDegreeNode : Component
{
    public const string HIDDEN_TITLE = "???";

    public GameObject? title;
    public GameObject? description;
    public GameObject? toggle;
    public GameObject? check;
    public Text? titleText;
    public Text? descriptionText;

    public GrowMasterService.DegreeMaster? degreeMaster;

    protected override void Awake()
    {
        title = transform.Find("Title")?.gameObject;
        description = transform.Find("Description")?.gameObject;
        toggle = transform.Find("Toggle")?.gameObject;
        check = toggle?.transform.Find("Check")?.gameObject;
        titleText = title?.GetComponent<Text>();
        descriptionText = description?.GetComponent<Text>();
        toggle?.GetComponent<Button>()?.onClick.AddListener(onClickToggle);
    }

    public void init(GrowMasterService.DegreeMaster m)
    {
        degreeMaster = m;
        render();
    }

    public void render() => _render();

    public void onClickToggle()
    {
        if (degreeMaster == null || check == null) return;
        check.SetActive(!check.activeSelf);
        if (check.activeSelf) SaveWrapper.setString(GrowSaveKey.DEGREE_SETTING, degreeMaster.id);
        else SaveWrapper.deleteKey(GrowSaveKey.DEGREE_SETTING);
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeDegree);
    }

    private void _render()
    {
        if (degreeMaster == null) return;
        bool earned = GrowDegreeManager.isEarned(degreeMaster.id);
        if (earned)
        {
            if (titleText != null) titleText.text = degreeMaster.title;
            if (descriptionText != null) descriptionText.text = "(" + degreeMaster.description + ")";
            string chosen = SaveWrapper.getString(GrowSaveKey.DEGREE_SETTING);
            check?.SetActive(chosen.Length > 0 && chosen == degreeMaster.id);
        }
        else
        {
            if (titleText != null) titleText.text = HIDDEN_TITLE;
            if (descriptionText != null) descriptionText.text = "";
        }
        // A title not yet earned cannot be chosen: its name would show in the status view before it is won.
        Button? b = toggle?.GetComponent<Button>();
        if (b != null) b.interactable = earned;
    }
}
