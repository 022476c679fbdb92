/*
 * Starts downloads and hands back a WebRequest at once, which a worker task completes later. Start
 * checks the address and refuses bad ones on the spot, then sends file addresses to ReadFile and
 * web ones to Fetch. Both apply the size cap and pass the bytes to Finish, which turns them into
 * text or a sprite. Web requests share one lazily built HttpClient and one stop token, which
 * Dispose cancels.
 */
using System.Net;
using System.Text;
using Shadeborn.Engine.App;
using Shadeborn.Engine.UI;

namespace Shadeborn.Engine.Web;

/// <summary>
/// Text and image downloads for game code, over http, https and (for bundled defaults) file. Each
/// request runs off the main thread under a timeout and a size cap. A document that came over the
/// web may only lead to web addresses: pass its address as the referrer of what it links to.
/// </summary>
public sealed class WebClient : IDisposable
{
    private readonly AppServices app;
    private readonly CancellationTokenSource stopping = new();
    private HttpClient? http;
    private TimeSpan timeout = TimeSpan.FromSeconds(10);

    internal WebClient(AppServices app) { this.app = app; }

    /// <summary>The longest a request may take, connection and body included.</summary>
    public TimeSpan Timeout
    {
        get => timeout;
        // Fetch reads the value when it begins, so a change does not move the deadline of a
        // request already under way.
        set
        {
            if (value <= TimeSpan.Zero || value > TimeSpan.FromMinutes(5)) throw new ArgumentOutOfRangeException(nameof(Timeout), value, "A request timeout is between 0 and 5 minutes.");
            timeout = value;
        }
    }

    /// <summary>The largest text body accepted, in bytes.</summary>
    public long MaxTextBytes { get; set; } = 1 << 20;

    /// <summary>The largest image file accepted, in bytes.</summary>
    public long MaxImageBytes { get; set; } = 4 << 20;

    /// <summary>The largest image side accepted, in pixels.</summary>
    public int MaxImageSide { get; set; } = 1024;

    public WebRequest GetText(string url, Uri? referrer = null) => Start(url, referrer, wantsImage: false);

    public WebRequest GetImage(string url, Uri? referrer = null) => Start(url, referrer, wantsImage: true);

    /// <summary>Whether an address fetched over the web (or from disk) may be followed from <paramref name="referrer"/>.</summary>
    public static bool MayFollow(Uri target, Uri? referrer) =>
        referrer == null || !IsWeb(referrer) || IsWeb(target);

    private static bool IsWeb(Uri u) => u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps;

