/*
 * Drives the sandbox build bar: it makes a button per configured type, shows them page by page and
 * turns presses into building, undo, demolish or island-generation actions. Initialize attaches
 * the listeners, builds the buttons on its first run and forces a paging pass; Cleanup detaches
 * and resets but keeps the buttons for the next Initialize. In between, UpdateBar has to be called
 * repeatedly, as it drives paging, page turns and shortcuts. A page turn needs _hoveredIndex to
 * equal one of the two flip indices that FlipPage sets. Ended tools come back through
 * OnToolDeactivate, which returns the focus to a button.
 */
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Sandbox;
using Ovra.Tools;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;
using Ovra.UI.Tooltips;
using Ovra.UI.LoadingScreens;

namespace Ovra.UI.BuildingBar;

/// <summary>
/// The sandbox toolbar: a fixed list of types without counts, paged when they do not fit, whose buttons start the
/// building tool at once and cycle the held type's art when pressed again; an undo that takes back the newest
/// building each press; and the demolish and island-generation side buttons.
/// </summary>
public sealed class BuildingBarSandbox : Component
{
    /// <summary>The hovered index while the pointer is on no button of the bar.</summary>
    private const int NOT_HOVERED = int.MinValue;

    internal BuildingToolSettings? _toolSettings;
    internal BuildingBarSandboxSettings? _buildingBarSandboxSettings;
    internal RectTransform? _layout;
    internal RectTransform? _toolbarRectTransform;
    /// <summary>
    /// Its width decides how many buttons fit; without it the width counts as 0 and ButtonsPerPage
    /// falls back to one per page.
    /// </summary>
    internal RectTransform? _barBoundingBox;

    /// <summary>Builds a new building button under the given parent, as a template would.</summary>
    internal Func<Transform, BuildingButton>? _buildingButtonPrefab;

    /// <summary>
    /// Source of the width of one button, read once by Initialize before any button exists.
    /// </summary>
    internal LayoutElement? _buildingButtonLayoutElement;
    internal BasicToolbarTooltip? _basicTooltip;
    internal SideButtonsTooltip _demolishButtonTooltip = new();
    internal SideButtonsTooltip _islandButtonTooltip = new();
    internal ButtonPrompt? _demolishToolButtonPromt;
    internal ButtonPrompt? _islandGenerationButtonPromt;
    internal SceneObject? _demolishButtonParent;
    internal SceneObject? _islandGenerationButtonParent;
    internal UndoButton? _undoButton;
    internal ChangeButtonIcon? _demolishButtonChangeIcon;

    /// <summary>The page buttons at the two ends of the bar, through which the pointer reaches every page.</summary>
    internal StationButton? _previousPageButton;
    internal StationButton? _nextPageButton;

    private readonly List<BuildingButton> _buildingButtons = new();
    private readonly List<StationButton> _tempShortcutButtonList = new();
    private readonly Action<ITool> _onToolDeactivate;
    private readonly Action _onLoadingScreenDone;
    private readonly Action _onUndoPressed;
    private readonly Action _onUndoHoverEnter;
    private readonly Action _onUndoHoverExit;
    private readonly Action _onPreviousPage;
    private readonly Action _onNextPage;
    /// <summary>
    /// The building tool this bar started, kept to tell it from tools started elsewhere. While it
    /// is set, the navigation keys turn no pages.
    /// </summary>
    private BuildingTool? _activeToolBuildingTool;
    /// <summary>
    /// Holds the pressed button while its tool runs, and otherwise the button FlipPage last
    /// focused. Null means the focus belongs to the undo button, which is how OnToolDeactivate
    /// reads it.
    /// </summary>
    private BuildingButton? _activeBuildingButton;
    private float _emptyToolbarWidth;
    private float _buttonWidth;
    /// <summary>
    /// The -1 matches no real width, so the first unforced CalculatePaging after Cleanup recomputes
    /// unless a gameplay blocker is open.
    /// </summary>
    private float _lastBoundingBoxWidth = -1f;
    private float _lastUserScale = -1f;
    private int _hoveredIndex = NOT_HOVERED;
    private int _leftFlipIndex;
    /// <summary>
    /// One past the shown page's last button, which stands for the undo button. With 25 buttons at
    /// 10 per page, the left and right indices are 0 and 10, then 10 and 20, then 20 and 25; so 10
    /// means undo on the first page but a building on the second.
    /// </summary>
    private int _rightFlipIndex;
    private int _numPages;
    private int _numButtonsPerPage;
    private int _currentPage;
    private float _holdFlipTimer;
    /// <summary>
    /// Button to focus once the loading screen is done. Null also tells FlipPage that no page was
    /// shown since Initialize, and keeps CheckChangePageGamepad off.
    /// </summary>
    private StationButton? _hoverOnLoadingScreenDone;
    /// <summary>
    /// Set at once on hover, while _hoveredIndex follows only after a delay; FlipPage uses it to
    /// keep the index on the undo button of the new page.
    /// </summary>
    private bool _hoveringUndoButton;
    private ToolManager? _toolManager;

