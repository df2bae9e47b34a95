using Tmds.DBus.Protocol;

namespace Pawbloom.Platform;

/// <summary>
/// The freedesktop notification calls on the session bus: show one, close earlier ones, and ask whether a
/// notification server is there. Every call has a time limit; failures come back as texts, never as throws.
/// </summary>
public sealed class DbusNotifier
{
    public const string APP_NAME = "Pawbloom";
    public const string DESKTOP_ENTRY = "pawbloom";

    private const string SERVICE = "org.freedesktop.Notifications";
    private const string PATH = "/org/freedesktop/Notifications";
    private const string BUS = "org.freedesktop.DBus";
    private const string BUS_PATH = "/org/freedesktop/DBus";

    private readonly string? _address;
    private readonly TimeSpan _timeLimit;

    /// <param name="address">The bus address; null is the session's own.</param>
    public DbusNotifier(string? address = null, TimeSpan? timeLimit = null)
    {
        _address = address ?? SessionAddress();
        _timeLimit = timeLimit ?? TimeSpan.FromSeconds(5);
    }

    /// <summary>$DBUS_SESSION_BUS_ADDRESS, else the per-user bus socket that a systemd session sets up.</summary>
    public static string? SessionAddress()
    {
        string? address = DBusAddress.Session;
        if (!string.IsNullOrEmpty(address)) return address;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"))) return "unix:path=" + Path.Combine(runtime, "bus");
        return null;
    }

    /// <summary>None when a notification server answered; else why not.</summary>
    public async Task<string?> FindService()
    {
        if (_address == null) return "no session bus";
        try
        {
            using DBusConnection c = await Connect();
            await c.CallMethodAsync(Call(c, SERVICE, PATH, SERVICE, "GetServerInformation")).WaitAsync(_timeLimit);
            return null;
        }
        catch (Exception e)
        {
            return Reason(e);
        }
    }

    /// <summary>Shows one notification; the shown id, or the reason it could not be shown.</summary>
    public async Task<(ShownNotice? shown, string? problem)> Notify(string title, string body, string? iconPath)
    {
        if (_address == null) return (null, "no session bus");
        try
        {
            using DBusConnection c = await Connect();
            uint id = await c.CallMethodAsync(NotifyCall(c, title, body, iconPath ?? ""), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(_timeLimit);
            (string busId, string owner) = await Identify(c);
            return (new ShownNotice(busId, owner, id), null);
        }
        catch (Exception e)
        {
            return (null, Reason(e));
        }
    }

    /// <summary>Closes those of <paramref name="shown"/> that the server now running gave out; the rest are gone already.</summary>
    public async Task<int> Close(IReadOnlyList<ShownNotice> shown)
    {
        if (_address == null || shown.Count == 0) return 0;
        int closed = 0;
        try
        {
            using DBusConnection c = await Connect();
            (string busId, string owner) = await Identify(c);
            foreach (ShownNotice n in shown)
            {
                if (n.busId != busId || n.owner != owner) continue;
                try
                {
                    await c.CallMethodAsync(CloseCall(c, n.id)).WaitAsync(_timeLimit);
                    closed++;
                }
                catch (DBusErrorReplyException)
                {
                    // Closed by the player already.
                }
            }
        }
        catch (Exception)
        {
            // No bus or no server now: nothing of ours is on screen to close.
        }
        return closed;
    }

    private async Task<DBusConnection> Connect()
    {
        var c = new DBusConnection(_address!);
        try
        {
            await c.ConnectAsync().AsTask().WaitAsync(_timeLimit);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    // The bus instance and the unique name of the notification server on it.
    private async Task<(string busId, string owner)> Identify(DBusConnection c)
    {
        string busId = await c.CallMethodAsync(Call(c, BUS, BUS_PATH, BUS, "GetId"), static (Message m, object? _) => m.GetBodyReader().ReadString(), null)
            .WaitAsync(_timeLimit);
        string name = await c.CallMethodAsync(Call(c, BUS, BUS_PATH, BUS, "GetNameOwner", SERVICE), static (Message m, object? _) => m.GetBodyReader().ReadString(), null)
            .WaitAsync(_timeLimit);
        return (busId, name);
    }

    // Messages are built outside the async methods: the writer may not live across an await.
    private static MessageBuffer Call(DBusConnection c, string destination, string path, string @interface, string member, string? text = null)
    {
        using MessageWriter w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: destination, path: path, @interface: @interface, member: member, signature: text == null ? null : "s");
        if (text != null) w.WriteString(text);
        return w.CreateMessage();
    }

    private static MessageBuffer NotifyCall(DBusConnection c, string title, string body, string icon)
    {
        using MessageWriter w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: SERVICE, path: PATH, @interface: SERVICE, member: "Notify", signature: "susssasa{sv}i");
        w.WriteString(APP_NAME);
        w.WriteUInt32(0);
        w.WriteString(icon);
        w.WriteString(title);
        w.WriteString(body);
        w.WriteArray(Array.Empty<string>());
        ArrayStart hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("desktop-entry");
        w.WriteVariantString(DESKTOP_ENTRY);
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1); // the server's own expiry
        return w.CreateMessage();
    }

    private static MessageBuffer CloseCall(DBusConnection c, uint id)
    {
        using MessageWriter w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: SERVICE, path: PATH, @interface: SERVICE, member: "CloseNotification", signature: "u");
        w.WriteUInt32(id);
        return w.CreateMessage();
    }

    private static string Reason(Exception e) => e switch
    {
        DBusErrorReplyException r when r.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner"
            => "no notification service",
        DBusErrorReplyException r => $"the notification service answered {r.ErrorName}",
        TimeoutException => "the session bus did not answer in time",
        DBusConnectFailedException => "no session bus",
        _ => $"the session bus cannot be reached ({e.Message})",
    };
}