    /// <summary>
    /// Refusals come back as a request that is already done with its error set, not as an
    /// exception, so callers handle a bad address and a failed download the same way. The order
    /// matters: the address must parse before its scheme is tested, and the referrer rule comes
    /// before any work is queued.
    /// </summary>
    private WebRequest Start(string url, Uri? referrer, bool wantsImage)
    {
        var request = new WebRequest(url ?? "", wantsImage);
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            request.Fail(WebResult.DataError, $"'{url}' is not an absolute address");
            return request;
        }
        if (!IsWeb(uri) && !uri.IsFile)
        {
            request.Fail(WebResult.DataError, $"the {uri.Scheme}: scheme is not fetched");
            return request;
        }
        if (!MayFollow(uri, referrer))
        {
            request.Fail(WebResult.DataError, "a document from the web may only lead to web addresses");
            return request;
        }
        request.Uri = uri;
        // Only web addresses are stopped when offline; bundled files still load.
        if (IsWeb(uri) && app.Offline)
        {
            request.Fail(WebResult.ConnectionError, "Network error: the device is offline");
            return request;
        }
        var token = stopping.Token;
        // CancellationToken.None is deliberate: with a cancelled token the task would never run,
        // its request would never turn done, and a routine waiting on it would hang. Fetch gets
        // the stop token as an argument instead and reports the stop itself.
        if (uri.IsFile) _ = Task.Run(() => ReadFile(request, uri), CancellationToken.None);
        else _ = Task.Run(() => Fetch(request, uri, token), CancellationToken.None);
        return request;
    }

    private long Cap(WebRequest r) => r.WantsImage ? MaxImageBytes : MaxTextBytes;

    private void ReadFile(WebRequest request, Uri uri)
    {
        try
        {
            var path = uri.LocalPath;
            var info = new FileInfo(path);
            if (!info.Exists) { request.Fail(WebResult.ConnectionError, $"no file {path}"); return; }
            // The size is checked before reading, so an oversized file is never loaded into
            // memory.
            if (info.Length > Cap(request)) { request.Fail(WebResult.DataError, $"{info.Length} bytes is more than the {Cap(request)} allowed"); return; }
            Finish(request, 0, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            request.Fail(WebResult.ConnectionError, e.Message);
        }
    }

    /// <summary>
    /// Ends the request on success, refusal, timeout, stop or network failure. The caller discards
    /// the task, so an exception that got past these handlers would leave the request in progress.
    /// </summary>
    private async Task Fetch(WebRequest request, Uri uri, CancellationToken stop)
    {
        CancellationTokenSource? limit = null;
        try
        {
            limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
            // One deadline covers connecting, headers and body, because the same token goes to
            // SendAsync and ReadCapped.
            limit.CancelAfter(timeout);
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            // Returning once the headers are in leaves the body unread, so the cap can be applied
            // before it fills memory.
            using var response = await Http().SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            long cap = Cap(request);
            // A cheap early refusal. An answer that declares no length skips this and is counted
            // by ReadCapped as it arrives.
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
            {
                request.Fail(WebResult.DataError, $"{declared} bytes is more than the {cap} allowed", status);
                return;
            }
            var body = await ReadCapped(response.Content, cap, limit.Token).ConfigureAwait(false);
            if (body == null)
            {
                request.Fail(WebResult.DataError, $"the answer is more than the {cap} bytes allowed", status);
                return;
            }
            // Tested after the body is read so that the error page's text can be kept; an error
            // page over the cap has already ended as a DataError.
            if (!response.IsSuccessStatusCode)
            {
                request.Fail(WebResult.ProtocolError, $"HTTP {status} {response.ReasonPhrase}", status, Decode(body));
                return;
            }
            Finish(request, status, body);
        }
        catch (OperationCanceledException)
        {
            // Both the deadline and Dispose cancel the linked token; looking at the stop token
            // tells which one it was.
            request.Fail(WebResult.ConnectionError, stop.IsCancellationRequested ? "the request was stopped" : $"no answer within {timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            request.Fail(WebResult.ConnectionError, e.Message);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            request.Fail(WebResult.ConnectionError, e.Message);
        }
        finally
        {
            limit?.Dispose();
        }
    }

    /// <summary>
    /// Returns the whole body, or null once it would pass the cap. A body of exactly the cap is
    /// accepted: with 1048576 bytes, 64 full chunks of 16384 fit, and one more byte gives null.
    /// </summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Shared by files and web answers; files pass status 0. Image bytes that the decoder rejects
    /// become a DataError, not a success without a picture.
    /// </summary>
    private void Finish(WebRequest request, int status, byte[] body)
    {
        if (!request.WantsImage)
        {
            request.Succeed(status, Decode(body), null);
            return;
        }
        Sprite image;
        try { image = PngDecoder.Decode(body, Path.GetFileName(request.Uri?.AbsolutePath ?? "image"), MaxImageSide); }
        catch (ImageFormatException e)
        {
            request.Fail(WebResult.DataError, $"not an image this game reads: {e.Message}", status);
            return;
        }
        request.Succeed(status, null, image);
    }

    /// <summary>
    /// Bytes that are not valid UTF-8 become replacement characters instead of throwing. GetString
    /// keeps a leading byte order mark, so it is trimmed here, before a parser could trip on it.
    /// </summary>
    private static string Decode(byte[] body) => new UTF8Encoding(false).GetString(body).TrimStart('\uFEFF');

    /// <summary>
    /// Several workers may arrive here together on first use. Each may build a client, but
    /// CompareExchange stores just one; a loser disposes its own and uses the stored one, so
    /// connections are pooled in one place.
    /// </summary>
    private HttpClient Http()
    {
        if (http != null) return http;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = timeout,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        };
        // The client's own limit is switched off because its default of 100 seconds would cut
        // short a Timeout set higher, up to 5 minutes.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Shadeborn/1.0");
        var existing = Interlocked.CompareExchange(ref http, client, null);
        if (existing == null) return client;
        client.Dispose();
        return existing;
    }

    public void Dispose()
    {
        // Requests still running end as stopped; the token source stays for them to read.
        stopping.Cancel();
        // Comes after the cancel so that requests broken off by it find the stop token set and
        // report being stopped. The client is null if no web request was made.
        http?.Dispose();
    }
}
