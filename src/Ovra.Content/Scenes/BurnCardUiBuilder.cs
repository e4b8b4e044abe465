/*
 * Builds two interface trees in code and hands them to the toolbar: a tooltip with a simple and an
 * advanced face, and a choice window with two pack slots. Attach is the entry point; it calls the
 * two private builders, which create the objects, store references to them on the tooltip and
 * window components, and leave the showing of content to those components. AddPictures is a
 * separate later step, because it needs a finished window as well as a booth whose textures exist.
 * A slot's array index ties everything together: it is the number reported on a click and the
 * number of the booth whose picture the slot shows.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Photobooth;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.PackWindows;
using Ovra.UI.Tooltips;

namespace Ovra.Content.Scenes;

/// <summary>The boon side's own interface: the boon-card tooltip above the bar and the boon-pack choice window with its two slots.</summary>
public static class BurnCardUiBuilder
{
    public const string WINDOW_NAME = "Boon Pack Window";
    public const int WINDOW_SORT_ORDER = 40;
    /// <summary>
    /// Distance between the slots' centres, not the gap: with slots 300 wide it leaves 40 between
    /// them.
    /// </summary>
    public const float SLOT_SPACING = 340f;

    private const float SLOT_WIDTH = 300f;
    /// <summary>
    /// Slots are centred, so they reach from -170 to 170. The title's lower edge is at 189 and the
    /// reroll button's upper edge at -187, which leaves room for only 34 more units of height.
    /// </summary>
    private const float SLOT_HEIGHT = 340f;
    private const float PICTURE_SIZE = 150f;

    // Title, pack slots and the reroll button stack about the centre, so the window fits a 576-pixel window.
    private const float TITLE_Y = 215f;
    private const float REROLL_Y = -215f;
    /// <summary>
    /// Shared by the tooltip's anchor point and the lower edge of both faces, so they move
    /// together.
    /// </summary>
    private const float ANCHOR_HEIGHT = 150f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>Gives the toolbar its boon-card tooltip and boon-pack window, both under <paramref name="rootCanvas"/>.</summary>
    public static void Attach(BuildingBarHighscore toolbar, Transform rootCanvas)
    {
        // Checked before anything is built, so a null toolbar leaves no stray objects under the
        // canvas.
        ArgumentNullException.ThrowIfNull(toolbar);
        toolbar._burnCardTooltip = BuildTooltip(rootCanvas);
        toolbar._burnCardPackWindow = BuildWindow(rootCanvas);
    }

    /// <summary>Each slot of the window shows the picture of its booth.</summary>
    public static void AddPictures(SelectBurnCardPackWindow? window, MainPhotobooth booth)
    {
        ArgumentNullException.ThrowIfNull(booth);
        // A missing window is accepted and nothing is drawn, whereas a missing booth throws even
        // then.
        if (window == null)
        {
            return;
        }

        // Slot i takes booth i, and the shorter of the two lists ends the loop, so surplus slots
        // simply stay without a picture.
        for (int i = 0; i < window.PackButtons.Length && i < booth._photobooths.Count; i++)
        {
            // A slot without a parent object, or a booth without a texture, is passed over and the
            // remaining slots are still filled.
            if (window.PackButtons[i].Parent is not { } slot || booth._photobooths[i]._boothTexture is not { } texture)
            {
                continue;
            }

            // Hung from the slot's top edge: the centre lies at -16 - 75 = -91, so the picture
            // covers 16 to 166 below the edge. Each call adds a new child without looking for an
            // earlier one, so call this once per window.
            var picture = InterfaceBuilder.Child("Picture", slot.Transform, new Vector2(0.5f, 1f), new Vector2(PICTURE_SIZE, PICTURE_SIZE), new Vector2(0f, -16f - (PICTURE_SIZE / 2f)));
            var image = picture.AddComponent<RawImage>();
            image.Texture = UiTexture.Rendered(texture, texture.Width, texture.Height, texture.Name);
            // Lets the pointer reach the slot's button underneath.
            image.RaycastTarget = false;
        }
    }

    private static BurnCardTooltip BuildTooltip(Transform rootCanvas)
    {
        var root = InterfaceBuilder.ScaledLayer("Boon Card Tooltip", rootCanvas);
        // Kept inactive until line-up of the component's references is complete, so the tooltip
        // never runs with half of them unset.
        root.SetActive(false);
        var anchor = InterfaceBuilder.Child("Tooltip Anchor", root.Transform, BottomCentre, new Vector2(10f, 10f), new Vector2(0f, ANCHOR_HEIGHT));
        var tooltip = root.AddComponent<BurnCardTooltip>();
        tooltip.AnchorPoint = anchor.GetComponent<RectTransform>();

        var simple = Face("Boon Tooltip Simple", root.Transform, new Vector2(360f, 56f));
        // Plain text gets no text key here; the label stays without content until the card's name
        // is written to it.
        tooltip.SimpleTooltipHeaderText = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Card Name", simple.Transform), 28f, InterfaceBuilder.LightTextColor);
        tooltip.SimpleTooltipParent = simple;

        var advanced = Face("Boon Tooltip Advanced", root.Transform, new Vector2(460f, 190f));
        var header = InterfaceBuilder.Child("Card Name", advanced.Transform, new Vector2(0.5f, 1f), new Vector2(420f, 40f), new Vector2(0f, -30f));
        tooltip.AdvancedTooltipHeaderText = InterfaceBuilder.PlainText(header, 30f, InterfaceBuilder.LightTextColor);
        var description = InterfaceBuilder.Child("Description", advanced.Transform, Centre, new Vector2(420f, 90f), new Vector2(0f, -10f));
        tooltip.AdvancedTooltipDescriptionText = InterfaceBuilder.PlainText(description, 22f, InterfaceBuilder.LightTextColor);
        var hintText = InterfaceBuilder.Child("Industrial Hint Text", advanced.Transform, new Vector2(0.5f, 0f), new Vector2(420f, 28f), new Vector2(0f, 22f));
        InterfaceBuilder.Text(hintText, "boon_tooltip_industrial_text", 18f, InterfaceBuilder.LightTextColor);
        hintText.SetActive(false);
        // Has the same place and size as the text hint, so the two would overlap if shown
        // together; both start hidden.
        var hintIcon = InterfaceBuilder.Child("Industrial Hint Icons", advanced.Transform, new Vector2(0.5f, 0f), new Vector2(420f, 28f), new Vector2(0f, 22f));
        InterfaceBuilder.Text(hintIcon, "boon_tooltip_industrial_icons", 18f, InterfaceBuilder.LightTextColor);
        hintIcon.SetActive(false);
        tooltip.IndustrialBuildingsObjectText = hintText;
        tooltip.IndustrialBuildingsObjectIcon = hintIcon;
        tooltip.AdvancedTooltipParent = advanced;

        root.SetActive(true);
        return tooltip;
    }

    private static SceneObject Face(string name, Transform parent, Vector2 size)
    {
        // Adding half the height puts the lower edge at ANCHOR_HEIGHT whatever the size: a face 56
        // high is centred at 178, one 190 high at 245, and both begin at 150.
        var face = InterfaceBuilder.Child(name, parent, BottomCentre, size, new Vector2(0f, ANCHOR_HEIGHT + (size.Y / 2f)));
        InterfaceBuilder.Panel(face, InterfaceBuilder.PanelColor).RaycastTarget = false;
        face.SetActive(false);
        return face;
    }

    private static SelectBurnCardPackWindow BuildWindow(Transform rootCanvas)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas(WINDOW_NAME, rootCanvas, WINDOW_SORT_ORDER));
        // Added before the buttons, since their handlers are bound to this instance.
        var window = canvas.SceneObject.AddComponent<SelectBurnCardPackWindow>();
        window.Canvas = canvas;

        // Created first so that it lies behind its later siblings and receives only the clicks
        // that miss them. The zero size is a placeholder, replaced by the stretch to the whole
        // canvas.
        var backdrop = InterfaceBuilder.Button("Backdrop", canvas.Transform, Centre, Vector2.Zero, Vector2.Zero, "boon_window_title", window.OnScreenBackdropClicked);
        backdrop.GetComponent<RectTransform>()!.StretchToParent();
        backdrop.Image!.Color = new Color(0f, 0f, 0f, 1f);
        backdrop.Image.Material = InterfaceBuilder.BackdropMaterial(0.4f, 0f);
        // Both states take the colour set just above, so hovering over the backdrop does not
        // change its look.
        backdrop.Normal = backdrop.Image.Color;
        backdrop.Hover = backdrop.Image.Color;
        backdrop.SceneObject.GetComponentInChildren<Label>()!.SceneObject.SetActive(false);
        backdrop.SceneObject.SetActive(true);

        var title = InterfaceBuilder.Child("Title", canvas.Transform, Centre, new Vector2(700f, 52f), new Vector2(0f, TITLE_Y));
        InterfaceBuilder.Text(title, "boon_window_title", 40f, InterfaceBuilder.LightTextColor);

        // The slots share one parent, which the reroll animation squeezes.
        var slotsParent = InterfaceBuilder.Stretched("Pack Slots", canvas.Transform);
        var slots = new BurnCardPackButton[2];
        for (int i = 0; i < slots.Length; i++)
        {
            // A for loop shares one variable among its closures; without this copy both buttons
            // would report 2, the value after the loop.
            int index = i;
            // The half-step centres exactly two slots, at -170 and 170; a third would land at 510,
            // so another count needs a new formula.
            var button = InterfaceBuilder.Button("Boon Pack " + i, slotsParent.Transform, Centre, new Vector2(SLOT_WIDTH, SLOT_HEIGHT), new Vector2((i - 0.5f) * SLOT_SPACING, 0f), "boon_window_pick", () => window.OnPackSelected(index));
            var slot = button.SceneObject;
            // Fetched while the button's caption is still the only label in the slot; the name,
            // description and count added below have labels too.
            var caption = slot.GetComponentInChildren<Label>()!;
            caption.FontSize = 24f;
            caption.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(SLOT_WIDTH, 40f), new Vector2(0f, 26f));
            button.OnHover.AddListener(window.OnHover);
            button.OnExit.AddListener(window.OnExit);
            // Under the picture: the name, then the description down to the caption along the bottom.
            var name = InterfaceBuilder.Child("Name", slot.Transform, Centre, new Vector2(SLOT_WIDTH - 20f, 36f), new Vector2(0f, -16f));
            // Measured from the slot's centre, the picture ends at 4, the name covers 2 to -34,
            // the description -38 to -122 and the caption -124 to -164. Enlarging one means moving
            // the others.
            var description = InterfaceBuilder.Child("Description", slot.Transform, Centre, new Vector2(SLOT_WIDTH - 24f, 84f), new Vector2(0f, -80f));
            var count = InterfaceBuilder.Child("Card Count", slot.Transform, new Vector2(1f, 1f), new Vector2(44f, 44f), new Vector2(-28f, -28f));
            InterfaceBuilder.Panel(count, ToolbarBuilder.BadgeColor).RaycastTarget = false;
            var (share, shareText) = BuildingPackWindowBuilder.VoteShare(slot.Transform);
            slots[i] = new BurnCardPackButton
            {
                Parent = slot,
                Button = button,
                NameText = InterfaceBuilder.PlainText(name, 28f, InterfaceBuilder.TextColor),
                DescriptionText = InterfaceBuilder.PlainText(description, 20f, InterfaceBuilder.TextColor),
                NumPacksText = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Count Text", count.Transform), 24f, InterfaceBuilder.LightTextColor),
                NumPacksContainer = count,
                TwitchPercentContainer = share,
                TwitchPercentText = shareText,
            };
            slot.SetActive(true);
        }

        // Links the two slots for directional navigation, which again relies on there being
        // exactly two.
        slots[0].Button!.RightNeighbour = slots[1].Button;
        slots[1].Button!.LeftNeighbour = slots[0].Button;
        window.PackButtons = slots;
        // The slots' outer edges lie at -320 and 320, so a frame 680 wide leaves 20 on either
        // side.
        var voteFrame = InterfaceBuilder.Child("Vote Frame", canvas.Transform, Centre, new Vector2(2f * SLOT_SPACING, SLOT_HEIGHT + 200f), Vector2.Zero);
        window.Twitch = BuildingPackWindowBuilder.Vote(voteFrame.Transform, -40f);
        // Under the locked second slot, beside the reroll button.
        window.BargainedInfoBox = BuildingPackWindowBuilder.Bargain(canvas.Transform, Centre, new Vector2(320f, 56f), new Vector2(285f, REROLL_Y));
        window.RerollAnimator = BuildingPackWindowBuilder.RerollAnimation(slotsParent, callback => callback._burncardPackWindow = window);

        // Its right edge is at 110 and the info box beside it starts at 125, so widening the
        // button by more than 30 makes them overlap.
        var reroll = InterfaceBuilder.Button("Reroll", canvas.Transform, Centre, new Vector2(220f, 56f), new Vector2(0f, REROLL_Y), "boon_window_reroll", window.OnRerollPressed);
        InterfaceBuilder.FitCaption(reroll, 8f, 0f, 40f, 0f, 12f);
        var rerollCount = InterfaceBuilder.Child("Reroll Count", reroll.Transform, new Vector2(1f, 1f), new Vector2(36f, 36f), new Vector2(-14f, -14f));
        InterfaceBuilder.Panel(rerollCount, ToolbarBuilder.BadgeColor).RaycastTarget = false;
        window.RerollCountText = InterfaceBuilder.PlainText(InterfaceBuilder.Stretched("Count Text", rerollCount.Transform), 20f, InterfaceBuilder.LightTextColor);
        window.RerollButton = reroll;
        return window;
    }
}
