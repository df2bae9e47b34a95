/*
 * Static shortcuts that forward to the resource store of the runtime given by Runtime.Require(),
 * so a path that resolves to nothing gives null, just as in ResourceStore.
 */
namespace Pawbloom.Platform;

/// <summary>Built-in resources of the running runtime.</summary>
public static class Resources
{
    public static string? LoadText(string path) => Runtime.Require().resources.LoadText(path);

    public static Prefab? LoadTemplate(string path) => Runtime.Require().resources.LoadTemplate(path);

    public static Sprite? LoadSprite(string path) => Runtime.Require().resources.LoadSprite(path);

    public static AudioClip? LoadAudioClip(string path) => Runtime.Require().resources.LoadAudioClip(path);
}
