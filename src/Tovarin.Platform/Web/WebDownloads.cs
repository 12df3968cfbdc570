/*
 * Fetches bytes for an address and reports them through a Download that Get returns at once. Get
 * picks the source in a fixed order: file, locally served host, then network. Each path ends by
 * posting Finish to the engine, so results arrive there even when the work ran on a pool thread.
 * Files and locally served hosts are answered before the connection check, so they work off line
 * as well.
 */
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Web;

/// <summary>One download; it finishes on the main thread with bytes or an error text.</summary>
public sealed class Download
{
    internal Download(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    public byte[]? Bytes { get; private set; }

    /// <summary>Null on success.</summary>
    public string? Error { get; private set; }

    public event Action<Download>? Completed;

    /// <summary>
    /// Fills in the result before raising Completed, so handlers can read Bytes, Error and IsDone
    /// straight from the download they are given.
    /// </summary>
    internal void Finish(byte[]? bytes, string? error)
    {
        Bytes = bytes;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Downloads the bytes at http, https and file addresses. Off line, every download fails.</summary>
public sealed class WebDownloads
{
    /// <summary>Largest body accepted, in bytes.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Shared by all instances, so that connections are pooled and reused.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private readonly Engine _engine;
    private readonly bool _offline;
    /// <summary>
    /// Ignores case, so a host registered with capitals still matches the lower-case host that Uri
    /// yields.
    /// </summary>
    private readonly Dictionary<string, Func<Uri, byte[]?>> _localHosts = new(StringComparer.OrdinalIgnoreCase);

    internal WebDownloads(Engine engine, bool offline)
    {
        _engine = engine;
        _offline = offline;
    }

    /// <summary>
    /// Answers http and https addresses of <paramref name="host"/> inside the app (the local service
    /// stand-ins' pictures), never over the network. The server returns null for an unknown address.
    /// </summary>
    public void ServeLocally(string host, Func<Uri, byte[]?> server) => _localHosts[host] = server;

    public Download Get(string url)
    {
        var d = new Download(url ?? "");
        // A null url fails to parse and ends here as an error, not as an exception.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            // Posted rather than finished directly, so the caller can subscribe to Completed once
            // Get has returned.
            _engine.Post(() => d.Finish(null, "not a web address: " + url));
            return d;
        }
        if (uri.IsFile)
        {
            // Local files are small and quick: read now, finish on the next frame like any download.
            ReadFile(uri.LocalPath, d);
            return d;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            _engine.Post(() => d.Finish(null, "unsupported address: " + uri.Scheme));
            return d;
        }
        if (_localHosts.TryGetValue(uri.Host, out var server))
        {
            // Runs on the calling thread inside Get, so a slow server function holds up the
            // caller; only the result is posted.
            var bytes = server(uri);
            _engine.Post(() => d.Finish(bytes, bytes == null ? "HTTP/1.1 404 Not Found" : null));
            return d;
        }
        if (_offline || _engine.Device.InternetReachability == Device.NetworkReachability.NotReachable)
        {
            _engine.Post(() => d.Finish(null, "no internet connection"));
            return d;
        }
        // The task can be discarded because Fetch catches failures itself and turns them into the
        // download's error.
        _ = Task.Run(() => Fetch(uri, d));
        return d;
    }

    private void ReadFile(string path, Download d)
    {
        byte[]? bytes = null;
        string? error = null;
        try
        {
            // The length is checked before reading, so an oversized file is never loaded. MaxBytes
            // is 16,777,216, which fits the int cast.
            var info = new FileInfo(path);
            if (!info.Exists)
                error = "file not found: " + path;
            else if (info.Length > MaxBytes)
                error = $"file is larger than {MaxBytes / (1024 * 1024)} MB";
            else
                bytes = Storage.SafeFile.ReadAll(path, (int)MaxBytes);
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        _engine.Post(() => d.Finish(bytes, error));
    }

    private async Task Fetch(Uri uri, Download d)
    {
        byte[]? bytes = null;
        string? error = null;
        try
        {
            // Returns once the headers are in, so a bad status or an oversized declared length is
            // refused before the body is read.
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
            }
            else if (response.Content.Headers.ContentLength > MaxBytes)
            {
                error = "download is too large";
            }
            else
            {
                await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                using var ms = new MemoryStream();
                var buffer = new byte[81920];
                int n;
                while ((n = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                {
                    // Content-Length may be absent, and a null length passes the earlier
                    // comparison, so the bytes are counted as they come. With 16,700,000 held, a
                    // chunk of 81,920 would make 16,781,920, over the limit of 16,777,216, and
                    // reading stops with Bytes left null.
                    if (ms.Length + n > MaxBytes)
                    {
                        error = "download is too large";
                        break;
                    }
                    ms.Write(buffer, 0, n);
                }
                if (error == null)
                    bytes = ms.ToArray();
            }
        }
        catch (Exception e)
        {
            // No cancellation token is passed in, so a cancelled task here means that the client's
            // timeout ran out.
            error = e is TaskCanceledException ? "the download timed out" : e.Message;
        }
        _engine.Post(() => d.Finish(bytes, error));
    }
}
