/*
 * Creates a row of booths, each with its own render texture, under one MainPhotobooth, and shows
 * the first textures on the new-game page's buttons. Build searches the scene for that page before
 * it makes the booths, so the page must already be there to get pictures; without it the booths
 * are still built and returned. AddPictures depends on BuildBooths having filled the booth list
 * and textures.
 */
using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Photobooth;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>
/// The photo booths of the game scene, far below the island where no game camera reaches, and the pictures of the
/// new-game page's buttons, which show booths 0 and 1.
/// </summary>
public static class BoothBuilder
{
    /// <summary>Booths 0 and 1 show the two choices of a window, 2 and 3 the next-island window's rewards.</summary>
    public const int BOOTH_COUNT = 4;

    public const int TEXTURE_SIZE = 256;

    public const string HIGHSCORE_BOOTH_TEMPLATE = "PhotoBooth_Lighthouse";
    public const string SANDBOX_BOOTH_TEMPLATE = "PhotoBooth_Windmill";

    /// <summary>
    /// The camera stands 13 units from its target and sees 40 units far, so the next booth's
    /// centre, 100 units away, is out of its reach.
    /// </summary>
    private const float BOOTH_SPACING = 100f;
    private const float PICTURE_SIZE = 140f;
    private const float PICTURE_MARGIN = 10f;

    private static readonly Vector3 BoothOrigin = new(0f, -4000f, 0f);

    public static MainPhotobooth Build(Scene scene, AssetDatabase database)
    {
        MainMenuNewGamePage? page = null;
        foreach (var root in scene.RootObjects)
        {
            // The first page found is kept. Inactive objects are searched too, so a hidden page is
            // still found.
            page ??= root.GetComponentInChildren<MainMenuNewGamePage>(includeInactive: true);
        }

        var booth = BuildBooths();
        if (page != null)
        {
            AddPictures(page, booth, database);
        }

        return booth;
    }

    private static MainPhotobooth BuildBooths()
    {
        var root = new SceneObject("Photobooth");
        // The root stays inactive until the camera, the colours and the booths are in place, and
        // is switched on at the end.
        root.SetActive(false);
        root.Transform.Position = BoothOrigin;
        var main = root.AddComponent<MainPhotobooth>();
        main._photoboothCamera = CameraTemplate();
        main._ambientSkyColor = new Color(0.78f, 0.8f, 0.84f);
        main._ambientEquatorColor = new Color(0.66f, 0.65f, 0.62f);
        main._ambientGroundColor = new Color(0.46f, 0.43f, 0.4f);
        for (var i = 0; i < BOOTH_COUNT; i++)
        {
            var element = new SceneObject("Booth " + i);
            element.Transform.SetParent(root.Transform, false);
            element.Transform.LocalPosition = new Vector3(i * BOOTH_SPACING, 0f, 0f);
            var booth = element.AddComponent<PhotoboothElement>();
            booth._boothTexture = new RenderTexture(TEXTURE_SIZE, TEXTURE_SIZE) { Name = "Booth " + i };
            main._photobooths.Add(booth);
        }

        root.SetActive(true);
        return main;
    }

    /// <summary>A three-quarter view from the front-left and a little above, framing an object a few units tall at the booth's centre.</summary>
    private static Camera CameraTemplate()
    {
        var obj = SceneObject.CreateDetached("Booth Camera");
        var rotation = Rotations.Euler(18f, 35f, 0f);
        var target = new Vector3(0f, 2.2f, 0f);
        obj.Transform.LocalRotation = rotation;
        // The camera is moved back 13 units along its own view direction from the target, so it
        // keeps facing that point, 2.2 units above the booth's centre, when the rotation is
        // changed.
        obj.Transform.LocalPosition = target - (Vector3.Transform(Vector3.UnitZ, rotation) * 13f);
        var camera = obj.AddComponent<Camera>();
        camera.Enabled = false;
        camera.CameraType = CameraType.Preview;
        camera.FieldOfView = 30f;
        camera.NearClip = 0.5f;
        camera.FarClip = 40f;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        return camera;
    }

    private static void AddPictures(MainMenuNewGamePage page, MainPhotobooth booth, AssetDatabase database)
    {
        // The position in this array ties a template to the button and the booth of the same
        // index. A missing template stays as null, so the other one keeps its place.
        page._photoBooths = [BoothTemplate(database, HIGHSCORE_BOOTH_TEMPLATE), BoothTemplate(database, SANDBOX_BOOTH_TEMPLATE)];

        // A button without a booth of its own gets no picture.
        var count = Math.Min(Math.Min(page._newGameButtons.Length, page._photoBooths.Length), booth._photobooths.Count);
        for (var i = 0; i < count; i++)
        {
            var button = page._newGameButtons[i].Transform;
            var texture = booth._photobooths[i]._boothTexture!;
            // The offset from the button's left edge is the margin plus half the picture, 10 + 70
            // = 80, which leaves a gap of 10 before the picture.
            var picture = InterfaceBuilder.Child("Picture", button, new Vector2(0f, 0.5f), new Vector2(PICTURE_SIZE, PICTURE_SIZE),
                new Vector2(PICTURE_MARGIN + (PICTURE_SIZE * 0.5f), 0f));
            var image = picture.AddComponent<RawImage>();
            image.Texture = UiTexture.Rendered(texture, texture.Width, texture.Height, texture.Name);
            image.RaycastTarget = false;
            // There may be fewer captions than buttons. A caption starts at 140 + 20 = 160, clear
            // of the picture with a margin on both sides.
            if (i < page._newGameButtonNames.Length)
            {
                page._newGameButtonNames[i].RectTransform.StretchToParent(left: PICTURE_SIZE + (2f * PICTURE_MARGIN));
            }
        }
    }

    private static SceneObject? BoothTemplate(AssetDatabase database, string name)
    {
        // The lookup takes two steps: the recipe by its name, then the built template by the
        // recipe's guid. If either is missing, the error is logged and null is returned, so the
        // scene is still built.
        var recipe = database.Find<TemplateRecipe>(name);
        var template = recipe == null ? null : database.GetTemplate(recipe.Guid);
        if (template == null)
        {
            Log.Error($"Content: the booth template '{name}' is missing; its picture stays empty.");
        }

        return template?.Root;
    }
}