    /// <summary>
    /// The delegates are made once and kept, so that Cleanup removes the same instances Initialize
    /// added; a fresh lambda for a page button would not match the one attached.
    /// </summary>
    public BuildingBarSandbox()
    {
        _onToolDeactivate = OnToolDeactivate;
        _onLoadingScreenDone = OnLoadingScreenDone;
        _onUndoPressed = OnUndoPressed;
        _onUndoHoverEnter = OnUndoHoverEnter;
        _onUndoHoverExit = OnUndoHoverExit;
        _onPreviousPage = () => FlipPage(-1);
        _onNextPage = () => FlipPage(1);
    }

    public ButtonPrompt? DemolishToolButtonPromt => _demolishToolButtonPromt;

    public ButtonPrompt? IslandGenerationButtonPrompt => _islandGenerationButtonPromt;

    public IReadOnlyList<BuildingButton> BuildingButtons => _buildingButtons;

    public BuildingTool? ActiveBuildingTool => _activeToolBuildingTool;

    public BuildingButton? ActiveBuildingButton => _activeBuildingButton;

    public int NumPages => _numPages;

    public int NumButtonsPerPage => _numButtonsPerPage;

    public int CurrentPage => _currentPage;

    public int LeftFlipIndex => _leftFlipIndex;

    public int RightFlipIndex => _rightFlipIndex;

    public UndoButton UndoButton => _undoButton ?? throw Missing(nameof(_undoButton));

    /// <summary>
    /// Buttons per page for a bounding box of <paramref name="width"/> at interface scale <paramref name="scale"/>,
    /// one place kept for the undo button; a bar too narrow for one button still shows one per page.
    /// </summary>
    public static int ButtonsPerPage(float width, float scale, float emptyToolbarWidth, float buttonWidth)
    {
        float slot = scale * buttonWidth;
        // For a width of 1000 at scale 2, an empty bar of 50 and buttons of 40, a slot is 80 and
        // (1000 - 100) / 80 = 11.25 gives 11, less one for undo: 10. A slot of 0 skips the
        // division and gives 1.
        int count = slot > 0f ? (int)MathF.Floor((width - (scale * emptyToolbarWidth)) / slot) - 1 : 1;
        return Math.Max(1, count);
    }

    /// <summary>The pages <paramref name="buttons"/> buttons and the undo button take, one less when the last would hold only the undo button.</summary>
    public static int PageCount(int buttons, int perPage)
    {
        // The undo button counts as one more entry, and perPage must be at least 1, as
        // ButtonsPerPage ensures. No buttons still give one page.
        int pages = (int)MathF.Ceiling((buttons + 1) / (float)perPage);
        // Each page already keeps a place for undo, so a page for it alone is not needed. At 10
        // per page, 20 buttons give ceil(21 / 10) = 3, and 10 * 2 >= 20 drops it to 2; 21 buttons
        // keep 3.
        if (pages > 1 && perPage * (pages - 1) >= buttons)
        {
            pages--;
        }

        return pages;
    }

