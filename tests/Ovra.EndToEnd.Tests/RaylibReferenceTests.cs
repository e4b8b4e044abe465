/*
 * Guards the raylib boundary twice: once in the project files, found from the repository root, and
 * once in the built Ovra assemblies beside the tests. The first catches a package request even
 * where no code uses it yet, the second catches use that arrives through a project reference.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>Only the raylib backend and the test host may see raylib; everything else must run without a window.</summary>
public sealed partial class RaylibReferenceTests
{
    /// <summary>
    /// The test host may use raylib in its code, yet its project may not ask for the package
    /// itself; the project test expects the backend alone.
    /// </summary>
    private static readonly string[] Allowed = { "Ovra.Engine.Raylib", "Ovra.TestHost" };

    [Fact]
    public void Only_the_backend_project_asks_for_the_raylib_package()
    {
        var root = RepositoryRoot();
        // Build output under obj and bin is skipped, so only source projects count.
        var projects = Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !p.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(projects);

        var referencing = projects.Where(p => RaylibPackage().IsMatch(File.ReadAllText(p))).Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Equal(new[] { "Ovra.Engine.Raylib" }, referencing);
    }

    [Fact]
    public void Only_the_backend_and_the_executable_assemblies_reference_raylib()
    {
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Ovra*.dll"))
        {
            var name = AssemblyName.GetAssemblyName(file).Name!;
            if (name.EndsWith(".Tests", StringComparison.Ordinal) || Allowed.Contains(name))
            {
                continue;
            }

            var assembly = Assembly.LoadFrom(file);
            if (assembly.GetReferencedAssemblies().Any(r => r.Name == "Raylib-cs"))
            {
                offenders.Add(name);
            }
        }

        Assert.Empty(offenders);
        // Proves that the name searched for is the one the backend really references; with a wrong
        // name the loop above would find no offenders and pass.
        Assert.Contains(Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "Ovra.Engine.Raylib.dll")).GetReferencedAssemblies(), r => r.Name == "Raylib-cs");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Ovra.sln was not found above the test folder.");
    }

    /// <summary>
    /// The closing quote is part of the pattern, so a package whose name merely starts with
    /// Raylib-cs does not match.
    /// </summary>
    [GeneratedRegex("""Include\s*=\s*"Raylib-cs"\s*""", RegexOptions.IgnoreCase)]
    private static partial Regex RaylibPackage();
}
