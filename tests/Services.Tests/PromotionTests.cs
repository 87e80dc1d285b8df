/*
 * Follows the promotion feed as a client would, from the feed to its lists and from the lists to
 * their pictures, against a running server with a memory store. The other tests check that a
 * configured public address ends up in the links and that paths outside the set of servable files
 * answer 404.
 */
using System.Text.Json;

namespace Cubefall.Services.Tests;

public sealed class PromotionTests
{
    [Fact]
    public async Task TheFeedsLinksLeadToListsAndTheListsToPictures()
    {
        await using var services = await TestServices.StartAsync("memory");
        using var http = new HttpClient();
        var feed = JsonDocument.Parse(await http.GetStringAsync(services.PromotionFeedUrl)).RootElement;
        // ToString is used on these values because it gives the same text whether the JSON holds a
        // number or a string.
        Assert.NotEqual("1", feed.GetProperty("allClose").ToString());
        var entries = feed.GetProperty("data").EnumerateArray().ToList();
        // The shipped game's AppStoreId 0000000000 is the number 0.
        var ours = entries.Single(e => e.GetProperty("id").ToString() == "0");
        Assert.Equal("1", ours.GetProperty("isClose").ToString());
        Assert.InRange(int.Parse(ours.GetProperty("Proportion").ToString(), System.Globalization.CultureInfo.InvariantCulture), 1, 100);

        var listUrl = ours.GetProperty("dataUrl").GetString()!;
        // The link must lead back to the server started by this test, whose address has been put
        // into the feed.
        Assert.StartsWith(services.RankingBaseAddress + "/MyGame/", listUrl, StringComparison.Ordinal);
        var games = JsonDocument.Parse(await http.GetStringAsync(listUrl)).RootElement.GetProperty("data").EnumerateArray().ToList();
        Assert.NotEmpty(games);
        foreach (var game in games)
        {
            Assert.False(string.IsNullOrWhiteSpace(game.GetProperty("introduce").GetString()));
            // Id 0 is the game itself, which must not appear in its own list of promoted games.
            Assert.NotEqual("0", game.GetProperty("id").ToString());
            using var picture = await http.GetAsync(game.GetProperty("imgUrl").GetString());
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            var bytes = await picture.Content.ReadAsByteArrayAsync();
            // These are the first four bytes of the PNG signature, so the content is checked as
            // well as the declared type.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
        // Every list an entry names is there and readable.
        foreach (var entry in entries)
        {
            // GetStringAsync throws on an unsuccessful status and Parse throws on invalid JSON, so
            // the call needs no assertion.
            JsonDocument.Parse(await http.GetStringAsync(entry.GetProperty("dataUrl").GetString()));
        }
    }

    [Fact]
    public async Task ThePublicAddressGoesIntoTheLinks()
    {
        await using var services = await TestServices.StartAsync("memory", o => o.PublicUrl = "https://games.example.test");
        using var http = new HttpClient();
        var text = await http.GetStringAsync(services.PromotionFeedUrl);
        // The opening quote in the expected text shows that the link begins with the public
        // address.
        Assert.Contains("\"https://games.example.test/MyGame/lists/", text, StringComparison.Ordinal);
        // A leftover "${" would mean a placeholder in the feed was not filled in.
        Assert.DoesNotContain("${", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows try to leave the folder in plain and encoded forms, then ask for a dot file, a
    /// folder, a missing name and a script. Uri folds the plain ".." before sending, so that
    /// request arrives as /ip-regions.csv, while %2F stays encoded on its way to the server.
    /// </summary>
    [Theory]
    [InlineData("/MyGame/../ip-regions.csv")]
    [InlineData("/MyGame/%2E%2E/ip-regions.csv")]
    [InlineData("/MyGame/lists/..%2F..%2Fip-regions.csv")]
    [InlineData("/MyGame/.hidden.txt")]
    [InlineData("/MyGame/lists")]
    [InlineData("/MyGame/nothing.txt")]
    [InlineData("/MyGame/tools.py")]
    public async Task OnlyPlainFilesInsideTheFolderAreServed(string path)
    {
        await using var services = await TestServices.StartAsync("memory");
        using var client = new GameClient(services.RankingBaseAddress);
        using var answer = await client.Http.GetAsync(services.RankingBaseAddress + path);
        Assert.Equal(404, (int)answer.StatusCode);
    }
}
