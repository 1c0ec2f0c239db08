using System.Net;
using System.Net.Sockets;

namespace TarvishFramework.Network;

/// <summary>A UDP client connected to one address and port.</summary>
public sealed class UdpSender
{
    readonly UdpHandle handle;

    public UdpSender(string address, int port)
    {
        var udp = new UdpClient();
        udp.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        udp.Connect(address, port);
        handle = new UdpHandle(udp);
    }

    public int SendSync(byte[] bytes) => handle.Send(u => u.Send(bytes, bytes.Length));

    public void Send(byte[] bytes, Action<int>? sended)
    {
        var c = handle.Open;
        if (c == null) return;
        try
        {
            c.SendAsync(bytes, bytes.Length).ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) sended?.Invoke(t.Result);
                else FrameworkLog.Log("udp send err:" + t.Exception?.GetBaseException().Message);
            });
        }
        catch (Exception e) { FrameworkLog.Log("udp send err:" + e.Message); }
    }

    public void Close() => handle.Close();
}

/// <summary>
/// Receives datagrams on a loopback port and hands each to the receiver (on a pool thread).
/// It listens on loopback only, and its loop ends only when it is closed: a bad datagram or a
/// receive error is logged and the next receive begins.
/// </summary>
public sealed class UdpReceiver
{
    readonly UdpHandle handle;
    IPEndPoint? remoteEndPoint;

    public UdpReceiver(string address, int port, Action<byte[]>? receiver, IPEndPoint? remoteEndPoint = null)
    {
        if (remoteEndPoint != null) this.remoteEndPoint = remoteEndPoint;
        var udp = new UdpClient();
        udp.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        udp.Client.Bind(new IPEndPoint(IPAddress.Loopback, port));
        handle = new UdpHandle(udp);
        ContinueReceive(receiver, address + ":" + port);
    }

    /// <summary>The port it listens on (the system's choice when 0 was asked).</summary>
    public int Port => (handle.Open?.Client.LocalEndPoint as IPEndPoint)?.Port ?? 0;

    public bool IsClosed => handle.IsClosed;

    void ContinueReceive(Action<byte[]>? receiver, string where)
    {
        var c = handle.Open;
        if (c == null) return;
        c.ReceiveAsync().ContinueWith(t =>
        {
            lock (handle.Gate)
            {
                if (handle.IsClosed) return;
                try
                {
                    var result = t.GetAwaiter().GetResult();
                    remoteEndPoint ??= result.RemoteEndPoint;
                    if (result.Buffer.Length == 0) throw new InvalidDataException("receivedBytes is 0.");
                    receiver?.Invoke(result.Buffer);
                }
                catch (Exception e) { FrameworkLog.Log("rec e:" + e.Message + " at " + where); }
            }
            ContinueReceive(receiver, where);
        }, TaskScheduler.Default);
    }

    public int Send(byte[] bytes) =>
        handle.Send(u => remoteEndPoint is { } to ? u.Send(bytes, bytes.Length, to) : 0);

    public void Close() => handle.Close();
}

/// <summary>A UDP client that is closed once, from any thread; after that it reads as none and sends nothing.</summary>
sealed class UdpHandle
{
    UdpClient? udp;
    bool closed;

    /// <summary>Held while the client is used, so a close waits for a send or a receive hand-off.</summary>
    public readonly object Gate = new();

    public UdpHandle(UdpClient udp) { this.udp = udp; }

    public UdpClient? Open
    {
        get { lock (Gate) return closed ? null : udp; }
    }

    public bool IsClosed
    {
        get { lock (Gate) return closed; }
    }

    /// <summary>Runs the send under the lock; 0 once closed.</summary>
    public int Send(Func<UdpClient, int> send)
    {
        lock (Gate) return closed || udp == null ? 0 : send(udp);
    }

    public void Close()
    {
        lock (Gate)
        {
            if (closed) return;
            closed = true;
            udp?.Close();
            udp = null;
        }
    }
}

/// <summary>The local address the system would use to reach the internet.</summary>
public static class IP
{
    /// <summary>The public address whose route is asked (no packet is sent to it); a setting.</summary>
    public static string ProbeAddress => Settings.InstallSettings.Current.addressProbeHost;
    public const int PROBE_PORT = 65530;
    public static TimeSpan Timeout = TimeSpan.FromSeconds(2);

    /// <summary>The address, or none when there is no route (no network) or no answer within the time-out.</summary>
    public static IPAddress? LocalIPAddressSync()
    {
        if (!IPAddress.TryParse(ProbeAddress, out var probe)) return null;
        var work = Task.Run(() =>
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Connect(probe, PROBE_PORT);
            return (socket.LocalEndPoint as IPEndPoint)?.Address;
        });
        try { return work.Wait(Timeout) ? work.Result : null; }
        catch (AggregateException e) when (e.InnerException is SocketException) { return null; }
    }

    /// <summary>Runs on a pool thread and answers there.</summary>
    public static void LocalIPAddress(Action<IPAddress?> onDone) => Task.Run(() => onDone(LocalIPAddressSync()));
}
