/*
 * Plays the building tool in sandbox mode through simulated keys, wheel and pointer, and reads the
 * results from the tool's state and the placed building. Each test prepares settings on its own
 * ToolIsland, starts it, activates a building and then steps the host so that the input takes
 * effect. The variant tests also rely on the SandboxManager, which remembers the last variant used
 * for a building and hands it to the next tool. Game mode and current biome are static, so the
 * constructor sets the one and Dispose resets the other.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Island.Generation;
using Ovra.Sandbox;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools;

/// <summary>The building tool in a sandbox game: scale, height, the variant step and what the placed building keeps.</summary>
public sealed class SandboxControlsTests : IDisposable
{
    /// <summary>
    /// Names the player preference that unlocks the facade; the test sets it to 1 halfway through.
    /// </summary>
    private const string FACADE_KEY = "facades_test";

    private readonly ToolIsland _island = new();

    public SandboxControlsTests()
    {
        // The new state is only prepared here; the next call makes it the current one, before any
        // test starts its island.
        GameState.SetupNewGameState(GameMode.Sandbox);
        GameState.ApplyNextGameState();
    }

    public void Dispose()
    {
        // The biome is static and one test switches it to tundra, which would otherwise carry over
        // into later tests.
        LevelGenerationManager.CurrentBiome = BiomeType.Temperate;
        _island.Dispose();
    }

    private SandboxManager Sandbox => RootManager.GetManager<SandboxManager>();

    [Fact]
    public void The_scale_key_and_the_wheel_scale_in_steps_within_the_limits_and_the_wheel_then_does_not_turn()
    {
        _island.Start();
        BuildingTool tool = _island.Activate(_island.House("Hut"));
        _island.Host.Step();
        Quaternion rotation = tool.State!.Transform!.Rotation;
        _island.Devices.KeyDown(Key.G);

        // Each notch changes the scale by 0.25: four up go from 1 to 2, then three down come back
        // to 1.25.
        float[] seen = new float[7];
        for (int i = 0; i < seen.Length; i++)
        {
            _island.Devices.ScrollOnce(new Vector2(0f, i < 4 ? 1f : -1f));
            _island.Host.Step();
            seen[i] = tool.State.Transform.LocalScale.X;
        }

        Assert.Equal(new[] { 1.25f, 1.5f, 1.75f, 2f, 1.75f, 1.5f, 1.25f }, seen);
        Assert.Equal(rotation, tool.State.Transform.Rotation);
        // Three notches would be enough to go from 1.25 to 0.5; the other three show that the
        // scale stops at the lower limit.
        for (int i = 0; i < 6; i++)
        {
            _island.Devices.ScrollOnce(new Vector2(0f, -1f));
            _island.Host.Step();
        }

        Assert.Equal(new Vector3(0.5f), tool.State.Transform.LocalScale);
        _island.Devices.KeyUp(Key.G);
        // The same wheel input turns the building once G is up, which shows that the unchanged
        // rotation above was due to the scale key.
        _island.Devices.ScrollOnce(new Vector2(0f, 1f));
        _island.Host.Step();
        Assert.NotEqual(rotation, tool.State.Transform.Rotation);
    }

    [Fact]
    public void Height_follows_the_keys_the_wheel_wins_down_wins_and_the_preview_stays_under_the_height_limit()
    {
        // Raised above the 40 at which the preview stops, so that the stored offset and the
        // visible height can be told apart below.
        _island.Settings.MaxHeightOffset = 60f;
        _island.Start();
        BuildingTool tool = _island.Activate(_island.House("Hut"));
        Transform preview = HoldAt(tool, new Vector3(4f, 0f, 0f));

        // With H held the wheel changes the height. DownArrow is held at the same time, yet one
        // notch gives the full 2.5, so the wheel overrides the arrows in that frame.
        _island.Devices.KeyDown(Key.H);
        _island.Devices.KeyDown(Key.DownArrow);
        _island.Devices.ScrollOnce(new Vector2(0f, 1f));
        _island.Host.Step();
        Assert.True(tool.HaveHeightOffset);
        Assert.Equal(2.5f, preview.Position.Y, 3);

        _island.Devices.KeyUp(Key.H);
        // DownArrow is still held from above, so both arrows are pressed during these ten frames.
        _island.Devices.KeyDown(Key.UpArrow);
        _island.Host.Step(10);
        Assert.True(preview.Position.Y < 2.5f, "down wins over up");

        _island.Devices.KeyUp(Key.DownArrow);
        _island.Devices.KeyDown(Key.H);
        // Thirty notches of 2.5 are more than enough to pass both limits, wherever the arrow keys
        // left the height.
        for (int i = 0; i < 30; i++)
        {
            _island.Devices.ScrollOnce(new Vector2(0f, 1f));
            _island.Host.Step();
        }

        Assert.Equal(40f, preview.Position.Y, 3);
        Assert.True(tool.State!.IsValid, "a lifted preview is always valid");

        // The stored height stops at the limit too: one step down comes off 60, not off the 75 the steps added up to.
        Assert.Equal(60f, tool.State.HeightOffset, 3);
        _island.Devices.ScrollOnce(new Vector2(0f, -1f));
        _island.Host.Step(2);
        Assert.Equal(57.5f, tool.State.HeightOffset, 3);
    }

    [Fact]
    public void A_height_landing_on_zero_is_no_height_and_a_type_without_height_never_lifts()
    {
        // With the floor at 0 a step down from a low height lands exactly on 0.
        _island.Settings.MinHeightOffset = 0f;
        _island.Start();
        BuildingTool tool = _island.Activate(_island.House("Hut"));
        Transform preview = HoldAt(tool, new Vector3(4f, 0f, 0f));
        _island.Devices.KeyDown(Key.H);
        // One notch up gives 2.5, the first down returns to 0 and the second is held at the floor.
        // No height offset must remain then.
        _island.Devices.ScrollOnce(new Vector2(0f, 1f));
        _island.Host.Step();
        _island.Devices.ScrollOnce(new Vector2(0f, -1f));
        _island.Host.Step();
        _island.Devices.ScrollOnce(new Vector2(0f, -1f));
        _island.Host.Step();
        Assert.False(tool.HaveHeightOffset);

        // A single notch up reaches 2.5 again, so the notch spent against the floor was not stored
        // as a debt.
        _island.Devices.ScrollOnce(new Vector2(0f, 1f));
        _island.Host.Step();
        Assert.Equal(2.5f, preview.Position.Y, 3);
        // The grab and the tool both end here, while H stays down so that the next wheel notch
        // would still mean height for the second building.
        _island.Release();
        _island.Tools.DeactivateCurrentTool();

        BuildingSetting flat = _island.House("Dock");
        flat.AllowHeightOffsetInSandbox = false;
        BuildingTool grounded = _island.Activate(flat);
        Transform held = HoldAt(grounded, new Vector3(4f, 0f, 0f));
        _island.Devices.ScrollOnce(new Vector2(0f, 1f));
        _island.Host.Step();
        Assert.False(grounded.HaveHeightOffset);
        Assert.Equal(0f, held.Position.Y, 3);
    }

    /// <summary>
    /// Each row gives a name, the keys to press and the art index expected after each of four
    /// presses, starting from index 0. Only a neighbour named like the art on show is skipped.
    /// Going left, 0 wraps to 3, then 2, then the copy at 1, since Hut_02 was on show; from 1 the
    /// like-named 0 is skipped and the step wraps to 3.
    /// </summary>
    public static TheoryData<string, Key[], int[]> Steps => new()
    {
        // Hut_01, a copy named Hut_01, Hut_02, then the sandbox-only Hut_03: the copy is skipped.
        { "right", [Key.RightArrow], [2, 3, 0, 2] },
        { "left from the first wraps to the last", [Key.LeftArrow], [3, 2, 1, 3] },
        { "change key", [Key.C], [2, 3, 0, 2] },
        { "change key with the back modifier", [Key.LeftAlt, Key.C], [3, 2, 1, 3] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_variant_step_walks_art_and_sandbox_variants_skipping_copies_of_the_art_on_show(string name, Key[] keys, int[] expected)
    {
        // The name only labels the case in the test list.
        _ = name;
        _island.Start();
        BuildingSetting hut = Variants(out SceneObject[] art);
        BuildingTool tool = _island.Activate(hut);
        _island.Host.Step();

        var seen = new List<int>();
        foreach (int _ in expected)
        {
            Press(keys);
            // Compares GUIDs because two of the art objects share a name and could not be told
            // apart by it.
            seen.Add(Array.FindIndex(art, a => GuidOf(a) == GuidOf(tool.State!.Building!)));
        }

        Assert.Equal(expected, seen);
        Assert.True(Sandbox.TryToGetLastUsedVariance(hut, out int remembered));
        // The remembered index counts the art objects first, the copy included, and the sandbox
        // variants after them, so Hut_03 is 3.
        Assert.Equal(expected[^1], remembered);
    }

    [Fact]
    public void A_biome_collection_steps_through_its_sandbox_assets_and_a_variant_of_another_biome_is_not_forced()
    {
        _island.Start();
        // Each House call supplies another art object with a GUID of its own, so the three can be
        // told apart once two are renamed. Different names also keep the variant step from
        // skipping them as copies.
        SceneObject[] temperate = [_island.House("Tree").ArtPrefabs[0], _island.House("Tree").ArtPrefabs[0], _island.House("Tree").ArtPrefabs[0]];
        temperate[1].Name = "Tree_02";
        temperate[2].Name = "Tree_03";
        SceneObject tundra = _island.House("Tree").ArtPrefabs[0];
        BuildingSetting tree = _island.House("Tree");
        tree.ArtPrefabs = temperate;
        tree.BiomeCollection = new BiomeEnvironmentCollection
        {
            BiomAsset =
            [
                new BiomAsset { Biome = BiomeType.Temperate, Asset = [temperate[0], temperate[1]], SandboxAsset = [temperate[2]] },
                new BiomAsset { Biome = BiomeType.Tundra, Asset = [tundra] },
            ],
        };
        // Fixes the starting point, so that the first step right lands on index 1.
        Sandbox.SetLastUsedVariance(tree, 0);
        BuildingTool tool = _island.Activate(tree);
        _island.Host.Step();
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Press(Key.RightArrow);
            seen.Add(Array.FindIndex(temperate, a => GuidOf(a) == GuidOf(tool.State!.Building!)));
        }

        // The biome's ordinary assets come first and its sandbox asset follows, before the step
        // wraps to 0.
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        // Moves off index 0 again, so the variant remembered for the tree is a temperate one that
        // the tundra half below must not bring back.
        Press(Key.LeftArrow);
        _island.Tools.DeactivateCurrentTool();

        // The biome changes between two tools, and the new tool has to choose from the tundra
        // entry, which holds a single asset.
        LevelGenerationManager.CurrentBiome = BiomeType.Tundra;
        BuildingTool next = _island.Activate(tree);
        _island.Host.Step();
        Assert.Equal(GuidOf(tundra), GuidOf(next.State!.Building!));
    }

    [Fact]
    public void A_facade_is_a_slot_of_its_own_only_once_unlocked_and_comes_back_with_the_next_tool()
    {
        BuildingSetting hut = _island.House("Hut");
        SceneObject plain = SceneObject.CreateDetached("Plain");
        SceneObject facade = SceneObject.CreateDetached("Facade");
        plain.Transform.SetParent(hut.ArtPrefabs[0].Transform, false);
        facade.Transform.SetParent(hut.ArtPrefabs[0].Transform, false);
        // The one art object carries both looks: index 0 is the plain child and index 1 the
        // facade.
        hut.ArtPrefabs[0].AddComponent<ArtVariant>().Variants = [plain, facade];
        _island.RegistrySettings.ArtVariantBuildingUnlockBatches =
            [new BuildingArtVariantUnlockBatch { UnlockBatchPreference = FACADE_KEY, BuildingArtVariantUnlocks = [new BuildingArtVariantUnlock { Building = hut }] }];
        _island.Start();

        BuildingTool locked = _island.Activate(hut);
        _island.Host.Step();
        // While the facade is locked there is only one slot, so the step changes nothing and no
        // variant is remembered.
        Press(Key.RightArrow);
        Assert.Equal(ArtVariant.FACADE_DEFAULT, locked.ArtVariantIndex);
        Assert.False(Sandbox.TryToGetLastUsedVariance(hut, out _));
        _island.Tools.DeactivateCurrentTool();

        // The tool activated after this finds the facade unlocked, which makes two slots: plain
        // and facade.
        PlayerPreferences.SetInt(FACADE_KEY, 1);
        BuildingTool tool = _island.Activate(hut);
        _island.Host.Step();
        var shown = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Press(Key.RightArrow);
            shown.Add(tool.ArtVariantIndex);
        }

        // From plain the steps alternate, and an odd number of them ends on the facade, which the
        // next tool must restore.
        Assert.Equal(new[] { 1, 0, 1 }, shown);
        _island.Tools.DeactivateCurrentTool();

        BuildingTool next = _island.Activate(hut);
        _island.Host.Step();
        Assert.Equal(1, next.ArtVariantIndex);
        Assert.True(FacadeShown(next.State!.Building!));
        _island.Tools.DeactivateCurrentTool();

        // With a second art object the facade slot moves up one; the second art comes back as itself.
        SceneObject second = _island.House("Hut").ArtPrefabs[0];
        hut.ArtPrefabs = [hut.ArtPrefabs[0], second];
        // With a single art object, slot 1 was the facade. Now the slots are first art, second
        // art, facade, so the same index has to give the second art.
        Sandbox.SetLastUsedVariance(hut, 1);
        BuildingTool again = _island.Activate(hut);
        _island.Host.Step();
        Assert.Equal(GuidOf(second), GuidOf(again.State!.Building!));
        Assert.NotEqual(ArtVariant.FACADE_SHOWN, again.ArtVariantIndex);
    }

    [Fact]
    public void An_invalid_preview_places_in_the_sandbox_with_its_height_scale_and_variant_and_no_score()
    {
        _island.Start();
        BuildingSetting hut = Variants(out SceneObject[] art);
        BuildingTool tool = _island.Activate(hut);
        Building? placed = null;
        // The handler keeps the building for the checks below; it stays null if the tap places
        // nothing.
        tool.OnBuildingPlaced += b => placed = b;
        _island.Host.Step();
        // One step left from index 0 wraps to the sandbox-only variant at index 3.
        Press(Key.LeftArrow);
        Transform preview = HoldAt(tool, new Vector3(25f, 0f, 0f));
        // Validity is read before the lift, because a lifted preview counts as valid.
        Assert.False(tool.State!.IsValid, "over the water gap the preview is invalid");
        // The preview keeps the valid material although its state is invalid, so the player sees
        // no warning colour.
        Assert.Same(_island.Settings.MaterialValid, tool.State.Renderers[0].SharedMaterial);

        _island.Devices.KeyDown(Key.G);
        _island.Devices.ScrollOnce(new Vector2(0f, 1f));
        _island.Host.Step();
        _island.Devices.KeyUp(Key.G);
        // Measured after scaling, so the later comparison shows only what the arrow key adds.
        float ground = preview.Position.Y;
        _island.Devices.KeyDown(Key.UpArrow);
        _island.Host.Step(60);
        _island.Devices.KeyUp(Key.UpArrow);
        _island.Release();
        // Taken before the tap, as the placed building must stand exactly where the preview was.
        Vector3 lifted = preview.Position;
        Assert.True(lifted.Y > ground + 2f, "lifted by the arrow key");
        // The tap is aimed 1.5 above the preview's position, converted to a screen point, so it
        // follows the preview to its lifted height.
        _island.Tap(_island.ScreenOf(lifted + new Vector3(0f, 1.5f, 0f)));
        _island.Host.Step();

        Assert.NotNull(placed);
        Assert.Equal(lifted, placed!.Transform.Position);
        Assert.Equal(new Vector3(1.25f), placed.Transform.LocalScale);
        Assert.Equal(GuidOf(art[3]), placed.VariationGuid);
        Assert.Equal(0, placed.Score);
        // The total includes buffered points, so a score still waiting to be added would fail the
        // test as well.
        Assert.Equal(0, _island.Scores.GetCurrentScoreIncludingBuffers());
    }

    /// <summary>Grabs the preview, drags it to a ground point and keeps holding it.</summary>
    private Transform HoldAt(BuildingTool tool, Vector3 ground)
    {
        // A frame has to run first so that the tool has a preview to grab. The caller must release
        // the hold before tapping or changing tools.
        _island.Host.Step();
        _island.Grab(tool);
        _island.DragTo(ground);
        return tool.State!.Transform!;
    }

    /// <summary>
    /// The last key is tapped while the ones before it are held as modifiers. They go up only after
    /// a frame has read the tap, and a second frame handles their release. A single key leaves both
    /// loops empty; at least one key is required, as the slice throws on an empty array.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (Key key in keys[..^1])
        {
            _island.Devices.KeyDown(key);
        }

        _island.Devices.TapKeyOnce(keys[^1]);
        _island.Host.Step();
        foreach (Key key in keys[..^1])
        {
            _island.Devices.KeyUp(key);
        }

        _island.Host.Step();
    }

    /// <summary>Three art objects (the first two sharing a name) and one sandbox variant.</summary>
    private BuildingSetting Variants(out SceneObject[] art)
    {
        BuildingSetting hut = _island.House("Hut");
        SceneObject copy = _island.House("Hut").ArtPrefabs[0];
        SceneObject second = _island.House("Hut").ArtPrefabs[0];
        second.Name = "Hut_02";
        SceneObject sandboxOnly = _island.House("Hut").ArtPrefabs[0];
        sandboxOnly.Name = "Hut_03";
        // The copy stands right after its namesake, so a step right from index 0 meets it first.
        hut.ArtPrefabs = [hut.ArtPrefabs[0], copy, second];
        hut.SandboxVariance = [sandboxOnly];
        // Has the same order as the tool's variant indices, so positions in this array can be
        // compared with remembered ones.
        art = [hut.ArtPrefabs[0], copy, second, sandboxOnly];
        // Starts the tests from index 0, on which their expected steps are based.
        Sandbox.SetLastUsedVariance(hut, 0);
        foreach (SceneObject template in art)
        {
            _island.GuidSettings.PrefabsWithGuids.Add(template.GetComponent<PrefabWithGuid>()!);
        }

        return hut;
    }

    private static AssetGuid GuidOf(SceneObject art) => art.GetComponent<PrefabWithGuid>()!.Guid;

    /// <summary>
    /// Expects the plain child at index 0 and the facade at index 1, and requires the plain one to
    /// be hidden, so showing both does not count.
    /// </summary>
    private static bool FacadeShown(SceneObject preview)
    {
        ArtVariant variant = preview.GetComponent<ArtVariant>()!;
        return variant.Variants[1].ActiveSelf && !variant.Variants[0].ActiveSelf;
    }
}
