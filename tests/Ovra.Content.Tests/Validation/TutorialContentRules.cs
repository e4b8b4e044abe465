/*
 * Loads the repository's content once and checks the tutorial entries of the highscore and sandbox
 * lists. The theories run once per mode and take their list through Entries; the last test checks
 * the links of both lists together against one set of scene links. Between them they cover text
 * keys, requirements, the graph of dependencies, and the window and stamp links. The database and
 * the English key set are lazy statics that the tests read but never change.
 */
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core.GameObjectLinking;
using Ovra.UI.Tutorial;

namespace Ovra.Content.Tests.Validation;

/// <summary>The tutorial entries of both modes: texts in the English table, dependencies that exist and end, links the scene registers, and an interface that comes in.</summary>
public class TutorialContentRules
{
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    private static readonly Lazy<HashSet<string>> EnglishKeys = new(() =>
        File.ReadAllText(Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - EN.csv"))
            .Split('\n').Where(l => l.Length > 0).Select(l => l.Split(',')[0]).ToHashSet());

    private static TutorialManagerSettings Settings => Content.Value.GetSingle<TutorialManagerSettings>();

    public static TheoryData<string> Modes => new() { "highscore", "sandbox" };

    /// <summary>
    /// A name other than "highscore" gives the sandbox list, so a new mode in Modes also needs a
    /// branch here.
    /// </summary>
    private static TutorialEntry[] Entries(string mode) => mode == "highscore" ? Settings.HighscoreEntries : Settings.SandboxEntries;

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_entry_of_a_mode_has_its_texts_in_the_english_table(string mode)
    {
        Assert.NotEmpty(Entries(mode));
        foreach (TutorialEntry entry in Entries(mode))
        {
            foreach (var (field, key) in new[] { ("headerText", entry.HeaderText.Key), ("descriptionText", entry.DescriptionText.Key), ("gamepadOverrideDescriptionText", entry.GamepadOverrideDescriptionText.Key) })
            {
                // Header and gamepad text may be left without a key; the description may not, so
                // its key is looked up even when null or empty.
                Assert.True((string.IsNullOrEmpty(key) && field != "descriptionText") || EnglishKeys.Value.Contains(key ?? string.Empty),
                    $"TutorialEntry '{entry.Name}' {field} '{key}' is not in the English table");
            }

            Assert.True(entry.SpawnRequirements.All(r => r != null) && entry.CloseRequirements.All(r => r != null), $"TutorialEntry '{entry.Name}' names a requirement that does not exist");
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Dependencies_stay_inside_their_mode_and_form_no_cycle(string mode)
    {
        TutorialEntry[] entries = Entries(mode);
        foreach (TutorialEntry entry in entries)
        {
            foreach (TutorialEntry? dependency in entry.Dependencies)
            {
                Assert.True(dependency != null && entries.Contains(dependency), $"TutorialEntry '{entry.Name}' dependencies name an entry the {mode} list does not hold");
            }

            // Walks what the entry depends on, directly or through others. With A on B, B on C and
            // C on B, the walk from A ends because B is already in seen the second time; the cycle
            // itself is caught when B is the entry.
            var seen = new HashSet<TutorialEntry>(ReferenceEqualityComparer.Instance);
            var open = new Stack<TutorialEntry>(entry.Dependencies);
            while (open.TryPop(out TutorialEntry? next))
            {
                Assert.False(ReferenceEquals(next, entry), $"TutorialEntry '{entry.Name}' depends on itself through its dependencies");
                if (seen.Add(next))
                {
                    foreach (TutorialEntry further in next.Dependencies)
                    {
                        open.Push(further);
                    }
                }
            }
        }
    }

    [Fact]
    public void A_first_game_lets_the_interface_in_and_every_link_is_one_the_scene_registers()
    {
        // One highscore entry with the animation among its spawn or close actions is enough; the
        // sandbox list is not asked for it.
        Assert.Contains(Settings.HighscoreEntries, e => e.SpawnActions.Concat(e.CloseActions).Any(a => a is PlayEnterGameplayAnimation));
        foreach (string name in TutorialBuilder.SceneLinks)
        {
            Assert.True(Content.Value.Find<ScriptableGameObjectLink>(name) != null, $"No ScriptableGameObjectLink named '{name}' for the tutorial's scene");
        }

        // The loop above has shown that each name resolves, so this set holds no null; an entry's
        // unset link is let through by the null test below.
        var registered = TutorialBuilder.SceneLinks.Select(n => Content.Value.Find<ScriptableGameObjectLink>(n)).ToHashSet();
        foreach (TutorialEntry entry in Settings.HighscoreEntries.Concat(Settings.SandboxEntries))
        {
            foreach (var (field, link) in new[] { ("windowPosition", entry.WindowPosition), ("stampLink", entry.StampLink), ("stampPositionLink", entry.StampPositionLink) })
            {
                Assert.True(link == null || registered.Contains(link), $"TutorialEntry '{entry.Name}' {field} '{link?.Name}' is no link the scene registers");
            }
        }
    }
}
