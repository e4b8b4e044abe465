using Ovra.Benchmarks.Core;
using BenchmarkDotNet.Attributes;
using Ovra.Content.Loading;

namespace Ovra.Benchmarks.Content;

/// <summary>Start-up loading of the whole content set: files, JSON metadata, references, templates, id tables.</summary>
[MemoryDiagnoser]
public class ContentLoadBenchmark
{
    private string _root = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _root = FindContent();
        var db = AssetDatabase.Load(_root);
        if (db.Errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join("\n", db.Errors));
        }
    }

    /// <summary>A fresh schema each time, so the serializer metadata is built again as it is at start-up.</summary>
    [Benchmark]
    public int LoadAllContent() => AssetDatabase.Load(_root).Entries.Count;

    private static string FindContent() => BootedHost.FindContent();
}