    /// <summary>
    /// Pair each call with Cleanup: a second call in a row would subscribe the handlers to the tool
    /// and loading screen events twice. Throws when the undo button is not set.
    /// </summary>
    public void Initialize()
    {
        Activate(true);
        UndoButton undo = UndoButton;
        undo.Button.OnClick.AddListener(_onUndoPressed);
        undo.Button.OnHover.AddListener(_onUndoHoverEnter);
        undo.Button.OnExit.AddListener(_onUndoHoverExit);
        _previousPageButton?.OnClick.AddListener(_onPreviousPage);
        _nextPageButton?.OnClick.AddListener(_onNextPage);
        _toolManager = RootManager.GetManager<ToolManager>();
        ToolManager.OnToolDeactivated += _onToolDeactivate;
        LoadingScreen.OnLoadingScreenDone += _onLoadingScreenDone;
        _currentPage = 0;

        if (_buildingButtons.Count == 0)
        {
            // Measured while the bar holds no building buttons, since ButtonsPerPage subtracts
            // this width as the part that buttons cannot use.
            _emptyToolbarWidth = _toolbarRectTransform?.Width ?? 0f;
            _buttonWidth = _buildingButtonLayoutElement?.PreferredWidth ?? 0f;
            IReadOnlyList<BuildingSetting?> types = _buildingBarSandboxSettings?.SandBoxBuildings ?? [];
            for (int i = 0; i < types.Count; i++)
            {
                if (types[i] is { } type)
                {
                    // The index is the count of buttons so far, not i, so it stays equal to the
                    // position in _buildingButtons when an empty entry is skipped: A, null, C get
                    // A = 0 and C = 1.
                    AddBuilding(type, _buildingButtons.Count);
                }
            }

            LinkNavigation();
        }
        else
        {
            foreach (BuildingButton button in _buildingButtons)
            {
                // The buttons survive Cleanup, but a facade may have been unlocked since they were
                // made, so their markers are worked out again.
                RefreshVarianceIcon(button);
            }
        }

        // The order counts: undo goes last, behind the building buttons, and then the next-page
        // button goes behind undo.
        undo.Transform.SetAsLastSibling();
        _previousPageButton?.Transform.SetAsFirstSibling();
        _nextPageButton?.Transform.SetAsLastSibling();
        undo.Show(false);
        // Comes after the buttons exist, as it shows the first page and picks the button to focus
        // when loading is done.
        CalculatePaging(true);
    }

    /// <summary>
    /// Switches visibility only; the listeners and the paging state stay as they are.
    /// </summary>
    public void Activate(bool active)
    {
        _toolbarRectTransform?.SceneObject.SetActive(active);
        _demolishButtonParent?.SetActive(active);
        _islandGenerationButtonParent?.SetActive(active);
    }

    /// <summary>
    /// Undoes the subscriptions of Initialize and clears the paging state. The static events would
    /// otherwise keep calling this bar, and keep it alive, after its use. The buttons and the two
    /// measured widths stay.
    /// </summary>
    public void Cleanup()
    {
        ToolManager.OnToolDeactivated -= _onToolDeactivate;
        LoadingScreen.OnLoadingScreenDone -= _onLoadingScreenDone;
        if (_undoButton != null)
        {
            _undoButton.Button.OnClick.RemoveListener(_onUndoPressed);
            _undoButton.Button.OnHover.RemoveListener(_onUndoHoverEnter);
            _undoButton.Button.OnExit.RemoveListener(_onUndoHoverExit);
        }

        _previousPageButton?.OnClick.RemoveListener(_onPreviousPage);
        _nextPageButton?.OnClick.RemoveListener(_onNextPage);

        _numPages = 0;
        _numButtonsPerPage = 0;
        _currentPage = 0;
        _hoveredIndex = NOT_HOVERED;
        _leftFlipIndex = 0;
        _rightFlipIndex = 0;
        _lastBoundingBoxWidth = -1f;
        _lastUserScale = -1f;
        _activeToolBuildingTool = null;
        _activeBuildingButton = null;
        _hoverOnLoadingScreenDone = null;
        _hoveringUndoButton = false;
    }

    public void UpdateBar()
    {
        // Runs before the page-turn check, so that the check compares against flip indices that
        // fit the present width.
        CalculatePaging(false);
        CheckChangePageGamepad();
        _basicTooltip?.UpdatePosition();
        CheckKeyboardShortcuts();
        _islandButtonTooltip.Update();
        _demolishButtonTooltip.Update();
    }

