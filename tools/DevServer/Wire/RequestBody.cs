/*
 * Checks the declared length and content type before reading a form, then maps the reader's
 * exceptions to messages. Exactly one half of the returned pair is non-null, so callers can test
 * Error alone.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Qinghe.DevServer.Wire;

/// <summary>Reads a form body within the size limit, turning every way it can be wrong into a message.</summary>
internal static class RequestBody
{
    public const string FormType = "application/x-www-form-urlencoded";

    public static async Task<(IFormCollection? Form, string? Error)> ReadFormAsync(HttpContext context, long maxBytes)
    {
        var request = context.Request;
        var chunked = request.Headers.TransferEncoding.Count > 0;
        // No body counts as an empty form, whatever its content type, so missing fields are
        // reported later by name.
        if (request.ContentLength is 0 || (request.ContentLength is null && !chunked)) return (FormCollection.Empty, null);
        // A chunked body has a null length, which compares false here; an oversized one surfaces
        // below as the server's 413.
        if (request.ContentLength > maxBytes) return (null, $"body is larger than {maxBytes} bytes");
        // Only the media type is compared, so a charset parameter is accepted; a missing content
        // type fails to parse and is refused.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase))
            return (null, $"body must be {FormType}");
        try
        {
            // Cancellation is not caught here and passes to the caller.
            return (await request.ReadFormAsync(context.RequestAborted), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, $"body is larger than {maxBytes} bytes");
        }
        catch (BadHttpRequestException)
        {
            return (null, "body could not be read");
        }
        catch (InvalidDataException e) when (e.Message.Contains("invalid char", StringComparison.OrdinalIgnoreCase))
        {
            // The form reader refuses a %00 (and other characters no form value may carry) this way.
            return (null, "body holds a null character or another character a form may not carry");
        }
        catch (InvalidDataException)
        {
            return (null, "body has too many or too long fields");
        }
    }
}
