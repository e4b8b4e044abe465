/*
 * Runs once per frame from Update: it checks whether tooltips may show, casts the pointer ray,
 * picks the closest hit and asks Accepted whether that hit belongs to a building worth naming.
 * Show and Hide then move the label and the outline together, with _showing and _previousBuilding
 * recording what is on screen so that an unchanged target triggers nothing new. Update does no
 * work until Initialize has run to its end and fetched the three managers.
 */
using Ovra.Buildings;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Tools;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.UI.WorldTooltips;

/// <summary>
/// With world tooltips switched on, names the placed building under the pointer in a floating label and outlines
/// it. Whatever is nearest along the pointer ray decides: a tree or rock in front of a building shows nothing.
/// </summary>
public sealed class WorldTooltipManager : IManager
{
    public const int RAY_HIT_BUFFER_SIZE = 512;
    public const float RAY_LENGTH = 100000f;

    private readonly RaycastHit[] _raycastHits = new RaycastHit[RAY_HIT_BUFFER_SIZE];
    private readonly WorldTooltipManagerSettings _settings;
    private MousePositionManager? _mousePosition;
    private ToolManager? _tools;
    private UIManager? _ui;
    /// <summary>
    /// Compared by reference in Update, so resting on one building does not call Show again.
    /// </summary>
    private BuildingReference? _previousBuilding;
    private bool _showing;

    public WorldTooltipManager(WorldTooltipManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>
    /// Resolved through the link on each access and null while nothing is linked, so callers use a
    /// null-conditional call.
    /// </summary>
    public WorldBuildingTooltip? Tooltip => _settings.UILink?.LinkComponent<WorldBuildingTooltip>();

    /// <summary>The building the label names, or none.</summary>
    public BuildingReference? ShownBuilding => _previousBuilding;

    public bool Showing => _showing;

    public IEnumerator<string?>? Initialize()
    {
        foreach (string step in RootManager.WaitFor<MousePositionManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<ToolManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<UIManager>())
        {
            yield return step;
        }

        _mousePosition = RootManager.GetManager<MousePositionManager>();
        _tools = RootManager.GetManager<ToolManager>();
        _ui = RootManager.GetManager<UIManager>();
    }

    public IEnumerator<string?>? Destroy()
    {
        yield break;
    }

    public void Update()
    {
        if (PlayerPreferences.GetInt(PlayerSettings.WORLD_TOOLTIPS, 0) == 0 || _mousePosition == null || _tools == null || _ui == null)
        {
            return;
        }

        if (_ui.AnyGameplayBlockerOpen || _tools.HadActiveToolThisFrame || InputManager.UsingController() || UiSystem.EventSystem.IsPointerOverAnyElement)
        {
            Hide();
            return;
        }

        // The buffer is reused between frames: just the first count entries belong to this cast,
        // and later slots may hold old hits.
        int count = Physics.RaycastNonAlloc(_mousePosition.Ray, _raycastHits, RAY_LENGTH, _settings.Mask);
        int nearest = -1;
        for (int i = 0; i < count; i++)
        {
            // The hits are scanned without relying on their order. Distances 12, 7 and 9 select
            // index 1; at equal distances the earlier entry stays, because the comparison is
            // strict.
            if (_raycastHits[i].Collider != null && (nearest < 0 || _raycastHits[i].Distance < _raycastHits[nearest].Distance))
            {
                nearest = i;
            }
        }

        BuildingReference? building = nearest >= 0 ? Accepted(_raycastHits[nearest].Collider!) : null;
        if (building == null)
        {
            Hide();
        }
        else if (!ReferenceEquals(building, _previousBuilding))
        {
            Show(building);
        }

        // Also reached after Hide, where the label has let go of its building and returns early.
        // Running it each frame keeps the label in place while the camera moves.
        Tooltip?.UpdatePosition();
    }

    /// <summary>The placed building the collider belongs to; none for scenery, environmental pieces and hidden buildings.</summary>
    private static BuildingReference? Accepted(Collider collider)
    {
        BuildingReference? reference = collider.SceneObject.GetComponentInParent<BuildingReference>();
        return reference?.Building is { IsHidden: false } placed && !placed.Setting.IsEnviromental ? reference : null;
    }

    private void Show(BuildingReference building)
    {
        _previousBuilding = building;
        _showing = true;
        RootManager.FindManager<OutlineManager>()?.HighlightBuilding(building.Building);
        Tooltip?.Show(building);
    }

    private void Hide()
    {
        // Update calls this on every frame without a target, so the guard keeps the hide animation
        // from restarting.
        if (!_showing)
        {
            return;
        }

        _showing = false;
        RootManager.FindManager<OutlineManager>()?.ClearHighlight();
        Tooltip?.Hide();
        _previousBuilding = null;
    }
}
