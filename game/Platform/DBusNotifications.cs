using Nexo;
using Tmds.DBus.Protocol;

namespace DQ.MZ.Platform;

/// <summary>
/// The freedesktop notification service on the session bus. The call is made off the main
/// thread and its answer ignored; without a session bus or a notification service it is logged
/// once and every later reminder is skipped.
/// </summary>
public sealed class DBusNotifications : INotificationService
{
    private readonly string? _address;
    private readonly string _appName;
    private int _unavailableLogged;

    public DBusNotifications(string appName, string? address = null)
    {
        _appName = appName;
        _address = address ?? DBusAddress.Session;
    }

    /// <summary>The last call's work, for whoever wants to wait on it.</summary>
    public Task LastCall { get; private set; } = Task.CompletedTask;

    public void Show(string title, string message)
    {
        if (string.IsNullOrEmpty(_address))
        {
            Unavailable("there is no session bus");
            return;
        }
        LastCall = Task.Run(() => NotifyAsync(title, message));
    }

    private async Task NotifyAsync(string title, string message)
    {
        try
        {
            using var connection = new DBusConnection(_address!);
            await connection.ConnectAsync().ConfigureAwait(false);
            MessageBuffer call;
            using (MessageWriter writer = connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(destination: "org.freedesktop.Notifications", path: "/org/freedesktop/Notifications",
                    @interface: "org.freedesktop.Notifications", member: "Notify", signature: "susssasa{sv}i");
                writer.WriteString(_appName);
                writer.WriteUInt32(0);
                writer.WriteString("");
                writer.WriteString(title);
                writer.WriteString(message);
                writer.WriteArray(Array.Empty<string>());
                ArrayStart hints = writer.WriteDictionaryStart();
                writer.WriteDictionaryEnd(hints);
                writer.WriteInt32(-1);
                call = writer.CreateMessage();
            }
            uint id = await connection.CallMethodAsync(call, (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            Log.Info("reminder: desktop notification " + id + " shown");
        }
        catch (Exception ex)
        {
            // Whatever the bus says, the game goes on; the reminder is only a courtesy.
            Unavailable(ex.Message);
        }
    }

    private void Unavailable(string why)
    {
        if (Interlocked.Exchange(ref _unavailableLogged, 1) == 0)
            Log.Warning("reminder: no desktop notification (" + why + "); reminders are skipped.");
    }
}
