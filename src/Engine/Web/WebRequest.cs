using Shadeborn.Engine.UI;

namespace Shadeborn.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress,
    Success,
    /// <summary>No answer: offline, the host cannot be reached, the connection broke or timed out.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status; its body is kept (an error page).</summary>
    ProtocolError,
    /// <summary>The answer cannot be used: refused address, too large, or not the image asked for.</summary>
    DataError,
}

/// <summary>
/// A request running off the main thread. A timed routine waits on <see cref="UntilDone"/> and then
/// reads the result; every field is written before <see cref="IsDone"/> turns true.
/// </summary>
public sealed class WebRequest
{
    private volatile bool done;
    private WaitUntil? untilDone;

    internal WebRequest(string url, bool wantsImage)
    {
        Url = url;
        WantsImage = wantsImage;
    }

    public string Url { get; }
    public bool WantsImage { get; }
    /// <summary>The address the request went to, once it has been accepted.</summary>
    public Uri? Uri { get; internal set; }

    public bool IsDone => done;
    public WebResult Result { get; private set; }
    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }
    /// <summary>The HTTP status (0 for files and for requests that got no answer).</summary>
    public int StatusCode { get; private set; }
    /// <summary>The body as text (text requests, and error pages).</summary>
    public string? Text { get; private set; }
    /// <summary>The decoded picture (image requests).</summary>
    public Sprite? Image { get; private set; }

    public bool Succeeded => done && Result == WebResult.Success;

    /// <summary>A wait for timed routines: <c>yield return request.UntilDone;</c></summary>
    public WaitUntil UntilDone => untilDone ??= new WaitUntil(() => done);

    internal void Succeed(int status, string? text, Sprite? image)
    {
        StatusCode = status;
        Text = text;
        Image = image;
        Result = WebResult.Success;
        done = true;
    }

    internal void Fail(WebResult result, string error, int status = 0, string? text = null)
    {
        Result = result;
        Error = error;
        StatusCode = status;
        Text = text;
        done = true;
    }

    public override string ToString() => done ? $"{Url}: {Result}{(Error != null ? " (" + Error + ")" : "")}" : $"{Url}: in progress";
}
