namespace Sdk.Cloud;

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) { Token = token; }
    public string Token { get; }
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(string from, IReadOnlyDictionary<string, string> data) { From = from; Data = data; }
    public string From { get; }
    public IReadOnlyDictionary<string, string> Data { get; }
}

/// <summary>
/// Push messaging: the first subscriber to <see cref="TokenReceived"/> gets the installation's
/// push token on a worker thread. Messages arrive only through <see cref="Deliver"/> (there is no
/// push channel on the desktop).
/// </summary>
public sealed class CloudMessaging
{
    readonly CloudApp app;
    EventHandler<TokenReceivedEventArgs>? tokenReceived;

    internal CloudMessaging(CloudApp app) { this.app = app; }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            tokenReceived += value;
            if (value == null) return;
            Task.Run(() =>
            {
                var token = app.Installations.PushToken;
                value(this, new TokenReceivedEventArgs(token));
            });
        }
        remove => tokenReceived -= value;
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>A message from a sender, raised on a worker thread as a real delivery is.</summary>
    public Task Deliver(string from, IReadOnlyDictionary<string, string> data) =>
        Task.Run(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(from, data)));
}
