using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Decoration;

/// <summary>
/// Keeps the puppy dressed: on every "onChangeDecoration" it takes whatever hangs at the hat and bandana points
/// off and puts the worn items' models there. An item whose model is missing is left off, with one log line.
/// </summary>
public sealed class DecorationRenderer : Component
{
    // The attach points on the puppy's model; the scene's builder hands them in.
    public Transform? hatPosition;
    public Transform? bandanaPosition;
    public DecorationModel? decorationModel;

    // What each point shows now: a slot whose item has not changed keeps its model, so changing the hat leaves the
    // bandana as it is (and costs no rebuild).
    private DecorationItemMaster? _hatShown, _bandanaShown;
    private GameObject? _hatModel, _bandanaModel;

    // Items already reported as having no model, so a menu that keeps offering one does not flood the log.
    private readonly HashSet<DecorationItemMaster> _reported = new();

    protected override void Awake()
    {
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
        DecorationItemMaster? entry = decorationModel?.getHatMaster();
        if (_isShown(entry, _hatShown, _hatModel, hatPosition)) return;
        _removeHat();
        _hatShown = entry;
        _hatModel = _attach(entry, hatPosition);
    }

    private void _removeHat()
    {
        _clear(hatPosition);
        _hatShown = null;
        _hatModel = null;
    }

    private void _renderBandana()
    {
        DecorationItemMaster? entry = decorationModel?.getBandanaMaster();
        if (_isShown(entry, _bandanaShown, _bandanaModel, bandanaPosition)) return;
        _removeBandana();
        _bandanaShown = entry;
        _bandanaModel = _attach(entry, bandanaPosition);
    }

    private void _removeBandana()
    {
        _clear(bandanaPosition);
        _bandanaShown = null;
        _bandanaModel = null;
    }

    // The point already holds exactly the model of this entry (or nothing, when nothing is worn).
    private static bool _isShown(DecorationItemMaster? entry, DecorationItemMaster? shown, GameObject? model, Transform? point)
    {
        if (point == null || entry != shown) return false;
        if (model == null) return point.childCount == 0;
        return point.childCount == 1 && point.children[0].gameObject == model;
    }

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

    private GameObject? _attach(DecorationItemMaster? entry, Transform? point)
    {
        if (entry == null || point == null) return null;
        Prefab? template = entry.canWear ? Resources.LoadTemplate(entry.prefab_path) : null;
        if (template == null)
        {
            if (_reported.Add(entry)) Debug.Log($"DecorationRenderer: item {entry} has no model \"{entry.prefab_path}\", nothing is put on");
            return null;
        }
        GameObject made = GameObject.Instantiate(template);
        made.transform.SetParent(point, false);
        return made;
    }
}
