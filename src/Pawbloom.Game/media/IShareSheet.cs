namespace Quob;

/// <summary>
/// What puts a message, a link and an optional picture before the player to share. Whatever shows it (on this
/// desktop, a panel of the scene on screen) implements this, so the share call needs nothing from the screens.
/// </summary>
public interface IShareSheet
{
    void show(string message, string url, string? imagePath);
}
