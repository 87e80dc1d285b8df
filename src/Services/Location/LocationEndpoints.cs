using System.Net;
using System.Security.Cryptography;
using System.Text;
using Cubefall.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Cubefall.Services.Location;

/// <summary>
/// The location API: GET /location/ip?ak=KEY&amp;coor=bd09ll locates the caller's own address in the region
/// table. A wrong key or an address outside the table is answered 200 with a status and a message holding
/// "error", which the game refuses; a malformed query is a 400.
/// </summary>
public static class LocationEndpoints
{
    public const int StatusWrongKey = 101;
    public const int StatusUnknownAddress = 2;

    public static void Map(IEndpointRouteBuilder app, IpRegionTable table, string accessKey)
    {
        // Compared as hashes, so neither the time taken nor a length difference says anything about the key.
        var expected = SHA256.HashData(Encoding.UTF8.GetBytes(accessKey));
        app.MapGet("/location/ip", (HttpContext context) => Answer(context, table, expected));
    }

    private static IResult Answer(HttpContext context, IpRegionTable table, byte[] expectedKeyHash)
    {
        var query = context.Request.Query;
        foreach (var pair in query)
        {
            if (pair.Key is not ("ak" or "coor"))
            {
                return JsonAnswers.Error(StatusCodes.Status400BadRequest, "unexpected parameter; only ak and coor are read");
            }
            if (pair.Value.Count != 1)
            {
                return JsonAnswers.Error(StatusCodes.Status400BadRequest, "parameter " + pair.Key + " given more than once");
            }
        }
        if (query.TryGetValue("coor", out var coor) && coor.ToString() != "bd09ll")
        {
            return JsonAnswers.Error(StatusCodes.Status400BadRequest, "coor must be bd09ll");
        }

        var given = query["ak"].ToString();
        var givenHash = SHA256.HashData(Encoding.UTF8.GetBytes(given));
        if (given.Length == 0 || !CryptographicOperations.FixedTimeEquals(givenHash, expectedKeyHash))
        {
            return JsonAnswers.Json(new { status = StatusWrongKey, message = "error: the access key is not valid" });
        }

        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        if (table.Find(address) is not { } region)
        {
            return JsonAnswers.Json(new { status = StatusUnknownAddress, message = "error: no region is known for this address" });
        }
        return JsonAnswers.Json(new
        {
            address = "CN|" + region.Province + "|" + region.City,
            content = new
            {
                address = region.Province + region.City,
                address_detail = new { city = region.City, province = region.Province },
            },
            status = 0,
        });
    }
}
