/*
 * Sends a fixed number of generated queries from 32 concurrent workers to one running server
 * backed by SQLite, then checks the collected failures and the store's row count. Save requests
 * get their query from BrokenSave, which starts with a valid save and spoils it; the other paths
 * get one from RandomQuery, which need not resemble a valid query at all. The workers share only
 * the HTTP client, the request counter and the failure bag. Each has its own Random, because one
 * instance isn't safe to use from several threads.
 */
using System.Text;

namespace Cubefall.Services.Tests;

/// <summary>
/// 100,000 random and malformed queries against the real server: none may get a 5xx, and none may store
/// anything. Every save query is built with at least one field broken, so any stored row is a fault.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    private const int Requests = 100_000;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static readonly string[] Paths =
        ["/vrel/save.php", "/vrel/city.php", "/vrel/province.php", "/vrel/country.php", "/location/ip", "/MyGame/ADShow.txt", "/vrel/", "/x.php"];

    /// <summary>
    /// RandomQuery draws from these names so that many of its queries get past a check for unknown
    /// fields and reach the checks on values.
    /// </summary>
    private static readonly string[] Keys = ["plat_id", "chnl_id", "city", "province", "key", "stage", "utime"];

    [Fact]
    public async Task RandomQueriesNeverFailTheServerAndStoreNothing()
    {
        await using var services = await TestServices.StartAsync("sqlite:" + Path.Combine(_folder.Path, "ranking.db"));
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 64 };
        using var http = new HttpClient(handler);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Starting at -1 makes the first increment return 0, so the workers together send exactly
        // Requests queries.
        var next = -1;
        var workers = Enumerable.Range(0, 32).Select(async worker =>
        {
            // The seed is fixed per worker, so each worker's sequence of queries repeats between
            // runs. How far each one gets along its sequence depends on timing.
            var random = new Random(1000 + worker);
            int i;
            while ((i = Interlocked.Increment(ref next)) < Requests)
            {
                var path = Paths[random.Next(Paths.Length)];
                // Ranking and location listen on different addresses, so the path decides which
                // one is asked.
                var baseAddress = path == "/location/ip" ? services.LocationBaseAddress : services.RankingBaseAddress;
                var query = path == "/vrel/save.php" ? BrokenSave(random) : RandomQuery(random);
                using var answer = await http.GetAsync(baseAddress + path + "?" + query);
                if ((int)answer.StatusCode >= 500)
                {
                    // The full query is kept so that a failure can be replayed by hand. Collecting
                    // instead of asserting lets the run finish and report every failure.
                    failures.Add((int)answer.StatusCode + " " + path + "?" + query);
                }
            }
        });
        await Task.WhenAll(workers);
        Assert.Empty(failures);
        // This relies on BrokenSave never producing a valid save; a new way of breaking must keep
        // that true.
        Assert.Equal(0, await services.Store.CountAsync());
    }

    // A save the game could send, then one field broken in one of several ways.
    private static string BrokenSave(Random random)
    {
        var fields = new List<(string Key, string Value)>
        {
            ("plat_id", "1"), ("chnl_id", "1"), ("city", Uri.EscapeDataString("杭州市")), ("province", Uri.EscapeDataString("浙江省")),
            ("key", "dev-" + random.Next(1000)), ("stage", random.Next(1, 131).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("utime", random.Next(1, 1000).ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        var victim = random.Next(fields.Count);
        var (key, _) = fields[victim];
        // The cases remove a field, repeat one, add an unknown one, spoil a value, rename a field,
        // or spoil a value and append broken escapes. The renamed field gets 6 characters, a
        // length none of the seven real names has, so a required field is always missing
        // afterwards.
        switch (random.Next(6))
        {
            case 0:
                fields.RemoveAt(victim);
                break;
            case 1:
                fields.Add(fields[victim]);
                break;
            case 2:
                fields.Add((Junk(random, 8), "1"));
                break;
            case 3:
                fields[victim] = (key, BadValue(key, random));
                break;
            case 4:
                fields[victim] = (Junk(random, 6), fields[victim].Value);
                break;
            default:
                // The cut starts at index 0 to 9 of an 11-character text, so at least two
                // characters remain and the value always ends in %00. Index 0 gives the invalid
                // escape %GZ first; index 9 gives just %00.
                fields[victim] = (key, BadValue(key, random) + "%" + "GZ%FF%FE%00"[random.Next(10)..]);
                break;
        }
        // Shuffling keeps the outcome from depending on where the broken field stands.
        Shuffle(fields, random);
        return string.Join("&", fields.Select(f => f.Key + "=" + f.Value));
    }

    /// <summary>
    /// Every value listed must be invalid for its field, including ones that look like numbers,
    /// such as "01" and "1e3". The last arm serves city and province, with a 65-character name and
    /// several control characters.
    /// </summary>
    private static string BadValue(string key, Random random) => key switch
    {
        "plat_id" or "chnl_id" => new[] { "", "a", "-1", "1234567890", "1%201", "%EF%BC%91" }[random.Next(6)],
        "key" => new[] { "", "a%20b", "a.b", new string('k', 65), "%E6%9D%AD", "a%00" }[random.Next(6)],
        "stage" => new[] { "0", "100000", "-5", "01", "1e3", "", "2147483648", "%2B4" }[random.Next(8)],
        "utime" => new[] { "0", "10000001", "-1", "007", "1.5", "", "99999999999", " 5" }[random.Next(8)],
        _ => new[] { Uri.EscapeDataString(new string('名', 65)), "a%0Ab", "%00", "%1F", "%7F", Uri.EscapeDataString("\u0085") }[random.Next(6)],
    };

    private static string RandomQuery(Random random)
    {
        var parts = new List<string>();
        var count = random.Next(0, 9);
        for (var i = 0; i < count; i++)
        {
            var key = random.Next(3) == 0 ? Junk(random, 5) : Keys[random.Next(Keys.Length)];
            // About one pair in twelve takes a name the location address uses, whatever path the
            // query is sent to.
            if (random.Next(12) == 0)
            {
                key = random.Next(2) == 0 ? "ak" : "coor";
            }
            parts.Add(key + "=" + RandomValue(random));
        }
        // One query in twenty is joined with semicolons, which leaves its pairs unseparated for a
        // parser that splits on ampersands.
        return string.Join(random.Next(20) == 0 ? ";" : "&", parts);
    }

    private static string RandomValue(Random random) => random.Next(6) switch
    {
        0 => random.Next(-5, 200_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
        1 => Uri.EscapeDataString(Cubefall.Services.Ranking.UnicodeEscapes.Encode(Junk(random, 4))),
        2 => "%5Cu" + Junk(random, 4),
        3 => "%" + Junk(random, 2),
        4 => Uri.EscapeDataString(new string((char)random.Next(0x20, 0xFFFF), random.Next(0, 70))),
        _ => Junk(random, random.Next(0, 30)),
    };

    // Letters, digits and a few characters a query may carry literally.
    private static string Junk(Random random, int length)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_.~!*'()";
        var sb = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            sb.Append(alphabet[random.Next(alphabet.Length)]);
        }
        return sb.ToString();
    }

    private static void Shuffle<T>(List<T> list, Random random)
    {
        // Walking down from the end and swapping with an index from 0 to i gives each order the
        // same chance.
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
