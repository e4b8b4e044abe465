/*
 * Makes a uniquely named folder under the system temp path, fills it with the files a test writes,
 * and deletes it with its contents on disposal. A static helper finds the checked-in content
 * folder instead, so tests can load either one.
 */
namespace Ovra.Content.Tests;

/// <summary>A throw-away content folder on disk.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "ovra-content-" + Path.GetRandomFileName());
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFixture Write(string relativePath, string json)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        // Handing back the fixture lets a test create and fill it in a single using declaration.
        return this;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, true);
        }
    }

    /// <summary>The repository's content folder, found by walking up from the test binaries.</summary>
    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("Ovra.sln not found above " + AppContext.BaseDirectory);
    }
}
