using Pelvrin.Platform;
using Pelvrin.Platform.Services;

namespace Quibra.Services;

/// <summary>Starts the push-notification SDK with the build's push app id.</summary>
public class OneSignalController : Component
{
    protected override void Start()
    {
        if (ServiceController.IsUnderDuplicate(this)) return;
        var clients = ServiceClients.Current;
        clients.Push.Init(clients.Settings.PushAppId, HandleNotificationOpened);
        // A push that arrives while the game is in front still shows as a system notification.
        clients.Push.InFocusDisplaying = PushDisplay.Notification;
    }

    /// <summary>The game takes no action on an opened notification.</summary>
    public static void HandleNotificationOpened(string result) { }
}
