/*
 * Tests the cursor image that the interface draws itself. The constructor swaps in an atlas
 * holding a single 16x24 test image; each test requests a cursor, steps the host and inspects the
 * draw list. The atlas and the cursor are static state, so Dispose resets the cursor and puts the
 * earlier atlas back.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

/// <summary>A requested cursor image is drawn over the interface at the pointer, its hot spot on the pointer.</summary>
public sealed class SoftwareCursorTests : IDisposable
{
    private const string IMAGE = "Cursors/Test";

    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the atlas before it is
    /// replaced.
    /// </summary>
    private readonly SpriteAtlas _previousAtlas = SpriteAtlas.Default;
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 800, ScreenHeight = 600 });

    public SoftwareCursorTests()
    {
        SpriteAtlas.Default = new SpriteAtlas();
        SpriteAtlas.Default.Add(IMAGE, 16, 24, (_, _) => new Color32(255, 0, 0, 255));
    }

    [Fact]
    public void The_image_is_drawn_last_with_its_hot_spot_on_the_pointer()
    {
        Cursor.SetCursor(IMAGE, new Vector2(4, 6), CursorMode.Auto);
        _host.Devices.MousePosition = new Vector2(100, 200);
        _host.Step();

        UiDrawList list = UiSystem.BuildDrawList();

        // The last command is painted over all earlier ones, which is what keeps the cursor on
        // top.
        ref readonly UiDrawCommand quad = ref list[list.Count - 1];
        Assert.Same(SpriteAtlas.Default.Get(IMAGE)!.Texture, quad.Texture);
        // The hot spot counts from the image's top-left corner while y grows upwards. Left is 100
        // − 4 = 96, top is 200 + 6 = 206, and bottom is 206 − 24 = 182.
        Assert.Equal(new Vector2(96, 182), quad.P0);
        Assert.Equal(new Vector2(112, 206), quad.P2);
        Assert.False(quad.HasClip);
    }

    /// <summary>
    /// The requests are kept as delegates so that they run inside the test, after the constructor
    /// has set up the host and atlas, and not while the test data is gathered.
    /// </summary>
    public static TheoryData<string, Action> NothingDrawn => new()
    {
        { "no image", () => Cursor.SetCursor(null, Vector2.Zero, CursorMode.Auto) },
        { "an image the atlas lacks", () => Cursor.SetCursor("Cursors/Missing", Vector2.Zero, CursorMode.Auto) },
        { "a hidden pointer", () => { Cursor.SetCursor(IMAGE, Vector2.Zero, CursorMode.Auto); Cursor.Visible = false; } },
        { "a locked pointer", () => { Cursor.SetCursor(IMAGE, Vector2.Zero, CursorMode.Auto); Cursor.LockState = CursorLockMode.Locked; } },
    };

    [Theory]
    [MemberData(nameof(NothingDrawn))]
    public void Without_a_drawable_image_the_platform_arrow_stays(string what, Action request)
    {
        request();
        _host.Step();

        Assert.True(SoftwareCursor.ActiveImage == null, what);
        // The count is taken with the request still in force and again after a reset; equal counts
        // mean the request added no command.
        int drawn = UiSystem.BuildDrawList().Count;
        Cursor.Reset();
        Assert.Equal(UiSystem.BuildDrawList().Count, drawn);
    }

    public void Dispose()
    {
        Cursor.Reset();
        _host.Dispose();
        SpriteAtlas.Default = _previousAtlas;
    }
}
