/*
 * Builds JSON responses with one shared set of serializer options, either as an IResult for
 * endpoints or written straight to the response for code that runs outside them.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Cubefall.Services.Http;

/// <summary>How every answer is written: JSON, Chinese names left readable rather than \u-escaped.</summary>
public static class JsonAnswers
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static IResult Json(object value, int status = StatusCodes.Status200OK) =>
        Results.Json(value, Options, contentType: "application/json; charset=utf-8", statusCode: status);

    public static IResult Error(int status, string message) => Json(new { error = message }, status);

    public static Task WriteErrorAsync(HttpContext context, int status, string message)
    {
        // Set before the body is written, because the status can no longer change once the
        // response has started.
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new { error = message }, Options, "application/json; charset=utf-8");
    }
}
