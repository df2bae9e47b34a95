using Pawbloom.Platform;

namespace Decoration;

/// <summary>
/// Keeps the puppy dressed: on every "onChangeDecoration" it takes whatever hangs at the hat and bandana points
/// off and puts the worn items' models there. An item whose model is missing is left off, with one log line.
/// </summary>
public sealed class DecorationRenderer : Component
{
    public Transform? hatPosition;
    public Transform? bandanaPosition;
    public DecorationModel? decorationModel;

    // Items already reported as having no model, so a menu that keeps offering one does not flood the log.
    private readonly HashSet<DecorationItemMaster> _reported = new();

    protected override void Awake()
    {
        PuppyBody? body = gameObject.GetComponent<PuppyBody>();
        hatPosition ??= body?.hatPoint;
        bandanaPosition ??= body?.bandanaPoint;
        decorationModel = GameObject.FindObjectOfType<DecorationModel>();
        if (decorationModel == null) Debug.Log("DecorationRenderer: no DecorationModel in the scene, the puppy stays undressed");
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeDecoration);
    }

    public void onChangeDecoration()
    {
        _renderHat();
        _renderBandana();
    }

    private void _renderHat()
    {
        _removeHat();
        _attach(decorationModel?.getHatMaster(), hatPosition);
    }

    private void _removeHat() => _clear(hatPosition);

    private void _renderBandana()
    {
        _removeBandana();
        _attach(decorationModel?.getBandanaMaster(), bandanaPosition);
    }

    private void _removeBandana() => _clear(bandanaPosition);

    // Destruction waits for the end of the frame: the old model leaves the point at once, hidden, so the new one
    // is never drawn beside it and the point holds only what is worn.
    private static void _clear(Transform? point)
    {
        if (point == null) return;
        for (int i = point.childCount - 1; i >= 0; i--)
        {
            GameObject old = point.children[i].gameObject;
            old.SetActive(false);
            old.transform.SetParent(null, false);
            GameObject.Destroy(old);
        }
    }

    private void _attach(DecorationItemMaster? entry, Transform? point)
    {
        if (entry == null || point == null) return;
        Prefab? template = entry.canWear ? Resources.LoadTemplate(entry.prefab_path) : null;
        if (template == null)
        {
            if (_reported.Add(entry)) Debug.Log($"DecorationRenderer: item {entry} has no model \"{entry.prefab_path}\", nothing is put on");
            return;
        }
        GameObject made = GameObject.Instantiate(template);
        made.transform.SetParent(point, false);
    }
}