    /// <summary>Recomputes the pages when forced or when the box width or the interface scale changed, and shows page 1.</summary>
    public void CalculatePaging(bool force)
    {
        // The box grows with the interface, so its width in the bar's unscaled space is its own width times the scale.
        float scale = UIManager.AppliedUIScale(UIManager.StoredUIScale);
        float width = (_barBoundingBox?.Width ?? 0f) * scale;
        // A change that comes while a blocker is open is not lost: the last width and scale are
        // left untouched, so the first call after it closes still sees the difference.
        if (!force && (RootManager.GetManager<UIManager>().AnyGameplayBlockerOpen || (width == _lastBoundingBoxWidth && scale == _lastUserScale)))
        {
            return;
        }

        _lastBoundingBoxWidth = width;
        _lastUserScale = scale;
        _numButtonsPerPage = ButtonsPerPage(width, scale, _emptyToolbarWidth, _buttonWidth);
        _numPages = PageCount(_buildingButtons.Count, _numButtonsPerPage);
        _previousPageButton?.SceneObject.SetActive(_numPages > 1);
        _nextPageButton?.SceneObject.SetActive(_numPages > 1);
        _currentPage = 0;
        FlipPage(0);
    }

    /// <summary>Moves by <paramref name="amount"/> pages, wrapping at both ends, and shows exactly that page's buttons.</summary>
    public void FlipPage(int amount)
    {
        // An amount of 0 redraws the current page, which is how CalculatePaging shows the first
        // one.
        _activeBuildingButton?.Button.SetSelectedState(false);
        foreach (BuildingButton button in _buildingButtons)
        {
            if (button.SceneObject.ActiveSelf)
            {
                button.Hide(false, false);
            }
        }

        // A key that stays held must wait a full auto step again before it turns the next page.
        _holdFlipTimer = 0f;
        int count = _buildingButtons.Count;
        if (count == 0 || _numPages <= 0)
        {
            _currentPage = 0;
            _leftFlipIndex = 0;
            _rightFlipIndex = 0;
            return;
        }

        _currentPage += amount;
        if (_currentPage < 0)
        {
            _currentPage = _numPages - 1;
        }
        else if (_currentPage >= _numPages)
        {
            _currentPage = 0;
        }

        int start = _currentPage * _numButtonsPerPage;
        for (int i = start; i < start + _numButtonsPerPage && i < count; i++)
        {
            _buildingButtons[i].Show(false);
        }

        _leftFlipIndex = start;
        // The count caps the last page: with 25 buttons at 10 per page it starts at 20 and gives
        // min(24, 29) + 1 = 25.
        _rightFlipIndex = Math.Min(count - 1, start + _numButtonsPerPage - 1) + 1;

        // The pointer still on the undo button stays on the page's right end, so the next press turns on again.
        if (_hoveringUndoButton)
        {
            _hoveredIndex = _rightFlipIndex;
        }

        // Turning back enters the page at its right end, on undo; turning forward or redrawing
        // enters at the first button. On a single page the turn wraps onto itself, so only the
        // focus jumps to the other end.
        int target = amount < 0 ? _rightFlipIndex : _leftFlipIndex;
        if (_hoverOnLoadingScreenDone == null)
        {
            // On the first showing the focus is only noted, for OnLoadingScreenDone to apply. The
            // right index can equal the count, one past the list, hence the cap.
            BuildingButton first = _buildingButtons[Math.Min(target, count - 1)];
            _hoverOnLoadingScreenDone = first.Button;
            _activeBuildingButton = first;
        }
        else if (target == _rightFlipIndex)
        {
            Focus(UndoButton.Button);
            _activeBuildingButton = null;
        }
        else
        {
            _activeBuildingButton = _buildingButtons[target];
            Focus(_activeBuildingButton.Button);
        }
    }

