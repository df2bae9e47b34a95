/*
 * Walks from a graphic up through its parents to the nearest enabled selectable, even one that is
 * not interactable.
 */
namespace Pawbloom.Platform.UI;

internal static class SelectableLookup
{
    public static Selectable? GetComponentInParentSelectable(this Graphic g)
    {
        for (Transform? t = g.transform; t != null; t = t.parent)
        {
            Selectable? s = t.gameObject.GetComponent<Selectable>();
            if (s != null && !s.isDestroyed && s.enabled) return s;
        }
        return null;
    }
}
