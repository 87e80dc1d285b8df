/*
 * Runs a small HTTP server inside the test process, so tests can fetch files without a network.
 * The constructor picks a port, starts listening and leaves ServeAsync looping on a background
 * task, which answers one request at a time from the dictionary. Dispose stops the listener, which
 * ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Cubefall.Desktop.Tests;

/// <summary>Serves fixed files by path on 127.0.0.1 and a free port until disposed; anything else is a 404.</summary>
internal sealed class FeedServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, byte[]> _files;
    private readonly Task _loop;

    public FeedServer(Dictionary<string, byte[]> files)
    {
        _files = files;
        // The prefix needs a definite port number, so one is found before the listener starts.
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>The files by path; they may change while it serves (the feed names the server's own port).</summary>
    public Dictionary<string, byte[]> Files => _files;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping or closing the listener makes the pending wait throw; that is the
                // normal way out of the loop.
                return;
            }
            // Disposed at the end of each round, which closes the response and completes it for
            // the client.
            using var response = context.Response;
            if (_files.TryGetValue(context.Request.Url?.AbsolutePath ?? "", out var body))
            {
                response.StatusCode = 200;
                response.ContentLength64 = body.Length;
                await response.OutputStream.WriteAsync(body);
            }
            else
            {
                response.StatusCode = 404;
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port, which is read back once the probe is
        // listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try
        {
            // Waits at most five seconds; an error from the loop is swallowed so that it cannot
            // hide the test's own result.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
