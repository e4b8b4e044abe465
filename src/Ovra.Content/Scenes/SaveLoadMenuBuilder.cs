/*
 * Builds the save page and the save-name prompt once, as trees of interface objects, and wires
 * their buttons to methods of the page and the prompt. BuildPage creates the fixed parts and
 * leaves a factory on the page, so sandbox rows are built on demand by the same BuildRow that
 * makes the high-score row. BuildSaveNamePrompt needs a finished page, because the prompt keeps a
 * reference to it. Nothing is stored here between calls: the page and prompt objects hold the
 * results in their fields. Parts that depend on loaded saves or on player input start inactive.
 */
using System.Numerics;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Ovra.UI.Prompts;

namespace Ovra.Content.Scenes;

/// <summary>
/// The main menu's save page (the high-score row, the scrolling sandbox rows, the details panel and the buttons
/// under the list) and the save-name prompt with its on-screen keyboard.
/// </summary>
public static class SaveLoadMenuBuilder
{
    // The list and the details panel side by side fit a 1024-pixel window; everything stacks about the centre so the
    // page fits 576 pixels of height above the buttons.
    private const float ROW_WIDTH = 560f;
    /// <summary>
    /// The list is 324 high, so four rows and their gaps (4 * 72 + 3 * 8 = 312) show in full before
    /// it has to scroll.
    /// </summary>
    private const float ROW_HEIGHT = 72f;
    private const float ROW_SPACING = 8f;
    /// <summary>
    /// The list spans -492 to 68 and the details panel 92 to 492, which leaves a gap of 24 and
    /// equal outer edges. Changing a width means moving both centres.
    /// </summary>
    private const float LIST_X = -212f;
    private const float DETAILS_X = 292f;
    private const float DETAILS_WIDTH = 400f;
    private const float LIST_HEIGHT = 324f;
    /// <summary>
    /// The picture ends at 120 and the mode icon begins at 520, so text from 136 to 508 clears
    /// both.
    /// </summary>
    private const float ROW_TEXT_LEFT = 136f;
    private const float ROW_TEXT_WIDTH = 372f;
    private const int SAVE_NAME_LIMIT = 32;
    /// <summary>
    /// Cut into rows of KEYS_PER_ROW in this order: ten digits, q to p, a to l followed by z, then
    /// the last six letters. Reordering the string rearranges the keyboard.
    /// </summary>
    private const string KEYBOARD_KEYS = "1234567890qwertyuiopasdfghjklzxcvbnm";
    private const int KEYS_PER_ROW = 10;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// 16:9, the same shape as the large picture in the details panel, so one screenshot fits both
    /// without distortion.
    /// </summary>
    private static readonly Vector2 ThumbnailSize = new(112f, 63f);
    private static readonly Color RowColor = new(0.2f, 0.28f, 0.34f, 0.95f);
    private static readonly Color RowHoverColor = new(0.3f, 0.4f, 0.48f, 1f);
    private static readonly Color RowSelectedColor = new(0.62f, 0.46f, 0.18f, 1f);
    private static readonly Color HighscoreIconColor = new(1f, 0.84f, 0.45f, 1f);
    private static readonly Color SandboxIconColor = new(0.5f, 0.8f, 0.6f, 1f);
    private static readonly Color PictureBackColor = new(0.05f, 0.08f, 0.1f, 1f);

