using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>
/// The photo mode page: one settings-style window (time of day, camera orbit and drift, colour filter, depth of field)
/// over the game without a backdrop, a button that hides the interface; the filter and depth-of-field managers draw the effects.
/// </summary>
public static class PhotoModeMenuBuilder
{
    private const float ORBIT_SPEED_MULTIPLIER = 1f;

    private static readonly Vector2 ButtonSize = new(240f, 44f);

    public static PhotoModePage BuildPage(MainMenu menu, AssetDatabase database, int sortOrder)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas("Photo Mode Page", menu.Transform, sortOrder));
        canvas.SceneObject.SetActive(false);
        var page = canvas.SceneObject.AddComponent<PhotoModePage>();
        page._canvas = canvas;
        page._pageType = MenuPageType.PhotoMode;
        page._cameraOrbitSpeedMultiplier = ORBIT_SPEED_MULTIPLIER;
        var parent = canvas.Transform;
        // Over the bare island the title needs a panel of its own to be read against.
        var titlePanel = InterfaceBuilder.Child("Title Panel", parent, new Vector2(0.5f, 0.9f), new Vector2(440f, 64f), Vector2.Zero);
        InterfaceBuilder.Panel(titlePanel, InterfaceBuilder.PanelColor);
        MenuPageBuilder.Title(titlePanel.Transform, "main_menu_photo_mode", 0.5f, new Vector2(420f, 60f), 44f);

        var window = SettingsMenuBuilder.NewTab(parent, null, 0);
        window.Canvas!.Enabled = true;
        var rows = new SettingsMenuBuilder.Rows(window);
        var widgets = new SettingsMenuBuilder.Widgets();
        page._timeOfDaySlider = widgets.Slider(rows, "photo_mode_time_of_day", 0f, 1f, page.TimeOfDayChanged);
        page._cameraOrbitSlider = widgets.Slider(rows, "photo_mode_camera_orbit", 0f, 1f, page.CameraOrbitChanged);
        page._cameraMovementSlider = widgets.Slider(rows, "photo_mode_camera_drift", 0f, 1f, page.CameraMovementChanged);
        page._filterCarousel = widgets.Carousel(rows, "photo_mode_filter", [], page.FilterChanged);
        page._dofToggle = widgets.Toggle(rows, "photo_mode_depth_of_field", _ => page.DofChanged());
        page._lanternToggle = widgets.Toggle(rows, "photo_mode_lanterns", _ => page.LanternsChanged());
        rows.Finish();
        page._window = window;
        page._sliders = widgets.Sliders.ToArray();
        page._carousels = widgets.Carousels.ToArray();
        page._toggles = widgets.Toggles.ToArray();

        var hide = InterfaceBuilder.Button("Hide UI", parent, new Vector2(0.5f, 0.06f), ButtonSize, new Vector2(-130f, 0f), "photo_mode_hide_ui", page.HideUI);
        var back = InterfaceBuilder.Button("Back", parent, new Vector2(0.5f, 0.06f), ButtonSize, new Vector2(130f, 0f), "menu_back", menu.BackOnePage);
        hide.RightNeighbour = back;
        back.LeftNeighbour = hide;
        page._startHoveredButton = window.FirstSelectable ?? hide;
        canvas.SceneObject.SetActive(true);
        return page;
    }
}
