using Pawbloom.Platform;

namespace Quob;

/// <summary>
/// Hands a message, a link and an optional picture to the share panel of the scene on screen. Returns at
/// once; what the player does with it is not reported back.
/// </summary>
public static class ShareWrapper
{
    public static void share(string message, string url, string? imagePath)
    {
        IShareSheet? view = GameObject.FindObjectOfType<IShareSheet>(includeInactive: true);
        if (view == null)
        {
            Debug.LogWarning("ShareWrapper: this scene has no share panel; nothing is shared");
            return;
        }
        view.show(message, url, imagePath);
    }

    public static void share(string message, string url) => share(message, url, null);
}
