namespace Pelvrin.Platform.Services;

/// <summary>The notification part of a push message.</summary>
public sealed record PushNotification(string? Title, string? Body, string? AndroidChannelId);

/// <summary>A cloud message as the messaging SDK hands it over; the data map keeps its order.</summary>
public sealed record PushMessage(
    PushNotification? Notification,
    string? From,
    string? Link,
    IReadOnlyList<KeyValuePair<string, string>> Data);

/// <summary>The cloud-messaging half of the analytics SDK. Events may arrive on any thread.</summary>
public interface IMessagingClient
{
    event Action<PushMessage>? MessageReceived;
    /// <summary>Receives the registration token; it is a credential and is never logged.</summary>
    event Action<string>? TokenReceived;
    bool TokenRegistrationOnInitEnabled { get; set; }
}
