/*
 * Reads type names straight from the metadata of the game's assemblies and holds them against the
 * build configuration the tests were compiled in. The test picks a folder for each assembly,
 * ConsoleTypes lists the console types found there, and the configuration decides whether that
 * list must be filled or empty. The development build is scanned under any configuration, which
 * also shows that the scan can find the console at all.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Ovra.EndToEnd.Tests;

/// <summary>The developer console is compiled into development builds and into no other.</summary>
public sealed class DeveloperConsoleBuildTests
{
    private static readonly string[] GameAssemblies = ["Ovra.dll", "Ovra.Game.dll", "Ovra.Content.dll"];

    [Fact]
    public void Only_the_development_build_of_the_game_holds_console_types()
    {
        var configuration = typeof(DeveloperConsoleBuildTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration;
        var development = Path.GetDirectoryName(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "DevelopmentGame.txt")).Trim())!;

        foreach (var name in GameAssemblies)
        {
            // The executable is the player's own; the libraries are the ones the tests run.
            var folder = name == "Ovra.dll" ? Path.GetDirectoryName(GameProcess.PlayerGamePath())! : AppContext.BaseDirectory;
            var shipped = ConsoleTypes(Path.Combine(folder, name));
            if (configuration == "Debug")
            {
                // In Debug only Ovra.Game.dll has to hold the console; the other two names pass
                // with any count.
                Assert.True(name != "Ovra.Game.dll" || shipped.Count > 0, "The development build's game assembly holds the console.");
            }
            else
            {
                Assert.True(shipped.Count == 0, $"The {configuration} {name} holds console types: {string.Join(", ", shipped)}");
            }
        }

        Assert.Contains("DeveloperConsole.DevCon", ConsoleTypes(Path.Combine(development, "Ovra.Game.dll")));
    }

    private static List<string> ConsoleTypes(string path)
    {
        // The metadata is read without loading the assembly, so two builds of Ovra.Game.dll can be
        // examined in one process.
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            var ns = reader.GetString(type.Namespace);
            var name = reader.GetString(type.Name);
            // The three bare names count in any namespace; a GameCommands in the global one is
            // listed as ".GameCommands".
            if (ns.StartsWith("DeveloperConsole", StringComparison.Ordinal) || name is "GameCommands" or "BuildingNameEnum" or "DeveloperConsoleObject")
            {
                found.Add(ns + "." + name);
            }
        }

        return found;
    }
}
