namespace TileCascade.Engine.Content;

/// <summary>Turns a misspelt name into a hint naming the closest known ones.</summary>
internal static class Suggest
{
    /// <summary>" (did you mean 'Size'?)" for the known names nearest to <paramref name="wrong"/>, or "" when none is near.</summary>
    public static string Closest(string wrong, IEnumerable<string> known)
    {
        // A third of the name may be wrong (at least two letters), enough for typos and case slips
        // without proposing unrelated names.
        int limit = Math.Max(2, wrong.Length / 3);
        string[] near = known
            .Distinct(StringComparer.OrdinalIgnoreCase)
            .Select(k => (Name: k, Distance: Distance(wrong, k)))
            .Where(k => k.Distance <= limit)
            .OrderBy(k => k.Distance).ThenBy(k => k.Name, StringComparer.Ordinal)
            .Take(3)
            .Select(k => $"'{k.Name}'")
            .ToArray();
        return near.Length == 0 ? "" : $" (did you mean {string.Join(" or ", near)}?)";
    }

    /// <summary>"a, b, c" in the given order, or <paramref name="none"/> for an empty list.</summary>
    public static string List(IEnumerable<string> names, string none = "none")
    {
        string joined = string.Join(", ", names);
        return joined.Length == 0 ? none : joined;
    }

    /// <summary>Edit distance, ignoring case.</summary>
    static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
            previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
