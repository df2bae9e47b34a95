namespace Pawbloom.Platform;

/// <summary>One posted event: who posted it, its name and its optional data table.</summary>
public sealed class Notification
{
    public Notification(Component? sender, string name, Dictionary<string, object?>? data = null)
    {
        this.sender = sender;
        this.name = name;
        this.data = data;
    }

    public Component? sender { get; }

    public string name { get; }

    public Dictionary<string, object?>? data { get; }
}
