/*
 * Reads the project files on disk and reports each reference that breaks the layer order. Offences
 * holds the rule and yields one message per violation. One test feeds it the real references and
 * expects none, another feeds it forbidden pairs and expects one message each, which shows that
 * the rule does catch them. The repository is found by walking up from the test's output folder,
 * so the tests have to run from inside a checkout.
 */
using System.Xml.Linq;

namespace Ovra.Game.Tests;

/// <summary>
/// The projects stack as engine ← game ← content ← test host ← executable: a project references only layers below its
/// own, the window tests may reference the test host they drive (for its constants), and nothing references the
/// player's executable.
/// </summary>
public sealed class ProjectLayeringTests
{
    /// <summary>
    /// The values are compared with &lt; and &gt;, so a new layer needs a number that fits its
    /// place in the stack.
    /// </summary>
    private const int ENGINE = 0;
    private const int GAME = 1;
    private const int CONTENT = 2;
    private const int TEST_HOST = 3;
    private const int EXECUTABLE = 4;

    /// <summary>
    /// These are also the only permitted targets of a reference. A test project is absent, so
    /// referencing one is reported whatever the layers say.
    /// </summary>
    private static readonly Dictionary<string, int> SourceLayers = new()
    {
        ["Ovra.Engine"] = ENGINE,
        ["Ovra.Engine.Raylib"] = ENGINE,
        ["Ovra.Game"] = GAME,
        ["Ovra.Content"] = CONTENT,
        ["Ovra.TestHost"] = TEST_HOST,
        ["Ovra"] = EXECUTABLE,
    };

    // The highest layer each test or benchmark project may reference.
    private static readonly Dictionary<string, int> CheckCeilings = new()
    {
        ["Ovra.Engine.Tests"] = ENGINE,
        ["Ovra.Game.Tests"] = CONTENT,
        ["Ovra.Content.Tests"] = CONTENT,
        ["Ovra.Benchmarks"] = CONTENT,
        ["Ovra.EndToEnd.Tests"] = TEST_HOST,
    };

    [Fact]
    public void Every_project_reference_points_down_the_layers()
    {
        var root = RepositoryRoot();
        // The folders must exist, because enumerating a missing one throws. Paths are made
        // relative to the root before filtering, so a "bin" folder above the checkout does not
        // hide every project.
        var projects = new[] { "src", "tests", "bench" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.csproj", SearchOption.AllDirectories))
            .Where(p => !IsBuildOutput(Path.GetRelativePath(root, p)))
            .ToList();
        // Without this, a search that found nothing would give no offences and pass.
        Assert.Contains(projects, p => Path.GetFileNameWithoutExtension(p) == "Ovra.Game");

        var offences = new List<string>();
        foreach (var project in projects)
        {
            offences.AddRange(Offences(Path.GetFileNameWithoutExtension(project), References(project)));
        }

        Assert.Empty(offences);
    }

    /// <summary>
    /// Ovra.Tools is in neither table, so the project itself is reported. The engine and its raylib
    /// backend share a layer, which is not enough to allow a reference from the engine.
    /// </summary>
    [Theory]
    [InlineData("Ovra.Engine", "Ovra.Game")]
    [InlineData("Ovra.Engine", "Ovra.Engine.Raylib")]
    [InlineData("Ovra.Game", "Ovra.Content")]
    [InlineData("Ovra.Content", "Ovra")]
    [InlineData("Ovra.Engine.Tests", "Ovra.Game")]
    [InlineData("Ovra.Game.Tests", "Ovra")]
    [InlineData("Ovra.Benchmarks", "Ovra")]
    [InlineData("Ovra.EndToEnd.Tests", "Ovra")]
    [InlineData("Ovra.TestHost", "Ovra")]
    [InlineData("Ovra.Game.Tests", "Ovra.TestHost")]
    [InlineData("Ovra.Content", "Ovra.TestHost")]
    [InlineData("Ovra.Game", "Ovra.Game.Tests")]
    [InlineData("Ovra.Tools", "Ovra.Engine")]
    public void A_reference_against_the_layers_is_named(string project, string reference)
    {
        Assert.Single(Offences(project, new[] { reference }));
    }

    /// <summary>
    /// With transitive references off, a project sees only the projects it names itself, so
    /// checking the direct references is enough to hold the layering.
    /// </summary>
    [Fact]
    public void Projects_do_not_inherit_the_references_of_their_references()
    {
        var props = XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        Assert.Contains(props.Descendants("DisableTransitiveProjectReferences"), e => e.Value.Trim() == "true");
    }

    // The benchmark runner generates its own project under a benchmark's bin folder while it runs.
    private static bool IsBuildOutput(string relative)
    {
        // Whole path segments are compared, so a folder named "binary" is not taken for build
        // output.
        var parts = relative.Split(Path.DirectorySeparatorChar);
        return parts.Contains("bin") || parts.Contains("obj");
    }

    /// <summary>
    /// A source project may reference only what Below accepts, while a check project may reach its
    /// ceiling inclusively. So Ovra.Game (1) may use Ovra.Engine (0) but not Ovra.Content (2), and
    /// Ovra.Game.Tests (ceiling 2) may use Ovra.Content but not Ovra.TestHost (3).
    /// </summary>
    private static IEnumerable<string> Offences(string project, IEnumerable<string> references)
    {
        int ceiling;
        if (SourceLayers.TryGetValue(project, out var layer))
        {
            ceiling = layer;
        }
        else if (!CheckCeilings.TryGetValue(project, out ceiling))
        {
            yield return $"{project}: a project outside the known layers";
            // With no layer to compare against, the references of an unknown project are not
            // examined.
            yield break;
        }

        foreach (var reference in references)
        {
            if (!SourceLayers.TryGetValue(reference, out var target))
            {
                yield return $"{project} → {reference}: not a game or engine project";
            }
            else if (SourceLayers.ContainsKey(project) ? !Below(project, layer, reference, target) : target > ceiling)
            {
                yield return $"{project} → {reference}: runs against the layering";
            }
        }
    }

    // Within the engine layer the raylib backend sits on the engine, never the other way round.
    private static bool Below(string project, int layer, string reference, int target) =>
        target < layer || (project == "Ovra.Engine.Raylib" && reference == "Ovra.Engine");

    /// <summary>
    /// Include paths may be written with backslashes, which are not separators outside Windows, so
    /// they are turned into slashes before the file name is taken. Elements without an Include
    /// attribute are dropped.
    /// </summary>
    private static IEnumerable<string> References(string project) =>
        XDocument.Load(project).Descendants("ProjectReference")
            .Select(r => (string?)r.Attribute("Include"))
            .OfType<string>()
            .Select(include => Path.GetFileNameWithoutExtension(include.Replace('\\', '/')))
            .ToList();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Ovra.sln not found above " + AppContext.BaseDirectory);
    }
}
