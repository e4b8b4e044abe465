/*
 * Creates the shared parts of a main-menu page: Page makes the canvas, attaches the page component
 * and draws the backdrop, and Title adds a heading separately. PhotoModeMenuBuilder calls only
 * Title, because its page has no backdrop.
 */
using System.Numerics;
using Ovra.Engine.Scenes;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>The frame every main-menu page shares: its hidden canvas over a full backdrop, and its title.</summary>
public static class MenuPageBuilder
{
    public static T Page<T>(MainMenu menu, string name, int sortOrder, MenuPageType type)
        where T : MainMenuPage, new()
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas(name, menu.Transform, sortOrder));
        var page = canvas.SceneObject.AddComponent<T>();
        page._canvas = canvas;
        page._pageType = type;
        InterfaceBuilder.BlurredBackdrop(InterfaceBuilder.Stretched("Backdrop", canvas.Transform), InterfaceBuilder.BackdropColor, InterfaceBuilder.BACKDROP_BIOME_TINT);
        return page;
    }

    /// <summary>
    /// The title is centred horizontally, and anchorY is a fraction of the parent's height, so 0.5
    /// centres it in a panel.
    /// </summary>
    public static SceneObject Title(Transform parent, string key, float anchorY, Vector2 size, float fontSize)
    {
        var title = InterfaceBuilder.Child("Title", parent, new Vector2(0.5f, anchorY), size, Vector2.Zero);
        InterfaceBuilder.Text(title, key, fontSize, InterfaceBuilder.LightTextColor);
        return title;
    }
}
