using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>
/// The look-ups a component makes at its set-up, once, and keeps. A required piece that is not there is an error
/// in the log that names the component, the piece (its path, tag or type) and the scene, at set-up, instead of a
/// null met frames later; the caller decides whether to go on without it.
/// </summary>
public static class SceneLookup
{
    /// <summary>The first component of type <typeparamref name="T"/> in the scene; an error when there is none.</summary>
    public static T? require<T>(Component owner, bool includeInactive = false) where T : class
    {
        T? found = GameObject.FindObjectOfType<T>(includeInactive);
        if (found == null) missing(owner, typeof(T).Name);
        return found;
    }

    /// <summary>The active object of that name (or root path); an error when there is none.</summary>
    public static GameObject? requireObject(Component owner, string name)
    {
        GameObject? found = GameObject.Find(name);
        if (found == null) missing(owner, "\"" + name + "\"");
        return found;
    }

    /// <summary>The object with that tag; an error when there is none.</summary>
    public static GameObject? requireTagged(Component owner, string tag)
    {
        GameObject? found = GameObject.FindWithTag(tag);
        if (found == null) missing(owner, "object tagged \"" + tag + "\"");
        return found;
    }

    /// <summary>The child at <paramref name="path"/> below <paramref name="root"/>; an error, naming the whole path, when there is none.</summary>
    public static Transform? requireChild(Component owner, Transform? root, string path)
    {
        Transform? found = root?.Find(path);
        if (found == null)
            missing(owner, "\"" + (root == null ? path : QuobUtilityManager.getPathFromRoot(root) + "/" + path) + "\"");
        return found;
    }

    /// <summary>Logs that <paramref name="owner"/> found no <paramref name="what"/> in the running scene.</summary>
    public static void missing(Component owner, string what) =>
        Debug.LogError(owner.GetType().Name + ": no " + what + " in scene " + owner.runtime.scenes.activeScene.name);
}
