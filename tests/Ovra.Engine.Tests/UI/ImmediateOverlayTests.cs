/*
 * Checks the immediate overlay's two dealings with the rest of the engine: holding keyboard input
 * back from actions, and queueing characters in fixed-size cells. The overlay is reached through a
 * static Current, so focus and pending characters are shared state; the tests release the focus
 * and count relative to a starting value.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.UI;
using Ovra.Engine.UI.Immediate;
using static Ovra.Engine.Tests.Input.ActionJson;

namespace Ovra.Engine.Tests.UI;

public sealed class ImmediateOverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // Runs even when an assertion failed midway, so a held focus cannot leave later tests with
        // keys that read as idle.
        ImmediateOverlay.Current.ReleaseKeyboardFocus();
        _host.Dispose();
    }

    [Fact]
    public void While_the_overlay_holds_the_keyboard_actions_read_keys_as_idle_and_typed_text_still_arrives()
    {
        var move = Enable(Action("Move", "Button", "Button", Binding("<Keyboard>/w"), Binding("<Mouse>/leftButton")))[0];
        ImmediateOverlay.Current.RequestKeyboardFocus();
        _host.Devices.KeyDown(Key.W);
        Keyboard.Current.AddTypedCharacter('w');
        _host.Step();

        Assert.False(move.IsPressed);
        Assert.False(move.Triggered);
        // Focus affects what actions see, not the device: the key itself still reads as down and
        // the typed text is kept.
        Assert.True(Keyboard.Current.IsDown(Key.W));
        Assert.Equal("w", Keyboard.Current.TypedText);

        ImmediateOverlay.Current.ReleaseKeyboardFocus();
        _host.Step();
        // W was never let go, so the action becomes pressed on the next step without a new key
        // event.
        Assert.True(move.IsPressed);
    }

    [Fact]
    public void A_character_fills_one_cell_and_white_space_draws_nothing()
    {
        var overlay = ImmediateOverlay.Current;
        var before = overlay.PendingCount;

        overlay.Character(Vector2.Zero, 'x', 16f, Color.White);
        overlay.Character(new Vector2(8f, 0f), ' ', 16f, Color.White);
        overlay.Text(Vector2.Zero, "a b", 16f, Color.White);

        // One for "x", none for the lone space and two for "a b" make 3. The cell height expected
        // below is 1.2 times the size: 16 × 1.2 = 19.2.
        Assert.Equal(3, overlay.PendingCount - before);
        // DejaVu Sans Mono's digits are 1233 of its 2048 units wide.
        Assert.Equal(new Vector2(1233f / 2048f * FontChain.EM_PER_SIZE * 16f, 19.2f), ImmediateOverlay.CellSize(16f));
    }

    private static List<InputAction> Enable(params System.Text.Json.Nodes.JsonObject[] actions)
    {
        var asset = InputActionAsset.FromJson(Asset(actions));
        asset.Enable();
        return asset.AllActions.ToList();
    }
}
