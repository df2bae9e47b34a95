namespace Pawbloom.Platform;

/// <summary>
/// An object template registered under a resource path. Each copy is built afresh by the template's
/// builder, so copies never share state with each other or with the template.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string path, Func<GameObject> build)
    {
        this.path = path;
        _build = build;
    }

    public string path { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject made = _build();
        if (parent != null) made.transform.SetParent(parent, false);
        return made;
    }
}
