using System.Reflection;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.TestGame;

/// <summary>Every interface through which one subsystem reaches another has its implementation live in the booted game.</summary>
public sealed class SeamTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    // Contracts of the frameworks themselves, not a way from one subsystem to another.
    private static readonly string[] Framework =
    [
        "IManager",
        "ISerializedManager",
        "ITool",
        "IPlatform",
        "IGameServices",
    ];

    // The far side belongs to a feature that is not in the game yet.
    private static readonly string[] NotBuiltYet =
    [
    ];

    // Being implemented now; each leaves this list with its implementation.
    private static readonly string[] Pending = [];

    [GameFact]
    public void Every_seam_has_a_live_implementation_unless_it_is_listed_as_not_there_yet()
    {
        _ = fixture.Game;
        List<object> live = LiveObjects();
        var missing = new List<string>();
        var stale = new List<string>();
        foreach (Type seam in Seams())
        {
            bool implemented = live.Any(seam.IsInstanceOfType);
            bool listed = NotBuiltYet.Contains(seam.Name) || Pending.Contains(seam.Name);
            if (!implemented && !listed)
            {
                missing.Add(seam.FullName!);
            }
            else if (implemented && listed)
            {
                stale.Add(seam.FullName!);
            }
        }

        Assert.True(missing.Count == 0, "No live implementation in the booted game: " + string.Join(", ", missing));
        Assert.True(stale.Count == 0, "Listed as not there yet but live in the booted game; take them off the list: " + string.Join(", ", stale));
    }

    [Fact]
    public void The_lists_name_only_interfaces_of_the_game()
    {
        string[] names = typeof(BuildingManager).Assembly.GetTypes().Where(static t => t.IsInterface).Select(static t => t.Name).ToArray();

        Assert.Empty(Framework.Concat(NotBuiltYet).Concat(Pending).Except(names));
    }

    private static IEnumerable<Type> Seams() =>
        typeof(BuildingManager).Assembly.GetTypes().Where(static t => t.IsInterface && !Framework.Contains(t.Name));

    /// <summary>
    /// The registered managers, the quality levels' renderer features, the building types' placement rules, every
    /// component in the active scene, every component of the building types' art (what each placed building is made
    /// from) and every static registration of the game.
    /// </summary>
    private static List<object> LiveObjects()
    {
        var live = new List<object>(RootManager.CurrentManagers);
        for (int level = 0; level < QualityLevels.COUNT; level++)
        {
            if (QualityLevels.GetPipeline(level) is { } pipeline)
            {
                live.AddRange(pipeline.RendererData.Features);
            }
        }

        foreach (BuildingSetting type in GameContent.Database.GetAll<BuildingSetting>())
        {
            live.AddRange(type.PlacementRules);
        }

        // Boon cards are authored assets the toolbar plays, as placement rules are the building tool's.
        live.AddRange(GameContent.Database.GetAll<Ovra.BurnCards.BurnCard>());

        foreach (SceneObject root in Scene.Active!.RootObjects)
        {
            AddComponents(root.Transform, live);
        }

        foreach (BuildingSetting type in GameContent.Database.GetAll<BuildingSetting>())
        {
            foreach (SceneObject art in type.ArtPrefabs)
            {
                AddComponents(art.Transform, live);
            }
        }

        foreach (Type type in typeof(BuildingManager).Assembly.GetTypes().Where(static t => !t.IsGenericTypeDefinition))
        {
            foreach (PropertyInfo property in type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (property.PropertyType.IsInterface && property.GetIndexParameters().Length == 0 && property.GetValue(null) is { } value)
                {
                    live.Add(value);
                }
            }
        }

        return live;
    }

    private static void AddComponents(Transform transform, List<object> live)
    {
        live.AddRange(transform.SceneObject.Components);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            AddComponents(transform.GetChild(i), live);
        }
    }
}
