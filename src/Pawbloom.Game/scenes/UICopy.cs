/*
 * Copies an object depth first: clone makes an inactive object, copies the components it knows,
 * links the button to its graphic, then calls itself for each child. _copyComponent picks the
 * fields by type, with _copyGraphic and _copyLayout for those that related types share. A
 * component of a type without a case there is left out silently, so a template that gains a new
 * kind of component, or a new field that matters, needs it added here.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

/// <summary>
/// Copies of interface objects that live in a scene (a button template inside a view), for the views that
/// make their rows from a hidden template. Copies the interface components and their children; click
/// listeners are not copied, and a button's target graphic points at the copy's own graphic.
/// </summary>
public static class UICopy
{
    /// <summary>
    /// With a null parent the copy is left without one. The original is only read, so one template
    /// can serve for many rows.
    /// </summary>
    public static GameObject clone(GameObject original, Transform? parent)
    {
        // Built inactive so no creation step sees a half-copied object.
        var copy = new GameObject(original.runtime, original.name) { tag = original.tag };
        // Children restore their own active flag while this object is still off, so the whole tree
        // becomes active together at the end, not piece by piece.
        copy.SetActive(false);
        if (parent != null) copy.transform.SetParent(parent, false);
        copy.transform.localPosition = original.transform.localPosition;
        copy.transform.localRotation = original.transform.localRotation;
        copy.transform.localScale = original.transform.localScale;

        foreach (Component c in original.components)
        {
            if (c.isDestroyed) continue;
            _copyComponent(c, copy);
        }
        // A second pass, because a button may come before its graphic in the component list; by
        // now all the graphics that get copied exist.
        foreach (Component c in original.components)
        {
            if (c is Selectable s && copy.GetComponent<Selectable>() is { } made && s.targetGraphic != null)
                made.targetGraphic = _counterpart(s.targetGraphic, original, copy);
        }
        // Children are added in their original order, which keeps the drawing order and the places
        // in a layout group.
        foreach (Transform child in original.transform.children)
            if (!child.gameObject.isDestroyed) clone(child.gameObject, copy.transform);

        // A hidden template gives a hidden copy, so the caller has to activate it.
        copy.SetActive(original.activeSelf);
        return copy;
    }

    private static void _copyComponent(Component c, GameObject copy)
    {
        switch (c)
        {
            case RectTransform r:
                // Reuses a RectTransform the copy already has, so it doesn't get a second. The
                // position isn't set here, since clone has copied it with the rotation and scale.
                RectTransform rt = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
                rt.anchorMin = r.anchorMin;
                rt.anchorMax = r.anchorMax;
                rt.pivot = r.pivot;
                rt.sizeDelta = r.sizeDelta;
                break;
            case Image i:
                Image image = copy.AddComponent<Image>();
                _copyGraphic(i, image);
                image.sprite = i.sprite;
                image.type = i.type;
                image.fillMethod = i.fillMethod;
                image.fillAmount = i.fillAmount;
                image.cornerRadius = i.cornerRadius;
                image.outlineWidth = i.outlineWidth;
                image.outlineColor = i.outlineColor;
                image.preserveAspect = i.preserveAspect;
                break;
            case Text t:
                Text text = copy.AddComponent<Text>();
                _copyGraphic(t, text);
                text.text = t.text;
                text.fontSize = t.fontSize;
                text.bold = t.bold;
                text.alignment = t.alignment;
                text.lineSpacing = t.lineSpacing;
                text.wrap = t.wrap;
                break;
            case Button b:
                Button button = copy.AddComponent<Button>();
                button.enabled = b.enabled;
                button.interactable = b.interactable;
                button.normalColor = b.normalColor;
                button.pressedColor = b.pressedColor;
                button.disabledColor = b.disabledColor;
                break;
            case LayoutElement l:
                LayoutElement le = copy.AddComponent<LayoutElement>();
                le.ignoreLayout = l.ignoreLayout;
                // Layout groups size a row's items by these, so a copied button keeps the width
                // its template asked for.
                le.preferredWidth = l.preferredWidth;
                le.preferredHeight = l.preferredHeight;
                le.flexibleWidth = l.flexibleWidth;
                le.flexibleHeight = l.flexibleHeight;
                break;
            case CanvasGroup g:
                CanvasGroup group = copy.AddComponent<CanvasGroup>();
                group.alpha = g.alpha;
                group.interactable = g.interactable;
                group.blocksRaycasts = g.blocksRaycasts;
                break;
            case HorizontalLayoutGroup h:
                _copyLayout(h, copy.AddComponent<HorizontalLayoutGroup>());
                break;
            case VerticalLayoutGroup v:
                _copyLayout(v, copy.AddComponent<VerticalLayoutGroup>());
                break;
        }
    }

    private static void _copyGraphic(Graphic from, Graphic to)
    {
        to.color = from.color;
        // Carries over the false that UIBuild.label sets; otherwise a copied caption could catch
        // the presses meant for its button.
        to.raycastTarget = from.raycastTarget;
        to.enabled = from.enabled;
    }

    /// <summary>
    /// Written against the base type, so horizontal and vertical groups share it.
    /// </summary>
    private static void _copyLayout(LayoutGroup from, LayoutGroup to)
    {
        to.padding = from.padding;
        to.spacing = from.spacing;
        to.childAlignment = from.childAlignment;
        to.childForceExpandMain = from.childForceExpandMain;
        to.childForceExpandCross = from.childForceExpandCross;
        to.enabled = from.enabled;
    }

    // The graphic in the copy that sits where the original's target sat (same child path, same position).
    private static Graphic? _counterpart(Graphic target, GameObject original, GameObject copy)
    {
        // Only a target on the button's own object is matched; for any other the result is null.
        // The copy's children don't exist yet when this runs.
        if (target.gameObject != original) return null;
        List<Graphic> from = original.GetComponents<Graphic>();
        List<Graphic> to = copy.GetComponents<Graphic>();
        int i = from.IndexOf(target);
        // Matches by position: with a single Image on the object, index 0 gives the copy's Image.
        // The upper bound matters because a graphic of a type that isn't copied leaves the copy's
        // list shorter.
        return i >= 0 && i < to.Count ? to[i] : null;
    }
}
