/*
 * Gives the reminder tests a D-Bus session of their own, apart from the desktop's. The constructor
 * starts dbus-daemon and reads its address; StartServer then connects to that address, registers
 * this object as method handler and takes the notification service's name. Calls from clients
 * arrive in HandleMethodAsync, which records them in notified and closed for the tests to read.
 * Until StartServer is called the bus runs without a notification service, a state some tests
 * need.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Pawbloom.Tests;

/// <summary>
/// A private session bus (dbus-daemon as a child) and, when asked, a tiny notification server on it that records
/// the Notify and CloseNotification calls it gets.
/// </summary>
internal sealed class ReminderBus : IDisposable, IPathMethodHandler
{
    private readonly Process _daemon;
    private DBusConnection? _server;
    /// <summary>
    /// Incremented before use, so the first notification gets id 42, which tests compare against.
    /// </summary>
    private uint _nextId = 41;

    public ReminderBus()
    {
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Without forking, the started process is the daemon itself, so killing it in Dispose ends
        // the bus. The printed address is how clients find it.
        foreach (string a in new[] { "--session", "--print-address", "--nofork" }) psi.ArgumentList.Add(a);
        try
        {
            _daemon = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("dbus-daemon is needed for the reminder tests: apt-get install dbus-daemon (the test script installs it).", e);
        }
        _daemon.ErrorDataReceived += static (_, _) => { };
        // Standard error is read and dropped, since a redirected pipe that nobody empties could
        // fill and block the daemon.
        _daemon.BeginErrorReadLine();
        Task<string?> line = _daemon.StandardOutput.ReadLineAsync();
        // Waits at most ten seconds, so a daemon that prints nothing fails the test rather than
        // hanging it.
        Assert.True(line.Wait(TimeSpan.FromSeconds(10)) && !string.IsNullOrEmpty(line.Result), "dbus-daemon printed no address");
        address = line.Result!.Trim();
    }

    public string address { get; }

    /// <summary>What the server was sent: Notify as (app, icon, title, body, desktop-entry hint, expire), and closes.</summary>
    public List<(string app, string icon, string title, string body, string? desktopEntry, int expire)> notified { get; } = new();

    public List<uint> closed { get; } = new();

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public async Task StartServer()
    {
        _server = new DBusConnection(address);
        await _server.ConnectAsync();
        // The handler is added before the name is requested, so a client that sees the name owned
        // already finds an object that answers.
        _server.AddMethodHandler(this);
        await _server.RequestNameAsync("org.freedesktop.Notifications");
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        // The body is read in the order of its signature. Values the tests don't need, such as the
        // number after app, must still be read, or the later fields would come out wrong.
        Reader reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                string app = reader.ReadString();
                reader.ReadUInt32();
                string icon = reader.ReadString();
                string title = reader.ReadString();
                string body = reader.ReadString();
                reader.ReadArrayOfString();
                Dictionary<string, VariantValue> hints = reader.ReadDictionaryOfStringToVariantValue();
                int expire = reader.ReadInt32();
                uint id;
                // Handlers may run on another thread than the test; the lock also keeps the order
                // of the list in step with the ids handed out. A missing desktop-entry hint is
                // recorded as null.
                lock (notified)
                {
                    notified.Add((app, icon, title, body, hints.TryGetValue("desktop-entry", out VariantValue d) ? d.GetString() : null, expire));
                    id = ++_nextId;
                }
                using MessageWriter w = context.CreateReplyWriter("u");
                w.WriteUInt32(id);
                context.Reply(w.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                lock (closed) closed.Add(reader.ReadUInt32());
                using MessageWriter w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
                break;
            }
            case "GetServerInformation":
            {
                using MessageWriter w = context.CreateReplyWriter("ssss");
                w.WriteString("test server");
                w.WriteString("pawbloom tests");
                w.WriteString("1");
                w.WriteString("1.2");
                context.Reply(w.CreateMessage());
                break;
            }
            default:
                // An error reply lets the caller go on instead of waiting for an answer.
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    public void Dispose()
    {
        // The connection is closed while the daemon still runs; the daemon is then killed and
        // given up to five seconds to exit.
        _server?.Dispose();
        try
        {
            _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _daemon.Dispose();
    }
}
