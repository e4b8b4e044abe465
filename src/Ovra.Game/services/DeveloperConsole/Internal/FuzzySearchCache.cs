#if INCLUDE_DEVELOPER_CONSOLE
using System.Globalization;

namespace DeveloperConsole.Internal;

/// <summary>
/// A completion index: every value is listed under each of its subsequences (slugs) of up to the depth's length, with a
/// score that counts the skipped characters squared (a capital letter, a word start, costs nothing). A search is one
/// lookup and a scan.
/// </summary>
public sealed class FuzzySearchCache
{
    public const int DEFAULT_MAX_DEPTH = 3;

    private static readonly Comparison<Entry> Order = static (a, b) =>
    {
        var c = a.Score.CompareTo(b.Score);
        if (c == 0)
        {
            c = a.StartIndex.CompareTo(b.StartIndex);
        }

        return c != 0 ? c : a.EndIndex.CompareTo(b.EndIndex);
    };

    private readonly int _maxDepth;
    private readonly Dictionary<string, List<Entry>> _slugToEntries = new(StringComparer.Ordinal);

    public FuzzySearchCache()
        : this(DEFAULT_MAX_DEPTH)
    {
    }

    public FuzzySearchCache(int maxDepth) => _maxDepth = Math.Max(1, maxDepth);

    public void Add(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var slug = char.ToLowerInvariant(value[i]).ToString();
            AddEntry(slug, value, 0, i, i);
            Extend(slug, value, i, i, 0, 1);
        }
    }

    /// <summary>Appends the values that match the query, best first; the results are not cleared.</summary>
    public void Search(string query, List<string> results)
    {
        var q = query.ToLower(CultureInfo.InvariantCulture);
        if (q.Length == 0)
        {
            return;
        }

        var slug = q.Length > _maxDepth ? q[.._maxDepth] : q;
        if (!_slugToEntries.TryGetValue(slug, out var entries))
        {
            return;
        }

        foreach (var entry in entries)
        {
            if (q.Length <= _maxDepth || ContainsInOrder(entry.Value, entry.EndIndex + 1, q, _maxDepth))
            {
                results.Add(entry.Value);
            }
        }
    }

    public void Remove(string value)
    {
        foreach (var entries in _slugToEntries.Values)
        {
            var index = entries.FindIndex(e => string.Equals(e.Value, value, StringComparison.Ordinal));
            if (index >= 0)
            {
                entries.RemoveAt(index);
            }
        }
    }

    private static bool ContainsInOrder(string value, int from, string query, int queryFrom)
    {
        var k = queryFrom;
        for (var i = from; i < value.Length && k < query.Length; i++)
        {
            if (char.ToLowerInvariant(value[i]) == query[k])
            {
                k++;
            }
        }

        return k == query.Length;
    }

    private void Extend(string slug, string value, int start, int last, int score, int depth)
    {
        if (depth >= _maxDepth)
        {
            return;
        }

        for (var j = last + 1; j < value.Length; j++)
        {
            var ch = value[j];
            var skipped = j - last - 1;
            var cost = char.IsUpper(ch) ? 0 : skipped * skipped;
            var next = slug + char.ToLowerInvariant(ch);
            AddEntry(next, value, score + cost, start, j);
            Extend(next, value, start, j, score + cost, depth + 1);
        }
    }

    private void AddEntry(string slug, string value, int score, int start, int end)
    {
        if (!_slugToEntries.TryGetValue(slug, out var entries))
        {
            entries = new List<Entry>();
            _slugToEntries.Add(slug, entries);
        }

        if (entries.Exists(e => string.Equals(e.Value, value, StringComparison.Ordinal)))
        {
            return;
        }

        entries.Add(new Entry(value, score, start, end));
        entries.Sort(Order);
    }

    /// <summary>One value under one slug: its score and where the slug's first and last characters lie in it.</summary>
    public readonly record struct Entry(string Value, int Score, int StartIndex, int EndIndex);
}
#endif
