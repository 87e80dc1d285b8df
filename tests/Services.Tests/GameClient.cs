/*
 * Builds the save and rank requests of the game as literal address strings and reads the answers
 * for the tests. The strings are joined by hand, so field order and encoding stay under the tests'
 * control. SaveOkAsync and RankAsync assert success themselves, while SaveAsync and GetJsonAsync
 * hand back whatever the server said, for tests that expect a refusal.
 */
using System.Text.Json;
using Cubefall.Services.Ranking;

namespace Cubefall.Services.Tests;

/// <summary>
/// Sends requests the way the game writes them: keys in the game's order, every value in the standard
/// query encoding, region names of rank queries in the \uXXXX form.
/// </summary>
internal sealed class GameClient(string baseAddress) : IDisposable
{
    private readonly HttpClient _http = new();

    public string BaseAddress { get; } = baseAddress;

    public static string Q(string value) => Uri.EscapeDataString(value);

    /// <summary>
    /// The caller owns the returned response and must dispose of it.
    /// </summary>
    public Task<HttpResponseMessage> SaveAsync(string key, int stage, int time, string city, string province) =>
        _http.GetAsync(BaseAddress + "/vrel/save.php?plat_id=1&chnl_id=1&city=" + Q(city) + "&province=" + Q(province)
            + "&key=" + Q(key) + "&stage=" + stage + "&utime=" + time);

    public async Task SaveOkAsync(string key, int stage, int time, string city, string province)
    {
        using var answer = await SaveAsync(key, stage, time, city, province);
        Assert.Equal(200, (int)answer.StatusCode);
    }

    public string RankAddress(RankScope scope, string region, string key, int stage, int time) => scope switch
    {
        RankScope.City => BaseAddress + "/vrel/city.php?plat_id=1&chnl_id=1&city=" + Q(UnicodeEscapes.Encode(region)),
        RankScope.Province => BaseAddress + "/vrel/province.php?plat_id=1&chnl_id=1&province=" + Q(UnicodeEscapes.Encode(region)),
        _ => BaseAddress + "/vrel/country.php?plat_id=1&chnl_id=1",
    } + "&key=" + Q(key) + "&stage=" + stage + "&utime=" + time;

    public async Task<long> RankAsync(RankScope scope, string region, string key, int stage, int time)
    {
        using var answer = await _http.GetAsync(RankAddress(scope, region, key, stage, time));
        var body = await answer.Content.ReadAsStringAsync();
        // The body is the assertion message, so a refused query shows the server's reason.
        Assert.True(answer.IsSuccessStatusCode, body);
        using var json = JsonDocument.Parse(body);
        return json.RootElement.GetProperty("rank").GetInt64();
    }

    public async Task<(int Status, JsonElement Body)> GetJsonAsync(string pathAndQuery)
    {
        using var answer = await _http.GetAsync(BaseAddress + pathAndQuery);
        var text = await answer.Content.ReadAsStringAsync();
        using var json = JsonDocument.Parse(text);
        // The clone is needed because the element would otherwise become unusable when its
        // document is disposed on return.
        return ((int)answer.StatusCode, json.RootElement.Clone());
    }

    /// <summary>
    /// This is the client's own instance, so callers must not dispose of it.
    /// </summary>
    public HttpClient Http => _http;

    public void Dispose() => _http.Dispose();
}