    public void OnBuildingButtonPressed(BuildingButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        ToolManager tools = Tools;
        // A repeat press cycles the art only if this bar's tool still is the active one, holds the
        // same type and the button shows its variance marker; any other press starts a new tool.
        if (_activeToolBuildingTool != null
            && ReferenceEquals(tools.GetActiveTool(), _activeToolBuildingTool)
            && button.ActiveVarianceIcon
            && ReferenceEquals(_activeToolBuildingTool.TargetSettings, button.BuildSetting))
        {
            _activeToolBuildingTool.ChangeBuildingVariance(1);
            return;
        }

        // The old tool has to end before the new button is stored: OnToolDeactivate deselects and
        // focuses whatever _activeBuildingButton holds, which must still be the old button.
        tools.DeactivateCurrentTool();
        _activeBuildingButton = button;
        button.Button.SetSelectedState(true);
        Focus(null);
        var tool = new BuildingTool(_toolSettings ?? throw Missing(nameof(_toolSettings)), button.BuildSetting);
        _activeToolBuildingTool = tool;
        tools.ActivateTool(tool, this);
    }

    public void OnBuildingButtonHovered(BuildingButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _basicTooltip?.Show(button.BuildSetting.Name);
        // The index is set after a delay, so the unhover of the button just left can come first
        // without wiping it.
        _ = SetHoveredIndexLater(button.SandboxIndex);
    }

    public void OnBuildingButtonUnHovered(BuildingButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _basicTooltip?.Hide();
        // Clears only its own index, so a late unhover leaves the index of a newly hovered button
        // alone.
        if (_hoveredIndex == button.SandboxIndex)
        {
            _hoveredIndex = NOT_HOVERED;
        }
    }

    /// <summary>
    /// Only the end of the bar's own tool clears the tool reference and the tooltip, but the focus
    /// returns to the bar whichever tool ended.
    /// </summary>
    public void OnToolDeactivate(ITool tool)
    {
        if (tool != null && ReferenceEquals(tool, _activeToolBuildingTool))
        {
            _basicTooltip?.Hide();
            _activeToolBuildingTool = null;
            if (_hoveringUndoButton)
            {
                _ = ReapplyUndoHighlight();
            }
        }

        if (_activeBuildingButton != null)
        {
            _activeBuildingButton.Button.SetSelectedState(false);
            Focus(_activeBuildingButton.Button);
        }
        else if (_undoButton != null)
        {
            Focus(_undoButton.Button);
        }
    }

    /// <summary>Takes back the newest building, with no score; each press takes one more.</summary>
    public void OnUndoPressed()
    {
        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        if (buildings.GetLastBuilding() is not { } last)
        {
            return;
        }

        // Removal comes before the second GetLastBuilding, so the outline moves on to the building
        // that the next press would take. Presses by shortcut, without the pointer on undo, leave
        // nothing outlined.
        buildings.Remove(last);
        OutlineManager? outlines = RootManager.FindManager<OutlineManager>();
        outlines?.ClearHighlight();
        if (_hoveringUndoButton && buildings.GetLastBuilding() is { } next)
        {
            outlines?.HighlightBuilding(next);
        }
    }

    public void OnUndoHoverEnter()
    {
        _basicTooltip?.Show(UndoButton.TooltipLocKey);
        if (RootManager.GetManager<BuildingManager>().GetLastBuilding() is { } last)
        {
            RootManager.FindManager<OutlineManager>()?.HighlightBuilding(last);
        }

        _hoveringUndoButton = true;
        // The -1 stands for the undo button, whose index changes with the page and is looked up
        // only when the delay is over.
        _ = SetHoveredIndexLater(-1);
    }

    public void OnUndoHoverExit()
    {
        _basicTooltip?.Hide();
        if (RootManager.GetManager<BuildingManager>().GetLastBuilding() != null)
        {
            RootManager.FindManager<OutlineManager>()?.ClearHighlight();
        }

        // Leaving undo clears the highlight, so the outlines of a building tool that still runs
        // are built again from its state.
        if (_activeToolBuildingTool != null && ReferenceEquals(Tools.GetActiveTool(), _activeToolBuildingTool) && _activeToolBuildingTool.State is { } state)
        {
            OutlineManager.BuildToolOutlines(state);
        }

        _hoveringUndoButton = false;
        if (_hoveredIndex == _rightFlipIndex)
        {
            _hoveredIndex = NOT_HOVERED;
        }
    }

