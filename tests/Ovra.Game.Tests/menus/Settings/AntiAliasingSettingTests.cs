using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.Settings;

public sealed class AntiAliasingSettingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // 2 and above would be the subpixel morphological kind, which has no lookup textures here: the stronger fast kind stands in.
    [Theory]
    [InlineData(0, AntialiasingMode.None)]
    [InlineData(1, AntialiasingMode.Fast)]
    [InlineData(2, AntialiasingMode.FastHigh)]
    [InlineData(7, AntialiasingMode.FastHigh)]
    [InlineData(-1, AntialiasingMode.FastHigh)]
    public void The_setting_picks_the_game_cameras_anti_aliasing(int index, AntialiasingMode expected)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();

        PlayerSettings.SetAntiAliasing(index, camera);

        Assert.Equal(expected, camera.Antialiasing);
    }
}
