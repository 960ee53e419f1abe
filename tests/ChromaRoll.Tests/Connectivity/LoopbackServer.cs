/*
 * Serves probe tests from a raw TcpListener, so that replies an ordinary HTTP server would not
 * send can be produced. The constructor starts listening and launches AcceptLoop, which hands each
 * connection to its own Serve task. Serve reads the head, counts the request, then answers, cuts
 * the answer short or stays silent. The _stop token ends the accept loop and pending waits when
 * the server is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ChromaRoll.Tests.Connectivity;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for probe tests: it never leaves the machine. Each connection
/// reads the request head and then behaves as <see cref="Mode"/> says.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers can run side by side; Address reads
    /// the chosen port back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private int _requests;

    public LoopbackServer(ServerMode mode, string? redirectTo = null)
    {
        Mode = mode;
        RedirectTo = redirectTo;
        // Listening must begin before the accept loop runs and before Address is read, as the real
        // port is known only after Start.
        _listener.Start();
        _accepting = AcceptLoop();
    }

    public ServerMode Mode { get; }

    public string? RedirectTo { get; }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/probe");

    /// <summary>
    /// Serve tasks may run on other threads, so this volatile read pairs with the interlocked
    /// increment there.
    /// </summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An address on which nothing listens: connecting is refused at once.</summary>
    public static Uri RefusingAddress()
    {
        // Binding briefly makes the system pick a free port; after Stop nothing listens on it, so
        // a connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/probe");
    }

    public void Dispose()
    {
        // Cancelling and stopping make the pending accept return, then the loop is waited for. The
        // token source is disposed last because the loop still reads it until it ends.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a silent connection held open does not keep others from being
            // accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHead(stream);
                Interlocked.Increment(ref _requests);
                // CloseMidAnswer announces 1000 bytes but sends 10 before the connection closes.
                // Silent falls through to null.
                string? reply = Mode switch
                {
                    ServerMode.Answer => "HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello",
                    ServerMode.CloseMidAnswer => "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n0123456789",
                    ServerMode.Redirect => $"HTTP/1.1 302 Found\r\nLocation: {RedirectTo}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
                    _ => null,
                };
                if (reply == null)
                {
                    // Holds the connection open without a byte until Dispose cancels the token.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task ReadHead(NetworkStream stream)
    {
        var buffer = new byte[4096];
        var head = new StringBuilder();
        // The blank line ending the head can be split across two reads, so the whole text gathered
        // so far is searched and not just the last chunk.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, _stop.Token);
            // Zero bytes means the client closed its side; without this return the loop would spin
            // forever.
            if (read == 0)
            {
                return;
            }

            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
    }
}
