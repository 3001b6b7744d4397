namespace Pelvrin.Platform.Services;

/// <summary>How the push SDK shows a message that arrives while the game is in front.</summary>
public enum PushDisplay { None, InAppAlert, Notification }

/// <summary>The push-notification SDK as the game uses it.</summary>
public interface IPushClient
{
    /// <summary>Starts the SDK with its app id; <paramref name="onOpened"/> receives opened notifications.</summary>
    void Init(string appId, Action<string> onOpened);
    PushDisplay InFocusDisplaying { get; set; }
}

/// <summary>Push stand-in: remembers how it was started; a desktop receives no pushes through it.</summary>
public sealed class LocalPushClient : IPushClient
{
    private Action<string>? _onOpened;

    public string AppId { get; private set; } = "";
    public bool Started { get; private set; }
    public PushDisplay InFocusDisplaying { get; set; } = PushDisplay.InAppAlert;

    public void Init(string appId, Action<string> onOpened)
    {
        AppId = appId ?? "";
        _onOpened = onOpened;
        Started = true;
    }

    /// <summary>Reports a notification as opened by the player, as the SDK would.</summary>
    public void Open(string notificationId) => _onOpened?.Invoke(notificationId);
}
