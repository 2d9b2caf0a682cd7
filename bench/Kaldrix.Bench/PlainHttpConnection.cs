using System.Buffers.Text;
using System.Net.Sockets;
using System.Text;

namespace Kaldrix.Bench;

/// <summary>
/// One kept-alive HTTP/1.1 connection that sends requests written out by hand and reads back only the status
/// and the body's length. A load generator built on it spends a fraction of what HttpClient and JSON cost per
/// request, so on one machine the load takes less of the CPU the servers under test need.
/// </summary>
internal sealed class PlainHttpConnection(Uri server, TimeSpan timeout) : IDisposable
{
    private readonly byte[] _buffer = new byte[64 * 1024];
    private Socket? _socket;

    /// <summary>Sends one request; the reply's status code, or 0 when the server did not answer in time (or went).</summary>
    public async Task<int> SendAsync(string method, string pathAndQuery, string? bearer, string? json)
    {
        var body = json is null ? [] : Encoding.UTF8.GetBytes(json);
        var head = new StringBuilder(256).Append(method).Append(' ').Append(pathAndQuery).Append(" HTTP/1.1\r\nHost: ")
            .Append(server.Authority).Append("\r\n");
        if (bearer is not null)
            head.Append("Authorization: Bearer ").Append(bearer).Append("\r\n");
        if (json is not null)
            head.Append("Content-Type: application/json\r\nContent-Length: ").Append(body.Length).Append("\r\n");
        var request = Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            if (_socket is null)
            {
                _socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await _socket.ConnectAsync(server.Host, server.Port, cancel.Token);
            }
            await _socket.SendAsync(body.Length == 0 ? request : [.. request, .. body], SocketFlags.None, cancel.Token);
            return await ReadReplyAsync(_socket, cancel.Token);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException or FormatException)
        {
            Dispose();
            return 0;
        }
    }

    /// <summary>Reads one reply (with Content-Length or chunked) and returns its status.</summary>
    private async Task<int> ReadReplyAsync(Socket socket, CancellationToken ct)
    {
        var filled = 0;
        int headEnd;
        while ((headEnd = _buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
            filled += await ReceiveAsync(socket, filled, ct);
        var head = Encoding.ASCII.GetString(_buffer, 0, headEnd);
        if (!head.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) || !int.TryParse(head.AsSpan(9, 3), out var status))
            throw new FormatException("Not an HTTP/1.1 reply.");
        var start = headEnd + 4;
        if (Header(head, "content-length") is { } length)
        {
            var end = start + int.Parse(length);
            while (filled < end)
                filled += await ReceiveAsync(socket, filled, ct);
        }
        else if (Header(head, "transfer-encoding")?.Contains("chunked", StringComparison.OrdinalIgnoreCase) == true)
        {
            // Chunks "size\r\ndata\r\n" up to the last one of size 0 ("0\r\n\r\n").
            var at = start;
            while (true)
            {
                int lineEnd;
                while ((lineEnd = _buffer.AsSpan(at, filled - at).IndexOf("\r\n"u8)) < 0)
                    filled += await ReceiveAsync(socket, filled, ct);
                if (!Utf8Parser.TryParse(_buffer.AsSpan(at, lineEnd), out int size, out _, 'x'))
                    throw new FormatException("A bad chunk size.");
                at += lineEnd + 2 + size + 2;
                while (filled < at)
                    filled += await ReceiveAsync(socket, filled, ct);
                if (size == 0)
                    break;
            }
        }
        if (head.Contains("\r\nConnection: close", StringComparison.OrdinalIgnoreCase))
            Dispose();
        return status;
    }

    private async Task<int> ReceiveAsync(Socket socket, int filled, CancellationToken ct)
    {
        if (filled == _buffer.Length)
            throw new FormatException("The reply is larger than the buffer.");
        var read = await socket.ReceiveAsync(_buffer.AsMemory(filled), SocketFlags.None, ct);
        return read > 0 ? read : throw new IOException("The server closed the connection.");
    }

    private static string? Header(string head, string name)
    {
        foreach (var line in head.Split("\r\n"))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line.AsSpan(0, colon).Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
                return line[(colon + 1)..].Trim();
        }
        return null;
    }

    public void Dispose()
    {
        _socket?.Dispose();
        _socket = null;
    }
}
