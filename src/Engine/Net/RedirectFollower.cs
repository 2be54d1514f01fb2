using System.Globalization;
using System.Net;

namespace Engine.Net;

/// <summary>
/// Follows redirects for the handler below it, which must not follow any itself. A handful of hops at most,
/// to http and https only and never from https down to http; any other redirect answer fails the request
/// with the reason, so a redirect's own page is never taken for the file asked for.
/// </summary>
internal sealed class RedirectFollower(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    public const int MaxRedirects = 5;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        HttpRequestMessage current = request;
        try
        {
            for (int hops = 0; ; hops++)
            {
                HttpResponseMessage response = await base.SendAsync(current, cancellationToken).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is < 300 or >= 400) return response;
                Uri from = current.RequestUri!;
                Uri? to = response.Headers.Location is { } location ? new Uri(from, location) : null;
                string head = string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {response.ReasonPhrase}");
                response.Dispose();
                string? refusal = Refusal(status, from, to, hops);
                if (refusal != null) throw new RedirectRefusedException(status, head + ": " + refusal);
                HttpRequestMessage next = NextHop(current, to!, status);
                if (current != request) current.Dispose();
                current = next;
            }
        }
        finally
        {
            if (current != request) current.Dispose();
        }
    }

    private static string? Refusal(int status, Uri from, Uri? to, int hops)
    {
        if (to == null || status is 304 or 305 or 306)
            return "the answer is no file and no redirect that could be followed";
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return "redirect to " + to + " not followed: only http and https are";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
            return "redirect from https to " + to + " not followed";
        if (hops >= MaxRedirects)
            return string.Create(CultureInfo.InvariantCulture, $"more than {MaxRedirects} redirects, the last to {to}");
        return null;
    }

    private static HttpRequestMessage NextHop(HttpRequestMessage previous, Uri to, int status)
    {
        // See Other asks for the target with GET; the others repeat the request as it was.
        HttpMethod method = status == (int)HttpStatusCode.SeeOther && previous.Method != HttpMethod.Head ? HttpMethod.Get : previous.Method;
        var next = new HttpRequestMessage(method, to) { Version = previous.Version, VersionPolicy = previous.VersionPolicy };
        foreach (var (name, values) in previous.Headers)
        {
            // Credentials meant for one host are not handed to wherever it points.
            if (string.Equals(name, "Authorization", StringComparison.OrdinalIgnoreCase)) continue;
            next.Headers.TryAddWithoutValidation(name, values);
        }
        return next;
    }
}