    /// <summary>
    /// Works as a toggle: with the demolish tool active it only ends it, while any other tool is
    /// ended first and demolishing then starts.
    /// </summary>
    public void DemolishButtonPressed()
    {
        ToolManager tools = Tools;
        if (tools.HaveActiveTool)
        {
            if (tools.DemolishToolActive)
            {
                tools.DeactivateCurrentTool();
                _demolishButtonChangeIcon?.ShowNormal();
                return;
            }

            tools.DeactivateCurrentTool();
        }

        RootManager.GetManager<SandboxManager>().EnableDemolishTool();
        _demolishButtonChangeIcon?.ShowActive();
    }

    public void GenerationWindowButtonPressed()
    {
        Tools.DeactivateCurrentTool();
        RootManager.GetManager<SandboxManager>().IslandGenerationWindow?.Open();
    }

    public void OnDemolishButtonHover() => _demolishButtonTooltip.Show();

    public void OnDemolishButtonExit() => _demolishButtonTooltip.Hide();

    public void OnIslandButtonHover() => _islandButtonTooltip.Show();

    public void OnIslandButtonExit() => _islandButtonTooltip.Hide();

    public void OnLoadingScreenDone()
    {
        if (_hoverOnLoadingScreenDone != null)
        {
            Focus(_hoverOnLoadingScreenDone);
        }
    }

    /// <summary>The variance marker shows for a type with art to cycle through whose facade, if any, is unlocked.</summary>
    public static void RefreshVarianceIcon(BuildingButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        BuildingSetting type = button.BuildSetting;
        // A type without facade variation passes at once; one with it counts as locked while there
        // is no building manager. The marker also decides whether a repeat press cycles the art.
        bool facadeOk = !type.HaveFacadeVariation || (RootManager.FindManager<BuildingManager>()?.HaveUnlockedFacade(type) ?? false);
        button.SetVarianceIconTo(type.HaveVariations && facadeOk);
    }

    protected override void Update()
    {
        // Sets the demolish icon back when its tool ended by some way other than the button. The
        // instance check comes first, so no manager is looked up before the root exists.
        if (_demolishButtonChangeIcon != null && RootManager.HasInstance && RootManager.FindManager<ToolManager>() is { HaveActiveTool: false })
        {
            _demolishButtonChangeIcon.ShowNormal();
        }
    }

    private ToolManager Tools => _toolManager ??= RootManager.GetManager<ToolManager>();

    private void AddBuilding(BuildingSetting type, int index)
    {
        Func<Transform, BuildingButton> create = _buildingButtonPrefab ?? throw Missing(nameof(_buildingButtonPrefab));
        RectTransform layout = _layout ?? throw Missing(nameof(_layout));
        BuildingButton button = create(layout.Transform);
        button.Init(type, false, false, null);
        button.SetSandboxIndex(index);
        // Starts hidden, as FlipPage alone decides which buttons show.
        button.Hide(false, false);
        RefreshVarianceIcon(button);
        button.OnPressed += OnBuildingButtonPressed;
        button.OnHovered += OnBuildingButtonHovered;
        button.OnUnHovered += OnBuildingButtonUnHovered;
        _buildingButtons.Add(button);
    }

    /// <summary>
    /// Chains the buttons left to right across all pages, not just the shown one, and ends the
    /// chain at undo. The first button has no left neighbour, and an empty list links nothing.
    /// </summary>
    private void LinkNavigation()
    {
        StationButton? previous = null;
        foreach (BuildingButton button in _buildingButtons)
        {
            button.Button.LeftNeighbour = previous;
            if (previous != null)
            {
                previous.RightNeighbour = button.Button;
            }

            previous = button.Button;
        }

        if (previous != null && _undoButton != null)
        {
            previous.RightNeighbour = _undoButton.Button;
            _undoButton.Button.LeftNeighbour = previous;
        }
    }

