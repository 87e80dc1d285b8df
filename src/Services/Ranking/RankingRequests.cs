/*
 * Turns the query of a save or a rank request into a typed value, or into one error text when
 * something is off. TryParseSave and TryParseRank run the same kind of chain: CheckKeys first,
 * then one reader per parameter, joined by || so that the first failure ends the chain and its
 * message is the one returned. CheckKeys has to stay in front, because the readers take for
 * granted that their key is present with a single value; without it a missing city would read as
 * an empty one, which a save allows.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Cubefall.Services.Ranking;

/// <summary>
/// Checks the query of a ranking request against its allowlist: exactly the keys the game sends, each
/// once, with values in range. Anything else is refused with a message that says what is wrong.
/// </summary>
public static class RankingRequests
{
    /// <summary>
    /// Names are matched exactly, case included, and a request must carry its whole list. A city
    /// rank query that also sends province is therefore refused, not trimmed.
    /// </summary>
    public static readonly string[] SaveKeys = ["plat_id", "chnl_id", "city", "province", "key", "stage", "utime"];
    public static readonly string[] CityKeys = ["plat_id", "chnl_id", "city", "key", "stage", "utime"];
    public static readonly string[] ProvinceKeys = ["plat_id", "chnl_id", "province", "key", "stage", "utime"];
    public static readonly string[] CountryKeys = ["plat_id", "chnl_id", "key", "stage", "utime"];

    public static bool TryParseSave(IQueryCollection query, out BestTimeSave save, out string error)
    {
        save = default;
        // The two ids are checked for form only; their values go no further than this test.
        if (!CheckKeys(query, SaveKeys, out error)
            || !Id(query, "plat_id", out error) || !Id(query, "chnl_id", out error)
            || !PlainName(query, "city", out var city, out error)
            || !PlainName(query, "province", out var province, out error)
            || !Key(query, out var device, out error)
            || !Number(query, "stage", RankingLimits.MaxStage, out var stage, out error)
            || !Number(query, "utime", RankingLimits.MaxTime, out var time, out error))
        {
            return false;
        }
        save = new BestTimeSave(stage, device, time, city, province);
        return true;
    }

    public static bool TryParseRank(IQueryCollection query, RankScope scope, out RankRequest request, out string error)
    {
        request = default;
        // A scope other than City or Province takes the country list, and its empty regionKey
        // switches off the region check below.
        var (keys, regionKey) = scope switch
        {
            RankScope.City => (CityKeys, "city"),
            RankScope.Province => (ProvinceKeys, "province"),
            _ => (CountryKeys, string.Empty),
        };
        // Set beforehand because a country request skips EscapedName, the only other place that
        // assigns it; the region then stays empty.
        var region = string.Empty;
        if (!CheckKeys(query, keys, out error)
            || !Id(query, "plat_id", out error) || !Id(query, "chnl_id", out error)
            || (regionKey.Length > 0 && !EscapedName(query, regionKey, out region, out error))
            || !Key(query, out var device, out error)
            || !Number(query, "stage", RankingLimits.MaxStage, out var stage, out error)
            || !Number(query, "utime", RankingLimits.MaxTime, out var time, out error))
        {
            return false;
        }
        request = new RankRequest(scope, region, stage, time, device);
        return true;
    }

    /// <summary>
    /// Two passes make the match exact: the first refuses unknown and repeated keys, the second
    /// finds those that are missing.
    /// </summary>
    private static bool CheckKeys(IQueryCollection query, string[] allowed, out string error)
    {
        foreach (var pair in query)
        {
            if (Array.IndexOf(allowed, pair.Key) < 0)
            {
                error = "unexpected parameter " + Shorten(pair.Key);
                return false;
            }
            if (pair.Value.Count != 1)
            {
                error = "parameter " + pair.Key + " given more than once";
                return false;
            }
        }
        foreach (var key in allowed)
        {
            if (!query.ContainsKey(key))
            {
                error = "missing parameter " + key;
                return false;
            }
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Unlike Number, this lets leading zeros through, so "007" passes: the value is tested as text
    /// and not converted.
    /// </summary>
    private static bool Id(IQueryCollection query, string name, out string error)
    {
        var value = query[name].ToString();
        if (value.Length is < 1 or > RankingLimits.MaxIdLength || !AllDigits(value))
        {
            error = name + " must be 1 to " + RankingLimits.MaxIdLength + " digits";
            return false;
        }
        error = string.Empty;
        return true;
    }

    private static bool Key(IQueryCollection query, out string device, out string error)
    {
        device = query["key"].ToString();
        if (!IsDeviceKey(device))
        {
            error = "key must be 1 to " + RankingLimits.MaxKeyLength + " of A-Z a-z 0-9 _ -";
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>Whether a text may be a device key: 1 to 64 of [A-Za-z0-9_-].</summary>
    public static bool IsDeviceKey(string value)
    {
        if (value.Length is < 1 or > RankingLimits.MaxKeyLength)
        {
            return false;
        }
        // Only ASCII letters and digits count, so an accented letter is refused even though
        // Unicode calls it a letter.
        foreach (var c in value)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The leading-zero test also makes 1 the smallest value, since "0" fails it. Nine digits reach
    /// at most 999,999,999, which fits an int, so parsing cannot overflow and the range is settled
    /// by max: for stage, "99999" passes while "100000" parses and is then refused.
    /// </summary>
    private static bool Number(IQueryCollection query, string name, int max, out int number, out string error)
    {
        var value = query[name].ToString();
        // Plain decimal digits only: no sign, no spaces, no leading zeros, as the game writes them.
        if (value.Length is < 1 or > 9 || !AllDigits(value) || value[0] == '0'
            || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number > max)
        {
            // The chain may have stopped before TryParse assigned the out value, or after it
            // parsed one above max; both end as 0.
            number = 0;
            error = name + " must be a whole number from 1 to " + max.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// An empty value passes here, so a save may come without a city or province; the stores then
    /// count it in no such region set.
    /// </summary>
    private static bool PlainName(IQueryCollection query, string name, out string text, out string error)
    {
        text = query[name].ToString();
        return CheckName(name, text, out error);
    }

    private static bool EscapedName(IQueryCollection query, string name, out string text, out string error)
    {
        var raw = query[name].ToString();
        if (raw.Length == 0)
        {
            text = string.Empty;
            error = name + " must not be empty";
            return false;
        }
        // Six characters spell one UTF-16 unit, so 64 units take at most 384. The length is tested
        // first, which keeps longer input from being decoded at all.
        if (raw.Length > RankingLimits.MaxNameLength * 6 || UnicodeEscapes.Decode(raw) is not { } decoded)
        {
            text = string.Empty;
            error = name + " must be written as \\uXXXX escapes, one per UTF-16 unit, at most " + RankingLimits.MaxNameLength;
            return false;
        }
        text = decoded;
        return CheckName(name, text, out error);
    }

    private static bool CheckName(string name, string text, out string error)
    {
        if (text.Length > RankingLimits.MaxNameLength)
        {
            error = name + " must be at most " + RankingLimits.MaxNameLength + " characters";
            return false;
        }
        // RedisRankingStore joins time, city and province with line feeds and splits them by
        // position, so a line feed inside a name would shift the fields.
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                error = name + " must not hold control characters";
                return false;
            }
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// True for an empty text, so callers test the length first.
    /// </summary>
    private static bool AllDigits(string value)
    {
        foreach (var c in value)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The key comes from the request and can be long; cutting it at 32 characters keeps the error
    /// message short.
    /// </summary>
    private static string Shorten(string key) => key.Length <= 32 ? key : key[..32] + "…";
}
