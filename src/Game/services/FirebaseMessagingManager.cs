/*
 * Subscribes to the cloud messaging events in Init and hands each one to the main thread, where
 * the token is stored and a waiting action is run. OnDestroy undoes the subscription.
 */
using Engine;
using Sdk.Cloud;

namespace Marvok;

/// <summary>Push messaging: keeps the push token for the run; messages are only noted. The token is never logged.</summary>
public class FirebaseMessagingManager : Component
{
    static readonly ManagerSlot<FirebaseMessagingManager> instance = new();
    static string receivedToken = "";
    static Action<string>? receivedAction;

    CloudMessaging? subscribed;
    Runtime? runtime;

    public static FirebaseMessagingManager? Instance => ManagerLookup.Live(instance);
    public static string ReceivedToken => receivedToken;

    public static void SetReceivedAction(Action<string> action) => receivedAction = action;

    public void Init()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        instance.Set(this);
        // A repeated Init must not subscribe twice or wipe a token already received.
        if (subscribed != null) return;
        runtime = Runtime.Current;
        receivedToken = "";
        subscribed = CloudApp.Current.Messaging;
        subscribed.TokenReceived += OnTokenReceived;
        subscribed.MessageReceived += OnMessageReceived;
    }

    // Both arrive on worker threads.
    void OnTokenReceived(object? sender, TokenReceivedEventArgs e) => runtime?.Post(() =>
    {
        receivedToken = e.Token;
        var a = receivedAction;
        // Cleared first, so the action can register another for the next token.
        receivedAction = null;
        a?.Invoke(e.Token);
    });

    void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => runtime?.Post(() =>
        Debug.Log("Received a new message from: " + e.From));

    protected override void OnDestroy()
    {
        if (subscribed == null) return;
        // The service's events hold this component's handlers, so they are removed from the very
        // object Init subscribed to, which the field keeps.
        subscribed.TokenReceived -= OnTokenReceived;
        subscribed.MessageReceived -= OnMessageReceived;
        subscribed = null;
    }
}
