/*
 * Exercises the photo booths with a small hand-built rig of two booths instead of game content.
 * The constructor steps the host, hooks Record to the start of camera rendering and builds the
 * rig; tests then call the static MainPhotobooth.SetupBooth and compare the recorded renders, the
 * texture colours and the drawn object names. The ambient colours, the current biome and the
 * rendering event are static state shared with other tests, so Dispose unhooks the event and
 * resets the biome before it closes the host.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Photobooth;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Presentation.Photobooth;

public sealed class PhotoboothTests : IDisposable
{
    /// <summary>
    /// The booth's three ambient colours differ from each other and from the island sky, so a
    /// recorded render shows which light was in force and whether two colours were swapped.
    /// </summary>
    private static readonly Color BoothSky = new(0.9f, 0.1f, 0.1f);
    private static readonly Color BoothEquator = new(0.1f, 0.9f, 0.1f);
    private static readonly Color BoothGround = new(0.1f, 0.1f, 0.9f);
    private static readonly Color IslandSky = new(0.2f, 0.3f, 0.4f);
    private static readonly Color Backdrop = new(1f, 0f, 1f);

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by Record with the ambient colours as they stood when a preview camera began to
    /// render; they can't be read later, because the island light is back once SetupBooth returns.
    /// </summary>
    private readonly List<(Camera Camera, Color Sky, Color Equator, Color Ground)> _renders = new();
    private readonly MainPhotobooth _main;

    /// <summary>
    /// Record is hooked before the booths exist, so a render caused by building them would show up
    /// in the list too. The island sky is set first to give the tests a known value to find again.
    /// </summary>
    public PhotoboothTests()
    {
        _host.Step();
        RenderPipeline.OnBeginCameraRendering += Record;
        RenderSettings.AmbientSkyColor = IslandSky;
        _main = BuildBooth(2, withLight: true);
    }

    /// <summary>
    /// The event and the biome are static and outlive this instance. Left hooked, Record would go
    /// on collecting renders from later tests, and a leftover biome would change which mesh their
    /// booths show.
    /// </summary>
    public void Dispose()
    {
        RenderPipeline.OnBeginCameraRendering -= Record;
        LevelGenerationManager.CurrentBiome = BiomeType.Temperate;
        _host.Dispose();
    }

    [Fact]
    public void Each_booth_gets_a_disabled_preview_camera_aimed_at_its_texture_and_the_light_is_copied()
    {
        foreach (var booth in _main._photobooths)
        {
            var camera = booth._boothCamera!;
            Assert.Same(booth.Transform, camera.Transform.Parent);
            Assert.False(camera.Enabled);
            Assert.Equal(CameraType.Preview, camera.CameraType);
            Assert.Same(booth._boothTexture, camera.TargetTexture);
        }

        Assert.NotSame(_main._photobooths[0]._boothCamera, _main._photobooths[1]._boothCamera);
        // The rig was given the light as a detached object, so finding one active root object of
        // that name shows that a light was placed in the scene.
        Assert.Single(Scene.Active!.RootObjects, o => o.Name == "Booth Light" && o.ActiveSelf);

        // Booth cameras never draw on their own.
        _host.Step(3);
        Assert.Empty(_renders);
    }

    [Fact]
    public void A_picture_renders_the_asset_once_under_the_booth_light_and_removes_it_at_the_end_of_the_frame()
    {
        var booth = _main._photobooths[1];
        // SetupBooth renders before it returns: the render, the pixels and the draw list are
        // checked here without stepping the host.
        MainPhotobooth.SetupBooth(1, Art("House"));

        var render = Assert.Single(_renders);
        Assert.Same(booth._boothCamera, render.Camera);
        Assert.Equal((BoothSky, BoothEquator, BoothGround), (render.Sky, render.Equator, render.Ground));
        // The recorded render saw the booth colours, yet the island sky is in place again straight
        // after the call, so the swap lasts no longer than the picture.
        Assert.Equal(IslandSky, RenderSettings.AmbientSkyColor);
        Assert.Equal(Backdrop.ToColor32(), _host.Renderer.Backend.PlainColorOf(booth._boothTexture!));
        Assert.Equal(new[] { "House", "Roof" }, DrawnNames());
        // The other booth's texture still has the default colour, which shows that the picture
        // went to booth 1 alone.
        Assert.Equal(default, _host.Renderer.Backend.PlainColorOf(_main._photobooths[0]._boothTexture!));

        var copy = booth._boothAsset!;
        Assert.Same(booth.Transform, copy.Transform.Parent);
        Assert.True(copy.IsAlive);
        // The copy outlives its render and goes when the frame ends. After one step the booth's
        // camera is the single child left, so pictures don't pile up objects under a booth.
        _host.Step();
        Assert.False(copy.IsAlive);
        Assert.Same(booth._boothCamera!.Transform, Assert.Single(Children(booth.Transform)));
    }

    [Fact]
    public void A_picture_without_an_asset_in_the_same_frame_still_shows_the_earlier_object_and_later_shows_none()
    {
        MainPhotobooth.SetupBooth(0, Art("House"));
        // The house copy from the previous call is still alive in this frame, so a render without
        // an asset draws it again. After the next step it is gone and the same call draws nothing.
        MainPhotobooth.SetupBooth(0, null);
        Assert.Equal(new[] { "House", "Roof" }, DrawnNames());

        _host.Step();
        MainPhotobooth.SetupBooth(0, null);
        Assert.Empty(DrawnNames());
        // Three calls gave three renders: a null asset still takes a picture, of the backdrop and
        // whatever stands in the booth.
        Assert.Equal(3, _renders.Count);
    }

    /// <summary>
    /// The rig has booths 0 and 1, so -1 and 2 are the nearest indices outside the range at either
    /// end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_booth_index_the_scene_lacks_takes_no_picture_and_keeps_the_island_light(int index)
    {
        MainPhotobooth.SetupBooth(index, Art("House"));

        Assert.Empty(_renders);
        Assert.Equal(IslandSky, RenderSettings.AmbientSkyColor);
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Error && l.Text.StartsWith($"There is no photo booth {index}", StringComparison.Ordinal));
        Assert.Single(Scene.Active!.RootObjects, o => o.Name == "Photobooth");
    }

    [Fact]
    public void Destroying_the_booths_releases_their_textures_and_later_pictures_are_skipped()
    {
        // Taking an empty picture first paints the texture with the backdrop. Without that it
        // would hold the default colour from the start, and the check after the destruction would
        // prove nothing.
        MainPhotobooth.SetupBooth(0, null);
        var texture = _main._photobooths[0]._boothTexture!;
        Assert.Equal(Backdrop.ToColor32(), _host.Renderer.Backend.PlainColorOf(texture));

        SceneObject.Destroy(_main.SceneObject);
        _host.Step();
        Assert.Equal(default, _host.Renderer.Backend.PlainColorOf(texture));

        // Clears the render made before the destruction, so that an empty list afterwards speaks
        // for the second call alone.
        _renders.Clear();
        MainPhotobooth.SetupBooth(0, Art("House"));
        Assert.Empty(_renders);
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("no photo booth", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives a biome, whether the copy should be shown, and the mesh name its renderers should
    /// carry. Desert has no entry in the asset table below, so it covers the case where nothing
    /// matches and the authored look stays.
    /// </summary>
    public static TheoryData<BiomeType, bool, string> BiomeRows => new()
    {
        // Rows: Tundra hides, Tropical swaps the mesh, then a second Tropical row that never applies; Temperate|Lava never equals a single biome.
        { BiomeType.Tundra, false, "Authored" },
        { BiomeType.Tropical, true, "Palm" },
        { BiomeType.Temperate, true, "Authored" },
        { BiomeType.Lava, true, "Authored" },
        { BiomeType.Desert, true, "Authored" },
    };

    [Theory]
    [MemberData(nameof(BiomeRows))]
    public void A_booth_object_follows_the_first_row_of_the_current_biome(BiomeType biome, bool shown, string mesh)
    {
        var art = Art("House");
        var change = art.AddComponent<BiomeBoothAssetChange>();
        change._biomeAssets =
        [
            new BiomeAsset { BiomeType = BiomeType.Tundra, Disabled = true },
            new BiomeAsset { BiomeType = BiomeType.Tropical, Mesh = Triangle("Palm") },
            new BiomeAsset { BiomeType = BiomeType.Tropical, Mesh = Triangle("Cactus") },
            new BiomeAsset { BiomeType = BiomeType.Temperate | BiomeType.Lava, Disabled = true },
        ];
        // Has to be set before the picture is taken, because the copy is inspected right after
        // SetupBooth with no step in between.
        LevelGenerationManager.CurrentBiome = biome;

        MainPhotobooth.SetupBooth(0, art);

        var copy = _main._photobooths[0]._boothAsset!;
        Assert.Equal(shown, copy.ActiveSelf);
        var renderers = new List<MeshRenderer>();
        // Inactive objects are included because the Tundra copy is itself inactive. Without them
        // the list would be empty there and the mesh check would pass without looking at anything.
        // For Tropical, the check covers the body and the roof, so the swap must reach child
        // renderers.
        copy.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.All(renderers, r => Assert.Equal(mesh, r.Mesh!.Name));
        Assert.Equal(shown ? new[] { "House", "Roof" } : Array.Empty<string>(), DrawnNames());
    }

    [Fact]
    public void Entering_the_new_game_page_pictures_its_two_objects_in_booths_zero_and_one()
    {
        var page = new SceneObject("New Game Page").AddComponent<MainMenuNewGamePage>();
        // The page is given no reference to the rig. Its pictures find their booths by position in
        // this array, entry 0 in booth 0 and entry 1 in booth 1.
        page._photoBooths = [Art("High score"), Art("Sandbox")];

        page.OnPageEnter(false);

        Assert.Equal(new[] { _main._photobooths[0]._boothCamera, _main._photobooths[1]._boothCamera }, _renders.Select(r => r.Camera));
        Assert.Equal(new[] { "High score", "Sandbox" }, _main._photobooths.Select(b => b._boothAsset!.Name));
    }

    /// <summary>
    /// A triangle spanning x -1 to 1 and y 0 to 2, with normals along -Z, the side on which the
    /// booth camera stands. The bounds are computed from the vertices and so must come after them;
    /// the name is what the biome test reads back.
    /// </summary>
    private static Mesh Triangle(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [new Vector3(-1f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(1f, 0f, 0f)],
            Indices = [0, 1, 2],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An inactive template: a body with a roof child, both drawn with the authored mesh.</summary>
    private static SceneObject Art(string name)
    {
        var root = SceneObject.CreateDetached(name);
        // The template stays inactive, so a name in the draw list must come from the copy that
        // SetupBooth puts in the booth.
        root.SetActive(false);
        AddRenderer(root);
        var roof = SceneObject.CreateDetached("Roof");
        roof.Transform.SetParent(root.Transform, false);
        roof.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        AddRenderer(roof);
        return root;
    }

    private static void AddRenderer(SceneObject obj)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Triangle("Authored");
        renderer.Material = new Material(DefaultShaders.STANDARD);
    }

    /// <summary>
    /// Assembles the rig under an inactive root and activates it as the last step, so the component
    /// starts with its camera, light, colours and booth list in place. A field set after the
    /// activation could come too late for the setup that makes the booth cameras.
    /// </summary>
    private static MainPhotobooth BuildBooth(int count, bool withLight)
    {
        var root = new SceneObject("Photobooth");
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, -500f, 0f);
        var main = root.AddComponent<MainPhotobooth>();
        var camera = SceneObject.CreateDetached("Booth Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 1f, -8f);
        var template = camera.AddComponent<Camera>();
        template.CameraType = CameraType.Preview;
        template.BackgroundColor = Backdrop;
        template.FarClip = 30f;
        main._photoboothCamera = template;
        if (withLight)
        {
            main._photoboothLight = SceneObject.CreateDetached("Booth Light").AddComponent<Light>();
        }

        main._ambientSkyColor = BoothSky;
        main._ambientEquatorColor = BoothEquator;
        main._ambientGroundColor = BoothGround;
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject("Booth " + i);
            obj.Transform.SetParent(root.Transform, false);
            // Booths stand 100 units apart while the camera's far clip is 30, so an object in one
            // booth can't appear in its neighbour's picture.
            obj.Transform.LocalPosition = new Vector3(i * 100f, 0f, 0f);
            var booth = obj.AddComponent<PhotoboothElement>();
            booth._boothTexture = new RenderTexture(64, 64) { Name = "Booth " + i };
            main._photobooths.Add(booth);
        }

        root.SetActive(true);
        return main;
    }

    private static List<Transform> Children(Transform parent)
    {
        var children = new List<Transform>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            children.Add(parent.GetChild(i));
        }

        return children;
    }

    /// <summary>
    /// Reads the opaque list of the latest render, so it must be called before another camera
    /// renders. Sorting by ordinal makes the result independent of draw order, which is why the
    /// expected arrays are alphabetical.
    /// </summary>
    private string[] DrawnNames()
    {
        var drawn = RenderPipeline.LastOpaques.AsSpan();
        var names = new string[drawn.Length];
        for (var i = 0; i < drawn.Length; i++)
        {
            names[i] = drawn[i].Renderer.SceneObject.Name;
        }

        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// Keeps preview cameras and passes over the rest, so a game camera in the scene wouldn't
    /// disturb the counts.
    /// </summary>
    private void Record(CameraFrame frame)
    {
        if (frame.Camera.CameraType == CameraType.Preview)
        {
            _renders.Add((frame.Camera, RenderSettings.AmbientSkyColor, RenderSettings.AmbientEquatorColor, RenderSettings.AmbientGroundColor));
        }
    }
}
