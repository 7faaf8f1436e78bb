/*
 * Turns a request body into text for the endpoints, giving null instead of an exception when the
 * body is too long, malformed or not UTF-8.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace MergeLane.Server.Endpoints;

internal static class BodyReader
{
    /// <summary>
    /// The second argument makes invalid bytes throw, which the catch below depends on; otherwise
    /// they would become replacement characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Reads the whole body as UTF-8 text, at most <paramref name="limit"/> bytes.
    /// Null when the body is larger or not UTF-8.</summary>
    public static async Task<string?> ReadTextAsync(HttpRequest request, long limit, CancellationToken ct)
    {
        // Refuses early by the declared length, which may be absent; the loop therefore counts
        // too.
        if (request.ContentLength is long declared && declared > limit) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int n;
            try
            {
                n = await request.Body.ReadAsync(chunk, ct);
            }
            catch (BadHttpRequestException)
            {
                return null;
            }
            if (n == 0) break;
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        try
        {
            // GetBuffer exposes spare capacity, so the length must be passed.
            return StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
