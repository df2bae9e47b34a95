using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Decoration;

/// <summary>
/// The wardrobe: which items the player owns (one stored flag per item), which hat and which bandana are worn, and
/// the gacha point counter. Every change of what is worn posts "onChangeDecoration", so the renderer dresses the puppy.
/// </summary>
public sealed class DecorationModel : Component
{
    public DecorationItemMaster? hatMaster;
    public DecorationItemMaster? bandanaMaster;

    protected override void Start() => _load();

    public DecorationItemMaster? getHatMaster() => hatMaster;

    public DecorationItemMaster? getBandanaMaster() => bandanaMaster;

    public void setItemMaster(DecorationItemMaster master)
    {
        if (master.decorationType == DecorationItemMaster.DecorationType.BANDANA)
        {
            bandanaMaster = master;
            SaveWrapper.setInt(GrowSaveKey.DECORATION_BANDANA_MASTER_ID, master.master_id);
        }
        else
        {
            hatMaster = master;
            SaveWrapper.setInt(GrowSaveKey.DECORATION_HAT_MASTER_ID, master.master_id);
        }
        _notify();
    }

    public void removeItem(DecorationItemMaster.DecorationType type)
    {
        if (type == DecorationItemMaster.DecorationType.BANDANA)
        {
            bandanaMaster = null;
            SaveWrapper.setInt(GrowSaveKey.DECORATION_BANDANA_MASTER_ID, 0);
        }
        else
        {
            hatMaster = null;
            SaveWrapper.setInt(GrowSaveKey.DECORATION_HAT_MASTER_ID, 0);
        }
        _notify();
    }

    public static string hasItemKey(int master_id) => GrowSaveKey._DECORATION_HAS_MASTER_ID_ + master_id.ToString(CultureInfo.InvariantCulture);

    public bool hasItem(int master_id) => SaveWrapper.getBool(hasItemKey(master_id), false);

    public void setHasItem(int master_id, bool has_item) => SaveWrapper.setBool(hasItemKey(master_id), has_item);

    public int getGachaPoint() => SaveWrapper.getInt(GrowSaveKey._GACHA_POINT, 1);

    public bool hasGachaPoint(int require) => getGachaPoint() >= require;

    public void attachGachaPoint(int attach) => SaveWrapper.setInt(GrowSaveKey._GACHA_POINT, getGachaPoint() + attach);

    public void detachGachaPoint(int detach) => SaveWrapper.setInt(GrowSaveKey._GACHA_POINT, Math.Max(getGachaPoint() - detach, 0));

    // An id that finds no entry (0, or an item no longer offered) wears nothing and leaves the stored id as it is,
    // so an item that comes back in a later catalogue is worn again. An entry whose model is missing is not put on.
    private void _load()
    {
        DecorationItemMasterService service = DecorationItemMasterService.Instance;
        DecorationItemMaster? hat = service.getDecorationItemMaster(SaveWrapper.getInt(GrowSaveKey.DECORATION_HAT_MASTER_ID, 0));
        if (hat != null && hat.decorationType == DecorationItemMaster.DecorationType.HAT && hat.canWear) setItemMaster(hat);
        DecorationItemMaster? bandana = service.getDecorationItemMaster(SaveWrapper.getInt(GrowSaveKey.DECORATION_BANDANA_MASTER_ID, 0));
        if (bandana != null && bandana.decorationType == DecorationItemMaster.DecorationType.BANDANA && bandana.canWear) setItemMaster(bandana);
    }

    private void _notify() => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeDecoration);
}
