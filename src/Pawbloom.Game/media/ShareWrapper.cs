namespace Quob;

/// <summary>Hands a message, a link and an optional picture to the share panel.</summary>
public static class ShareWrapper
{
    public static void share(string message, string url, string? imagePath) => throw new NotImplementedException("the share panel is being written");

    public static void share(string message, string url) => share(message, url, null);
}
