/*
 * Builds the photo booths from the game's real content and checks that they supply the new-game
 * page with pictures. The test creates a page holding one button, runs BoothBuilder.Build on the
 * active scene, then enters the page and reads the backend's recorded blits to see which booth
 * textures were written. The content database is loaded on first use and kept statically, while
 * the headless host belongs to one test instance and goes with it.
 */
using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Presentation.Photobooth;

/// <summary>The game scene's booths and the new-game page's pictures, built from the real content.</summary>
public sealed class BoothBuilderTests : IDisposable
{
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFolder.DefaultPath));

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_page_button_shows_booth_zero_and_entering_the_page_pictures_both_booth_templates()
    {
        _host.Step();
        var page = new SceneObject("New Game Page").AddComponent<MainMenuNewGamePage>();
        // The page has its button before Build runs, because the RawImage checked below is looked
        // up among this button's children afterwards.
        var button = InterfaceBuilder.Button("High Score Game", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(420f, 160f), Vector2.Zero, "new_game_highscore", () => { });
        page._newGameButtons = [button];
        page._newGameButtonNames = [button.SceneObject.GetComponentInChildren<Label>()!];

        var main = BoothBuilder.Build(Scene.Active!, Content.Value);

        Assert.Equal(BoothBuilder.BOOTH_COUNT, main._photobooths.Count);
        Assert.All(main._photobooths, b => Assert.Equal(CameraType.Preview, b._boothCamera!.CameraType));
        Assert.Equal(new[] { BoothBuilder.HIGHSCORE_BOOTH_TEMPLATE, BoothBuilder.SANDBOX_BOOTH_TEMPLATE }, page._photoBooths.Select(t => t!.Name));
        var picture = button.SceneObject.GetComponentInChildren<RawImage>()!;
        // The button's picture wraps booth zero's own render texture, so whatever that booth
        // renders shows on the button without a copy.
        Assert.Same(main._photobooths[0]._boothTexture, picture.Texture!.BackendHandle);
        Assert.False(picture.RaycastTarget);

        page.OnPageEnter(false);
        var backend = _host.Renderer.Backend;
        // There are four booths but two page templates, so entering the page writes to the first
        // two textures and leaves the others alone.
        Assert.Equal(new[] { true, true, false, false }, main._photobooths.Select(b => backend.Blits.Any(x => x.Destination == b._boothTexture)));
        Assert.Equal(page._photoBooths.Select(t => t!.Name), main._photobooths.Take(2).Select(b => b._boothAsset!.Name));
        Assert.True(RenderPipeline.LastOpaques.Count > 0);
    }
}