    /// <summary>
    /// Assembles the page from top to bottom. Creation order matters where parts overlap, since
    /// later children are drawn over earlier ones.
    /// </summary>
    public static MainMenuSaveLoadPage BuildPage(MainMenu menu, int sortOrder)
    {
        var page = MenuPageBuilder.Page<MainMenuSaveLoadPage>(menu, "Save Load Page", sortOrder, MenuPageType.SaveLoad);
        page._mainMenu = menu;
        var parent = page.Transform;
        var title = InterfaceBuilder.Child("Title", parent, Centre, new Vector2(600f, 48f), new Vector2(0f, 252f));
        InterfaceBuilder.Text(title, "save_page_title", 40f, InterfaceBuilder.LightTextColor);
        var description = InterfaceBuilder.Child("Description", parent, Centre, new Vector2(980f, 28f), new Vector2(0f, 214f));
        page._descriptionText = InterfaceBuilder.PlainText(description, 20f, InterfaceBuilder.LightTextColor);

        var highscoreArea = InterfaceBuilder.Child("Highscore Save", parent, Centre, new Vector2(ROW_WIDTH, ROW_HEIGHT), new Vector2(LIST_X, 160f));
        page._highscoreFileEntry = BuildRow("Highscore Save Row", highscoreArea.Transform);
        // Shares the row's area and starts hidden, so the page has to show either the row or this
        // message.
        page._noHighscoreFileMessage = Message("No Highscore Save", highscoreArea.Transform, "save_page_no_highscore_save");

        var list = InterfaceBuilder.Child("Sandbox Saves", parent, Centre, new Vector2(ROW_WIDTH, LIST_HEIGHT), new Vector2(LIST_X, -50f));
        // Clips the rows to the list's rectangle; without it, scrolled rows would be drawn over
        // the high-score row and the buttons.
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollView>();
        scroll.Viewport = list.GetComponent<RectTransform>();
        // The height starts at 0 because the size fitter takes it from the layout group, so it
        // follows the number of rows.
        var content = InterfaceBuilder.Child("Sandbox Rows", list.Transform, new Vector2(0f, 1f), new Vector2(ROW_WIDTH, 0f), Vector2.Zero);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = ROW_SPACING;
        layout.ChildAlignment = Alignment.Top;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.GetComponent<RectTransform>();
        page._sandboxLayout = content.Transform;
        // Only the recipe is stored. BuildRow runs each time the page calls the delegate, and the
        // new row goes under the container passed in.
        page._saveFileEntryFactory = container => BuildRow("Sandbox Save Row", container);
        // Both messages hang on the list and not on the scrolled content, so the layout group
        // doesn't place them among the rows. They lie on the same spot, so only one can be read at
        // a time.
        page._noSandboxFilesMessage = Message("No Sandbox Saves", list.Transform, "save_page_no_sandbox_saves");
        page._listingFailedMessage = Message("Listing Failed", list.Transform, "save_page_listing_failed");

        BuildDetails(page, parent);

        // The four buttons are 230 wide with centres 246 apart, which leaves gaps of 16 and a row
        // from -484 to 484.
        var buttons = new Vector2(0.5f, 0.07f);
        var size = new Vector2(230f, 48f);
        page._loadButton = InterfaceBuilder.Button("Load Save", parent, buttons, size, new Vector2(-369f, 0f), "save_page_load", page.LoadGame);
        page._deleteButton = InterfaceBuilder.Button("Delete Save", parent, buttons, size, new Vector2(-123f, 0f), "save_page_delete", page.AskDeleteSandboxSave);
        page._saveButton = InterfaceBuilder.Button("Save Game", parent, buttons, size, new Vector2(123f, 0f), "save_page_save", page.OpenSaveNamePrompt);
        page._backButton = InterfaceBuilder.Button("Back", parent, buttons, size, new Vector2(369f, 0f), "menu_back", menu.BackOnePage);
        // The arguments must follow the order on screen from left to right, because the neighbour
        // links are taken from it.
        LinkRow(page._loadButton, page._deleteButton, page._saveButton, page._backButton);
        page._startHoveredButton = page._backButton;

        // Last, so it lies over everything the page shows and takes the pointer while the list is built.
        var blocker = InterfaceBuilder.Stretched("Screen Blocker", parent);
        InterfaceBuilder.Panel(blocker, new Color(0f, 0f, 0f, 0.2f));
        // Inactive until needed; left active, it would take the pointer from the whole page.
        blocker.SetActive(false);
        page._screenBlocker = blocker;

        // The page shrinks away behind an open prompt and grows back once the prompt is answered.
        page._HideOnPromptAnimationGroup = PromptScale(page, 1f, new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f)), 0.15f);
        // The curve overshoots to 1.04 at 0.7 of its length and then settles at 1, so the page
        // seems to spring back.
        page._ShowAfterPromptAnimationGroup = PromptScale(page, 0f, new Curve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.7f, 1.04f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)), 0.2f);
        return page;
    }

    /// <summary>
    /// Adds one more AnimationGroup to the page's own object, so that object carries two of them
    /// and only the returned references tell them apart. The resting scale should equal the curve's
    /// first key, as it does for both callers (1 when hiding, 0 when showing), or the page would
    /// jump when the animation starts.
    /// </summary>
    private static AnimationGroup PromptScale(MainMenuSaveLoadPage page, float restingScale, Curve curve, float duration)
    {
        var group = page.SceneObject.AddComponent<AnimationGroup>();
        group.AnimationEntries = [new AnimationGroupEntry { TransformToAnimate = page.Transform, CustomCurve = curve, Duration = duration, InitializationScale = restingScale }];
        return group;
    }

    /// <summary>The save-name prompt over the interface, asking <paramref name="page"/> which names are taken.</summary>
    public static SaveInputPrompt BuildSaveNamePrompt(Transform parent, int sortOrder, ScriptableGameObjectLink? link, MainMenuSaveLoadPage page)
    {
        var canvas = InterfaceBuilder.ScaleWithInterface(InterfaceBuilder.HiddenCanvas("Save Name Prompt", parent, sortOrder));
        var obj = canvas.SceneObject;
        var shade = InterfaceBuilder.Stretched("Shade", canvas.Transform);
        InterfaceBuilder.BlurredBackdrop(shade, new Color(0f, 0f, 0f, 0.45f));
        // Anchored above the middle, which leaves the lower part of the screen to the on-screen
        // keyboard.
        var window = InterfaceBuilder.Child("Window", canvas.Transform, new Vector2(0.5f, 0.66f), new Vector2(700f, 260f), Vector2.Zero);
        InterfaceBuilder.Panel(window, InterfaceBuilder.PanelColor);
        var title = InterfaceBuilder.Child("Title", window.Transform, new Vector2(0.5f, 0.86f), new Vector2(640f, 40f), Vector2.Zero);
        InterfaceBuilder.Text(title, "save_prompt_title", 28f, InterfaceBuilder.LightTextColor);

        // The prompt's fields are read when it is created, so it is filled on an inactive object first.
        obj.SetActive(false);
        var prompt = obj.AddComponent<SaveInputPrompt>();
        prompt.Content = canvas;
        prompt.MainMenuSaveLoadPage = page;

        // The caption key is only there because Button needs one; Unlocalized replaces that label
        // below. The click handler is empty since the prompt receives the button itself through
        // InputFieldButton.
        var fieldButton = InterfaceBuilder.Button("Save Name Field", window.Transform, new Vector2(0.5f, 0.62f), new Vector2(560f, 52f), Vector2.Zero, "save_prompt_title", () => { });
        var field = fieldButton.SceneObject.AddComponent<InputField>();
        field.CharacterLimit = SAVE_NAME_LIMIT;
        // The input field writes into the replacement label. The button's first label is destroyed
        // by this call, so no reference to it may be kept.
        field.TextComponent = Unlocalized(fieldButton);
        prompt.InputFieldButton = fieldButton;
        prompt.InputField = field;

        var info = InterfaceBuilder.Child("Save Name Message", window.Transform, new Vector2(0.5f, 0.38f), new Vector2(640f, 36f), Vector2.Zero);
        prompt.FileNameInfoMessageText = InterfaceBuilder.PlainText(info, 20f, InterfaceBuilder.LightTextColor);

        // The handlers are bound to the prompt's methods, so the prompt component has to exist
        // before these buttons are built.
        var save = InterfaceBuilder.Button("Save Name Save", window.Transform, new Vector2(0.5f, 0.14f), new Vector2(200f, 52f), new Vector2(-230f, 0f), "save_prompt_save", prompt.OnSubmitPressed);
        var keyboardButton = InterfaceBuilder.Button("Keyboard", window.Transform, new Vector2(0.5f, 0.14f), new Vector2(200f, 52f), Vector2.Zero, "save_prompt_keyboard", () => { });
        var cancel = InterfaceBuilder.Button("Save Name Cancel", window.Transform, new Vector2(0.5f, 0.14f), new Vector2(200f, 52f), new Vector2(230f, 0f), "save_prompt_cancel", prompt.OnCancelPressed);
        LinkRow(save, keyboardButton, cancel);
        // LinkRow sets left and right only, so the step down from the field to the row of buttons
        // is linked by hand.
        fieldButton.BottomNeighbour = save;
        prompt.SaveButton = save;
        prompt.CancelButton = cancel;
        prompt.StartHoveredButton = fieldButton;
        prompt.CancelSaveConnectionButtons = [fieldButton];

        var keyboard = BuildKeyboard(canvas.Transform, prompt);
        // The listener is added here and not when the button is built, because the keyboard
        // doesn't exist until now. The keyboard starts inactive, so the first click opens it and
        // the next one closes it.
        keyboardButton.OnClick.AddListener(() => keyboard.SetActive(!keyboard.ActiveSelf));
        prompt.Keyboard = keyboard;

        // The link may be null: the component is added all the same and only the registration is
        // skipped. Registering comes before activation, so code that wakes with the prompt can
        // already find it through the link.
        obj.AddComponent<GameObjectLink>().Link = link;
        link?.RegisterGameObject(obj);
        obj.SetActive(true);
        return prompt;
    }

    /// <summary>The keys a player without a keyboard types with: digits, letters, shift, space, dash, underline and delete.</summary>
    private static SceneObject BuildKeyboard(Transform parent, SaveInputPrompt prompt)
    {
        // Must be given a prompt that already exists, as each key calls one of its methods.
        var keyboard = InterfaceBuilder.Child("On Screen Keyboard", parent, new Vector2(0.5f, 0.2f), new Vector2(760f, 270f), Vector2.Zero);
        InterfaceBuilder.Panel(keyboard, InterfaceBuilder.PanelColor);
        var keySize = new Vector2(64f, 44f);
        var captions = new List<Label>();
        for (int i = 0; i < KEYBOARD_KEYS.Length; i++)
        {
            // Declared inside the loop so that each key's click handler captures its own
            // character. The handler passes the lower-case form whatever the caption shows, so
            // capitals have to come from the prompt's upper-case state.
            string key = KEYBOARD_KEYS[i].ToString();
            // Keys step 70 across and 50 down, centred on the ten columns. Key 0 lies at (-315,
            // 0); key 13, the r, is column 3 of row 1 and lies at (-105, -50). The division by
            // KEYS_PER_ROW is an integer one, which gives the row number.
            var offset = new Vector2(((i % KEYS_PER_ROW) - ((KEYS_PER_ROW - 1) / 2f)) * (keySize.X + 6f), -(i / KEYS_PER_ROW) * (keySize.Y + 6f));
            // The invariant upper case keeps the object names the same in every system language; a
            // Turkish culture would turn i into a dotted capital.
            var button = InterfaceBuilder.Button("Key " + key.ToUpperInvariant(), keyboard.Transform, new Vector2(0.5f, 0.88f), keySize, offset, "save_prompt_keyboard", () => prompt.AddCharacter(key));
            var caption = Unlocalized(button);
            caption.Text = key;
            // Digits have no upper case, so only the 26 letter captions are handed to the prompt
            // for switching.
            if (char.IsLetter(key[0]))
            {
                captions.Add(caption);
            }
        }

        // The offsets below leave gaps of 6 or 7 between keys of two widths, so changing one width
        // means shifting its neighbours too.
        var bottom = new Vector2(0.5f, 0.1f);
        var wide = new Vector2(140f, 44f);
        InterfaceBuilder.Button("Key Shift", keyboard.Transform, bottom, wide, new Vector2(-290f, 0f), "save_prompt_key_shift", prompt.ToggleUpperCase);
        InterfaceBuilder.Button("Key Space", keyboard.Transform, bottom, wide, new Vector2(-144f, 0f), "save_prompt_key_space", prompt.AddSpace);
        InterfaceBuilder.Button("Key Dash", keyboard.Transform, bottom, new Vector2(64f, 44f), new Vector2(-35f, 0f), "save_prompt_key_dash", prompt.AddLine);
        InterfaceBuilder.Button("Key Underline", keyboard.Transform, bottom, new Vector2(64f, 44f), new Vector2(35f, 0f), "save_prompt_key_underline", prompt.AddUnderline);
        InterfaceBuilder.Button("Key Delete", keyboard.Transform, bottom, wide, new Vector2(144f, 0f), "save_prompt_key_delete", prompt.RemoveCharacter);
        prompt.CapsTexts = captions.ToArray();
        keyboard.SetActive(false);
        return keyboard;
    }

    private static void BuildDetails(MainMenuSaveLoadPage page, Transform parent)
    {
        // From the top of the high-score row to the bottom of the list.
        float top = 160f + (ROW_HEIGHT / 2f);
        // With top at 196 and bottom at -212, the panel is 408 high and centred on -8. The 160 and
        // -50 repeat the offsets of the high-score row and the list in BuildPage and must change
        // together with them.
        float bottom = -50f - (LIST_HEIGHT / 2f);
        var panel = InterfaceBuilder.Child("Save Details", parent, Centre, new Vector2(DETAILS_WIDTH, top - bottom), new Vector2(DETAILS_X, (top + bottom) / 2f));
        InterfaceBuilder.Panel(panel, RowColor);
        // 368 by 207, which keeps 16:9 and ends about 12 above the detail lines.
        var picture = InterfaceBuilder.Child("Save Picture", panel.Transform, new Vector2(0.5f, 0.7f), new Vector2(DETAILS_WIDTH - 32f, (DETAILS_WIDTH - 32f) * 9f / 16f), Vector2.Zero);
        InterfaceBuilder.Panel(picture, PictureBackColor);
        var shown = InterfaceBuilder.Stretched("Save Picture Image", picture.Transform).AddComponent<RawImage>();
        shown.RaycastTarget = false;
        // The display object comes with the page; this method only fills in its references.
        var display = page._saveFileMetadataDisplay;
        display.Screenshot = shown;

        // The high-score and sandbox lines occupy the same rectangle, so the page must show one
        // container and hide the other.
        var highscore = InterfaceBuilder.Child("Highscore Details", panel.Transform, new Vector2(0.5f, 0.22f), new Vector2(DETAILS_WIDTH - 32f, 160f), Vector2.Zero);
        display.HighscoreCurrentScore = Detail(highscore.Transform, 0, "save_page_detail_score");
        display.HighscoreBiome = Detail(highscore.Transform, 1, "save_page_detail_biome");
        display.HighscoreIslandNumber = Detail(highscore.Transform, 2, "save_page_detail_island");
        display.HighscoreIslandProperty = Detail(highscore.Transform, 3, "save_page_detail_property");
        var sandbox = InterfaceBuilder.Child("Sandbox Details", panel.Transform, new Vector2(0.5f, 0.22f), new Vector2(DETAILS_WIDTH - 32f, 160f), Vector2.Zero);
        display.SandboxBiome = Detail(sandbox.Transform, 0, "save_page_detail_biome");
        display.SandboxOrigin = Detail(sandbox.Transform, 1, "save_page_detail_origin");
        page._selectedFileMetaDataContainer = panel;
        page._highScoreMetaDataContainer = highscore;
        page._sandBoxMetaDataContainer = sandbox;
        panel.SetActive(false);
    }

    /// <summary>One caption and value line of the details panel, counted from the top.</summary>
    private static Label Detail(Transform parent, int line, string captionKey)
    {
        float y = 1f - ((line + 0.5f) / 4f);
        var caption = InterfaceBuilder.Child("Caption " + captionKey, parent, new Vector2(0.25f, y), new Vector2(176f, 36f), Vector2.Zero);
        InterfaceBuilder.OneLine(InterfaceBuilder.Text(caption, captionKey, 20f, InterfaceBuilder.LightTextColor, Alignment.Left), 11f);
        var value = InterfaceBuilder.Child("Value " + captionKey, parent, new Vector2(0.74f, y), new Vector2(180f, 36f), Vector2.Zero);
        // Only the value label is returned, since the caption gets its text from its key and needs
        // no further setting.
        return InterfaceBuilder.OneLine(InterfaceBuilder.PlainText(value, 20f, InterfaceBuilder.LightTextColor, Alignment.Left), 11f);
    }

    /// <summary>A row: a tinted button with the picture, the name, the date and the mode icon on it.</summary>
    private static SaveFileEntry BuildRow(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        // Kept inactive until the last field is set, so the button and the entry don't wake with
        // missing references.
        obj.SetActive(false);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().SetAnchor(Centre, new Vector2(ROW_WIDTH, ROW_HEIGHT), Vector2.Zero);
        var image = InterfaceBuilder.Panel(obj, RowColor);
        var button = obj.AddComponent<StationButtonColorTint>();
        button.Image = image;
        button.Normal = RowColor;
        button.Hover = RowHoverColor;
        // Same colour as Selected, so a chosen row keeps its look under the pointer.
        button.HoverSelected = RowSelectedColor;
        button.Selected = RowSelectedColor;
        button.Disabled = InterfaceBuilder.ButtonDisabledColor;
        var row = obj.AddComponent<SaveFileEntry>();
        row._button = button;

        var picture = InterfaceBuilder.Child("Picture", obj.Transform, new Vector2(0f, 0.5f), ThumbnailSize, new Vector2((ThumbnailSize.X / 2f) + 8f, 0f));
        // The picture ignores the pointer, so hovering or clicking it still reaches the row's
        // button behind it.
        InterfaceBuilder.Panel(picture, PictureBackColor).RaycastTarget = false;
        row._screenshot = InterfaceBuilder.Stretched("Picture Image", picture.Transform).AddComponent<RawImage>();
        row._screenshot.RaycastTarget = false;
        var textX = ROW_TEXT_LEFT + (ROW_TEXT_WIDTH / 2f);
        var label = InterfaceBuilder.Child("Name", obj.Transform, new Vector2(0f, 0.68f), new Vector2(ROW_TEXT_WIDTH, 30f), new Vector2(textX, 0f));
        row._nameText = InterfaceBuilder.OneLine(InterfaceBuilder.PlainText(label, 24f, InterfaceBuilder.LightTextColor, Alignment.Left), 11f);
        var date = InterfaceBuilder.Child("Date", obj.Transform, new Vector2(0f, 0.3f), new Vector2(ROW_TEXT_WIDTH, 24f), new Vector2(textX, 0f));
        row._dateText = InterfaceBuilder.OneLine(InterfaceBuilder.PlainText(date, 18f, InterfaceBuilder.LightTextColor, Alignment.Left), 11f);
        // Both icons sit on the same spot and start hidden; whatever fills the row turns on the
        // one for its mode.
        row._highscoreIcon = Icon("Highscore Icon", obj.Transform, HighscoreIconColor);
        row._sandboxIcon = Icon("Sandbox Icon", obj.Transform, SandboxIconColor);
        obj.SetActive(true);
        return row;
    }

    private static SceneObject Icon(string name, Transform parent, Color color)
    {
        var icon = InterfaceBuilder.Child(name, parent, new Vector2(1f, 0.5f), new Vector2(24f, 24f), new Vector2(-28f, 0f));
        InterfaceBuilder.Panel(icon, color).RaycastTarget = false;
        icon.SetActive(false);
        return icon;
    }

    private static SceneObject Message(string name, Transform parent, string key)
    {
        var message = InterfaceBuilder.Child(name, parent, Centre, new Vector2(ROW_WIDTH, 60f), Vector2.Zero);
        InterfaceBuilder.Text(message, key, 26f, InterfaceBuilder.LightTextColor);
        message.SetActive(false);
        return message;
    }

    /// <summary>The button's caption replaced by one without a key: what it shows is set in code.</summary>
    private static Label Unlocalized(StationButton button)
    {
        // The button must have a label somewhere below it, or the next line fails on null. Name
        // and font size are read from the old label, so it has to outlive the creation of the new
        // one.
        var localized = button.SceneObject.GetComponentInChildren<Label>(true)!;
        var caption = InterfaceBuilder.Stretched(localized.SceneObject.Name, button.Transform);
        var label = InterfaceBuilder.PlainText(caption, localized.FontSize, InterfaceBuilder.TextColor);
        // Removed at once and not at the end of the frame, so a later search for the button's
        // label finds only the new one.
        SceneObject.DestroyImmediate(localized.SceneObject);
        return label;
    }

    /// <summary>
    /// Links each button with the one before it in both directions. The outer ends get no link, so
    /// movement doesn't wrap around, and a single button or none is left untouched.
    /// </summary>
    private static void LinkRow(params StationButton[] buttons)
    {
        for (int i = 1; i < buttons.Length; i++)
        {
            buttons[i - 1].RightNeighbour = buttons[i];
            buttons[i].LeftNeighbour = buttons[i - 1];
        }
    }
}
