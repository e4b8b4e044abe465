/*
 * Checks how StreamingAssets finds, misses and refuses files, with the process-wide
 * Application.StreamingAssetsPath pointed at a fixture folder for the length of each test and put
 * back in Dispose.
 */
using Ovra.Content.Loading;
using Ovra.Engine.Platform;

namespace Ovra.Content.Tests.Loading;

public sealed class StreamingAssetsTests : IDisposable
{
    private readonly ContentFixture _folder = new();
    private readonly string _previous = Application.StreamingAssetsPath;

    public StreamingAssetsTests() => Application.StreamingAssetsPath = _folder.Root;

    public void Dispose()
    {
        Application.StreamingAssetsPath = _previous;
        _folder.Dispose();
    }

    [Fact]
    public async Task Reads_files_by_relative_path_with_or_without_a_leading_slash()
    {
        _folder.Write("Watermark/Version.txt", "SHA=abc");

        Assert.Equal("SHA=abc", StreamingAssets.TryReadAllText("/Watermark/Version.txt"));
        Assert.Equal("SHA=abc", await StreamingAssets.ReadAllTextAsync("Watermark/Version.txt"));
        Assert.True(StreamingAssets.Exists("Watermark/Version.txt"));
    }

    [Fact]
    public async Task A_missing_file_gives_null_and_a_warning()
    {
        var warnings = new List<string>();
        void OnLogged(LogLevel level, string text)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(text);
            }
        }

        // Log.OnLogged is a static event, so the handler comes off in the finally block; otherwise
        // a failed assertion would leave it listening during later tests.
        Log.OnLogged += OnLogged;
        try
        {
            Assert.Null(StreamingAssets.TryReadAllText("Localization/none.csv"));
            Assert.Null(await StreamingAssets.ReadAllTextAsync("Localization/none.csv"));
        }
        finally
        {
            Log.OnLogged -= OnLogged;
        }

        // One warning for each of the two calls, so neither the direct nor the asynchronous read
        // fails silently.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("Could not read streaming asset 'Localization/none.csv'", w, StringComparison.Ordinal));
    }

    /// <summary>
    /// The second path goes one folder down and two up, ending one level above the root, so looking
    /// only at how a path begins would not catch it.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Localization/../../outside.txt")]
    public void Paths_that_leave_the_folder_are_refused(string path) =>
        Assert.Throws<ArgumentException>(() => StreamingAssets.GetPath(path));
}
