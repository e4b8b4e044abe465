using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.General;

namespace Ovra.Content.Scenes;

/// <summary>Small builders for the interface elements of the game scene: panels, localized labels and tinted buttons.</summary>
public static class InterfaceBuilder
{
    private static readonly Dictionary<(float Cover, float BiomeTint), Material> BackdropMaterials = new();

    public static Color PanelColor => new(0.08f, 0.14f, 0.19f, 1f);

    /// <summary>Behind a menu page: the blurred world stays in view, the page's own panels are opaque.</summary>
    public static Color BackdropColor => new(0.08f, 0.14f, 0.19f, 0.62f);

    /// <summary>How much of a page backdrop's colour is the island biome's interface colour.</summary>
    public const float BACKDROP_BIOME_TINT = 0.4f;

    public static Color ButtonColor => new(0.95f, 0.91f, 0.8f, 1f);

    public static Color ButtonHoverColor => new(1f, 0.82f, 0.45f, 1f);

    public static Color ButtonSelectedColor => new(0.98f, 0.7f, 0.3f, 1f);

    // Greyed, yet its dark caption stays readable.
    public static Color ButtonDisabledColor => new(0.72f, 0.72f, 0.7f, 0.9f);

    public static Color TextColor => new(0.12f, 0.12f, 0.14f, 1f);

    public static Color LightTextColor => new(0.96f, 0.96f, 0.92f, 1f);

    /// <summary>A child object with a rect anchored at one point of its parent.</summary>
    public static SceneObject Child(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().SetAnchor(anchor, size, offset);
        return obj;
    }

    /// <summary>A child object stretched over its parent.</summary>
    public static SceneObject Stretched(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().StretchToParent();
        return obj;
    }

    /// <summary>
    /// Makes the element grow and shrink with the player's interface scale; a stretched one keeps covering its
    /// parent, so what it holds grows while edge-anchored children stay at the edges.
    /// </summary>
    public static SceneObject ScaleWithInterface(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{obj.Name}' has no rectangle to scale.", nameof(obj));
        rect.KeepsAreaWhenScaled = true;
        obj.AddComponent<UIScalingListener>();
        return obj;
    }

    /// <summary>A canvas under another that grows and shrinks with the player's interface scale.</summary>
    public static Canvas ScaleWithInterface(Canvas canvas)
    {
        ScaleWithInterface(canvas.SceneObject);
        return canvas;
    }

    /// <summary>A stretched child that grows and shrinks with the player's interface scale, for what it holds.</summary>
    public static SceneObject ScaledLayer(string name, Transform parent) => ScaleWithInterface(Stretched(name, parent));

    /// <summary>A canvas of its own under <paramref name="parent"/> (or at the root), switched off.</summary>
    public static Canvas HiddenCanvas(string name, Transform? parent, int sortOrder)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
            obj.AddComponent<RectTransform>().StretchToParent();
        }

        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.OverrideSorting = parent != null;
        canvas.Enabled = false;
        return canvas;
    }

    /// <summary>
    /// A full-screen backdrop over the blurred game: <paramref name="color"/> covers the blur to its alpha, and
    /// <paramref name="biomeTint"/> of it takes the island biome's interface colour.
    /// </summary>
    public static Image BlurredBackdrop(SceneObject obj, Color color, float biomeTint = 0f)
    {
        var image = Panel(obj, color.WithAlpha(1f));
        image.Material = BackdropMaterial(color.A, biomeTint);
        return image;
    }

    /// <summary>The shared backdrop material that covers the blurred game to <paramref name="cover"/>.</summary>
    public static Material BackdropMaterial(float cover, float biomeTint)
    {
        var key = (cover, biomeTint);
        if (!BackdropMaterials.TryGetValue(key, out var material))
        {
            material = new Material(DefaultShaders.UI_BACKDROP, "Blurred Backdrop");
            material.SetFloat("_Cover", cover);
            material.SetFloat("_SolidColorBlend", biomeTint);
            BackdropMaterials.Add(key, material);
        }

        return material;
    }

    public static Image Panel(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label that shows the key's text in the current language; it takes no pointer hits.</summary>
    public static Label Text(SceneObject obj, string key, float size, Color color, Alignment alignment = Alignment.Center)
    {
        var label = PlainText(obj, size, color, alignment);
        obj.AddComponent<LocalizeTMP>().Value = new LocalizedString(key);
        return label;
    }

    public static Label PlainText(SceneObject obj, float size, Color color, Alignment alignment = Alignment.Center)
    {
        var label = obj.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Lets a text shrink from its size down to <paramref name="minSize"/> to stay on one line in its box, so a long
    /// word in some language or a long name neither wraps inside a word nor spills out.
    /// </summary>
    public static Label OneLine(Label label, float minSize)
    {
        label.WordWrap = false;
        label.FontSizeMax = label.FontSize;
        label.FontSizeMin = minSize;
        label.AutoSize = true;
        return label;
    }

    /// <summary>Insets the button's caption by these margins (room for a badge or an icon on the button) and keeps it on one line.</summary>
    public static Label FitCaption(StationButton button, float left, float bottom, float right, float top, float minSize)
    {
        var caption = button.SceneObject.GetComponentInChildren<Label>(true)!;
        caption.RectTransform.StretchToParent(left, bottom, right, top);
        return OneLine(caption, minSize);
    }

    /// <summary>
    /// A tinted button with a localized caption, authored before it is created so that its start state shows.
    /// <paramref name="onClick"/>, when given, is bound to its click; its owner binds it otherwise.
    /// </summary>
    public static StationButtonColorTint Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, string key, Action? onClick) =>
        Button(name, parent, anchor, size, offset, key, onClick, static obj =>
        {
            var image = Panel(obj, ButtonColor);
            var button = obj.AddComponent<StationButtonColorTint>();
            button.Image = image;
            button.Normal = ButtonColor;
            button.Hover = ButtonHoverColor;
            button.HoverSelected = ButtonSelectedColor;
            button.Selected = ButtonSelectedColor;
            button.Disabled = ButtonDisabledColor;
            return button;
        });

    /// <summary>
    /// A button with a localized caption whose states <paramref name="look"/> authors on its object; what the look adds
    /// is drawn under the caption.
    /// </summary>
    public static T Button<T>(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, string key, Action? onClick, Func<SceneObject, T> look)
        where T : StationButton
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().SetAnchor(anchor, size, offset);
        var button = look(obj);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        var caption = Stretched(name + " Text", obj.Transform);
        Text(caption, key, size.Y * 0.42f, TextColor);
        obj.SetActive(true);
        return button;
    }
}
