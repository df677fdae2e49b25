using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>
/// A settings server on 127.0.0.1 and a free port that speaks just enough HTTP/1.1 to answer
/// one way: a status and a body, with or without its length, or never.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stopping = new();
    private readonly Func<Stream, int, CancellationToken, Task> answer;
    private readonly Task accepting;
    private int requests;

    private LoopbackServer(Func<Stream, CancellationToken, Task> answer)
        : this((stream, _, cancel) => answer(stream, cancel))
    {
    }

    private LoopbackServer(Func<Stream, int, CancellationToken, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        accepting = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture)}/settings.json");

    /// <summary>How many requests have arrived.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Answers every request with the status and the body, its length given in the headers or not.</summary>
    public static LoopbackServer Answering(int status, byte[] body, bool withLength = true)
        => new(async (stream, cancel) =>
        {
            var head = new StringBuilder()
                .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} Status\r\n")
                .Append("Content-Type: application/json\r\n")
                .Append("Connection: close\r\n");
            if (withLength)
            {
                head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
            }

            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()), cancel);
            await stream.WriteAsync(body, cancel);
        });

    public static LoopbackServer Answering(int status, string body, bool withLength = true)
        => Answering(status, Encoding.UTF8.GetBytes(body), withLength);

    /// <summary>
    /// Answers the nth request (from 1), after the delay, with a 302 to the address
    /// <paramref name="location"/> gives for it, or with the document where it gives null.
    /// </summary>
    public static LoopbackServer Redirecting(Func<int, string?> location, string body, TimeSpan delay = default)
        => new(async (stream, request, cancel) =>
        {
            await Task.Delay(delay, cancel);
            var to = location(request);
            var bytes = Encoding.UTF8.GetBytes(to is null ? body : string.Empty);
            var head = new StringBuilder()
                .Append(to is null ? "HTTP/1.1 200 OK\r\n" : "HTTP/1.1 302 Found\r\n")
                .Append("Content-Type: application/json\r\n")
                .Append("Connection: close\r\n")
                .Append(CultureInfo.InvariantCulture, $"Content-Length: {bytes.Length}\r\n");
            if (to is not null)
            {
                head.Append(CultureInfo.InvariantCulture, $"Location: {to}\r\n");
            }

            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()), cancel);
            await stream.WriteAsync(bytes, cancel);
        });

    /// <summary>Takes the request and says nothing until the test ends.</summary>
    public static LoopbackServer Hanging() => new((_, cancel) => Task.Delay(Timeout.Infinite, cancel));

    /// <summary>Sends the headers and the first part of the body, then goes quiet.</summary>
    public static LoopbackServer HangingInTheBody() => new(async (stream, cancel) =>
    {
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n{\"requiredVersion\":"u8.ToArray(), cancel);
        await stream.FlushAsync(cancel);
        await Task.Delay(Timeout.Infinite, cancel);
    });

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        var connections = new List<Task>();
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stopping.Token);
                connections.Add(ServeAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        await Task.WhenAll(connections);
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadRequestHeadAsync(stream, stopping.Token);
                var request = Interlocked.Increment(ref requests);
                await answer(stream, request, stopping.Token);
                await stream.FlushAsync(stopping.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The game hung up (a refused document, a time-out) or the test ended.
            }
        }
    }

    private static async Task ReadRequestHeadAsync(Stream stream, CancellationToken cancel)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 64 * 1024)
        {
            if (await stream.ReadAsync(one, cancel) == 0)
            {
                throw new IOException("The request ended before its headers did.");
            }

            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n')
            {
                return;
            }
        }
    }
}