    private void CheckChangePageGamepad()
    {
        if (_hoverOnLoadingScreenDone == null || RootManager.GetManager<UIManager>().AnyGameplayBlockerOpen || _activeToolBuildingTool != null)
        {
            return;
        }

        InputManager input = RootManager.GetManager<InputManager>();
        bool onRight = _hoveredIndex == _rightFlipIndex;
        bool onLeft = _hoveredIndex == _leftFlipIndex;

        // Where left and right turn the page, they do not also pan the view.
        if (onRight || onLeft)
        {
            RootManager.GetManager<CameraManager>().ClaimNavigationKeys(true, false);
        }

        // Time adds up only while the key that leads off the page is held at that end; letting go
        // or moving away starts it from 0.
        if ((onRight && input.GetButton(GameInputActions.UI_NAVIGATE_RIGHT)) || (onLeft && input.GetButton(GameInputActions.UI_NAVIGATE_LEFT)))
        {
            _holdFlipTimer += Time.UnscaledDeltaTime;
        }
        else
        {
            _holdFlipTimer = 0f;
        }

        float autoStep = RootManager.GetManager<UIManager>().TimeBetweenNavigationAutoSteps;
        if (onRight)
        {
            // A fresh press turns at once; a held key turns again each time the timer passes the
            // auto step, because FlipPage resets it.
            if (input.GetButtonDown(GameInputActions.UI_NAVIGATE_RIGHT) || _holdFlipTimer > autoStep)
            {
                FlipPage(1);
            }
        }
        else if (onLeft && (input.GetButtonDown(GameInputActions.UI_NAVIGATE_LEFT) || _holdFlipTimer > autoStep))
        {
            FlipPage(-1);
        }
    }

    private void CheckKeyboardShortcuts()
    {
        if (InputManager.UsingController())
        {
            return;
        }

        UIManager ui = RootManager.GetManager<UIManager>();
        // The second check keeps a key press that closed a window from also pressing a button in
        // the same frame.
        if (ui.AnyGameplayBlockerOpen || ui.AnyGameplayBlockersWasOpenThisFrame)
        {
            return;
        }

        InputManager input = RootManager.GetManager<InputManager>();
        // The number shortcuts are on unless the preference says otherwise; when off, the index is
        // -1 and only the undo shortcut below is looked at.
        int index = PlayerPreferences.GetInt(BuildingBarHighscore.TOOLBAR_KEYBOARD_SHORTCUTS_KEY, 1) == 1 ? BuildingBarHighscore.GetKeyboardShortcutIndex(input) : -1;
        if (index >= 0)
        {
            foreach (BuildingButton button in _buildingButtons)
            {
                if (button.SceneObject.ActiveInHierarchy && button.Button.Interactable)
                {
                    _tempShortcutButtonList.Add(button.Button);
                }
            }

            if (_undoButton != null && _undoButton.SceneObject.ActiveInHierarchy && _undoButton.Button.Interactable)
            {
                _tempShortcutButtonList.Add(_undoButton.Button);
            }

            // The index counts what is visible and can be pressed, page buttons first and undo
            // last. With 3 buttons on the page, index 0 is the first, 3 is undo and 4 does
            // nothing.
            if (index < _tempShortcutButtonList.Count)
            {
                _tempShortcutButtonList[index].OnPointerClick(null);
            }

            _tempShortcutButtonList.Clear();
        }
        else if (input.GetButtonDown(GameInputActions.UNDO_SHORTCUT))
        {
            OnUndoPressed();
        }
    }

    private async Task SetHoveredIndexLater(int index)
    {
        await MainLoop.Delay(1);
        // Reads the right index after the wait, so a page turned in the meantime still gives undo
        // its present index.
        _hoveredIndex = index < 0 ? _rightFlipIndex : index;
    }

    private async Task ReapplyUndoHighlight()
    {
        await MainLoop.Delay(1);
        // Hover and newest building are checked after the wait, as the pointer may have left or
        // the building may be gone by then.
        if (_hoveringUndoButton && RootManager.GetManager<BuildingManager>().GetLastBuilding() is { } last)
        {
            RootManager.FindManager<OutlineManager>()?.HighlightBuilding(last);
        }
    }

    /// <summary>
    /// Passing null leaves no button as the current one, as when a building tool starts.
    /// </summary>
    private static void Focus(StationButton? button) => RootManager.GetManager<UIManager>().SetCurrentHovered(button, true);

    /// <summary>
    /// Only builds the exception; the callers throw it, which lets them use it behind a ?? where a
    /// needed field is null.
    /// </summary>
    private InvalidOperationException Missing(string field) => new("The sandbox toolbar '" + Name + "' has no " + field + ".");
}
