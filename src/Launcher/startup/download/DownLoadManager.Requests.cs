using Launcher.Logging;
using Launcher.Config;
using System.Globalization;
using Engine;
using Engine.Net;
using Launcher.Download;

/// <summary>
/// Single requests: up to 10 attempts of 10 s each, checked once per frame; when all fail the player is told
/// and a fresh series starts, so a network failure never reaches the caller.
/// </summary>
public partial class DownLoadManager
{
    private const int AttemptsPerSeries = 10;
    private const int RequestTimeoutSeconds = 10;
    private const string NetworkErrorText = "20903";
    private const string MobileDataText = "21365";

    /// <summary>
    /// A text file under the channel's base URL. Attempts take the two base URLs in turn, primary first, and
    /// each adds its own cache-defeating number.
    /// </summary>
    public Task<string> RequestText(string name, Action<float>? progress = null) => RequestText(name, progress, null);

    /// <summary>
    /// <see cref="RequestText(string, Action{float}?)"/> for a file whose body must be what the caller expects:
    /// a body that <paramref name="refuse"/> gives a reason against fails its attempt as a network error
    /// would. A captive portal or a proxy answers with a page of its own and a success status.
    /// </summary>
    public async Task<string> RequestText(string name, Action<float>? progress, Func<string, string?>? refuse)
    {
        using NetRequest request = await Attempts(attempt =>
        {
            IBaseUrls urls = BaseUrls;
            string baseUrl = attempt % 2 == 0 ? urls.get_url() : urls.get_url2();
            string query = EngineRandom.Range(0, 1000).ToString(CultureInfo.InvariantCulture);
            return NetRequest.Get(baseUrl + "/" + name + "?" + query);
        }, progress, refuse == null ? null : r => Task.FromResult(refuse(BodyText(r))));
        return BodyText(request);
    }

    /// <summary>The body of a full URL as text.</summary>
    public async Task<string> DownloadData(string url, Action<float>? progress = null)
    {
        using NetRequest request = await DownloadUrl(url, progress);
        return BodyText(request);
    }

    /// <summary>
    /// <see cref="DownloadData(string, Action{float}?)"/> for a body that must be what the caller expects, as
    /// with <see cref="RequestText(string, Action{float}?, Func{string, string?})"/>; the check may run off the
    /// main thread, for a body that takes longer than a frame to look at.
    /// </summary>
    public async Task<string> DownloadData(string url, Action<float>? progress, Func<string, Task<string?>> refuse)
    {
        using NetRequest request = await Attempts(_ => NetRequest.Get(url), progress, r => refuse(BodyText(r)));
        return BodyText(request);
    }

    private Task<NetRequest> DownloadUrl(string url, Action<float>? progress = null) =>
        Attempts(_ => NetRequest.Get(url), progress, null);

    /// <summary>
    /// The length of a remote file from a HEAD request. A success without a decimal "Content-Length" fails
    /// at once: another attempt would get the same answer.
    /// </summary>
    public async Task<long> GetLength(string url, Action<float>? progress = null)
    {
        using NetRequest request = await Attempts(_ => NetRequest.Head(url), progress, null);
        string? header = request.GetResponseHeader("Content-Length");
        if (header == null) throw new FormatException("GetLength(): no Content-Length in the answer for " + url);
        return long.Parse(header, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Over the mobile carrier's network, asks until the player agrees to download <paramref name="size"/>
    /// bytes; once agreed, never again in this process. Elsewhere it returns at once.
    /// </summary>
    internal async Task CheckNetwork(long size)
    {
        while (Platform.Reachability == NetworkReachability.ViaCarrierDataNetwork && !canliuliangdownload)
        {
            string megabytes = ToMegabytes(size).ToString(CultureInfo.InvariantCulture);
            string question = _text(MobileDataText).Replace("{0}", megabytes, StringComparison.Ordinal);
            canliuliangdownload = await Ask(question, MobileDataText);
        }
    }

    /// <summary>
    /// Series of attempts until one ends without an error text and with an answer <paramref name="refuse"/>
    /// has nothing against; the network-error dialog comes between series. Every attempt makes a new request;
    /// a failed one is logged with its reason and released, the successful one returned.
    /// </summary>
    private async Task<NetRequest> Attempts(Func<int, NetRequest> create, Action<float>? progress, Func<NetRequest, Task<string?>>? refuse)
    {
        while (true)
        {
            for (int attempt = 0; attempt < AttemptsPerSeries; attempt++)
            {
                NetRequest request = create(attempt);
                request.Timeout = RequestTimeoutSeconds;
                request.Send();
                while (!request.IsDone && request.Error.Length == 0)
                {
                    progress?.Invoke(request.DownloadProgress);
                    await Frames.NextFrame();
                }
                string reason = request.Error;
                if (reason.Length == 0)
                {
                    try
                    {
                        reason = (refuse == null ? null : await refuse(request)) ?? "";
                    }
                    catch
                    {
                        request.Dispose();
                        throw;
                    }
                    if (reason.Length == 0) return request;
                    reason = "the answer is refused: " + reason;
                }
                DebugHelperL.Log(request.Method + " " + request.Url + " failed (attempt " + (attempt + 1) + " of "
                                 + AttemptsPerSeries + "): " + reason);
                request.Dispose();
            }
            // The answer does not matter: either way the next series follows.
            await Ask(_text(NetworkErrorText), NetworkErrorText);
        }
    }

    private static string BodyText(NetRequest request) => request.DownloadHandler?.Text ?? "";
}
