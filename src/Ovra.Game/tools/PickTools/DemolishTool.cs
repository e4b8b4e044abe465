using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Core;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.UI;
using Ovra.Scores;
using Ovra.UI.BuildingBar;
using PlatformToolkit;

namespace Ovra.Tools;

/// <summary>
/// Removes one placed building picked under the pointer. In the high-score mode the demolition costs part of the
/// building's score, leaves an undo record on the toolbar and finishes the boon card; in the sandbox it only removes.
/// </summary>
public sealed class DemolishTool : ScorePreviewTool, ITool
{
    /// <summary>Accumulated drag above which a release is taken for a camera move.</summary>
    public const float IGNORE_CONFIRM_CAMERA_DRAG_THRESHOLD = 80f;

    /// <summary>How far above its buildable areas a platform counts as occupied: a slab one unit thick.</summary>
    private const float PLATFORM_SLAB_OFFSET = 0.55f;

    private const float PLATFORM_SLAB_HALF_HEIGHT = 0.5f;

    private readonly int _mask;
    private readonly bool _allowEnvironment;
    private readonly float _scoreReturnAmount;
    private readonly string? _cursor;
    private readonly List<PlatformBuildableArea> _areas = new();
    private float _dragAmountSinceConfirmDown;

    public DemolishTool(int mask, string? cursor, bool allowEnvironment, float scoreReturnAmount)
        : base(true)
    {
        _mask = mask;
        _cursor = cursor;
        _allowEnvironment = allowEnvironment;
        _scoreReturnAmount = scoreReturnAmount;
    }

    /// <summary>The building a tap would remove now, or null.</summary>
    public Building? Target { get; private set; }

    /// <summary>What removing the target would cost, 0 without one.</summary>
    public int Amount { get; private set; }

    // The demolish cursor replaces the pointer's own; no second, fixed crosshair joins it.
    public void OnEnter() => RootManager.FindManager<CursorManager>()?.SetCursor(_cursor, false);

    public void OnExit() => ExitPick();

    public bool OnCancel() => true;

    public void Update()
    {
        Ray ray = RootManager.GetManager<MousePositionManager>().Ray;
        Building? target = Pick(ray, _mask);
        Target = target;
        Highlight(target);
        Amount = target == null ? 0 : Math.Max(0, (int)(target.Score * _scoreReturnAmount));
        if (target != null)
        {
            RaiseHoverBuilding(target, -Amount);
        }

        RaisePreviewScore(-Amount);

        InputManager input = RootManager.GetManager<InputManager>();

        // A press starts a new gesture: the drag of the one before must not swallow it.
        if (input.GetButtonDown(GameInputActions.CONFIRM))
        {
            _dragAmountSinceConfirmDown = 0f;
        }

        _dragAmountSinceConfirmDown = CameraManager.AccumulateDragAmount(input, GameInputActions.CONFIRM, _dragAmountSinceConfirmDown);
        if (!input.GetButtonUp(GameInputActions.CONFIRM) || !ConfirmInputValid())
        {
            return;
        }

        if (_dragAmountSinceConfirmDown > IGNORE_CONFIRM_CAMERA_DRAG_THRESHOLD)
        {
            _dragAmountSinceConfirmDown = 0f;
            return;
        }

        if (target != null)
        {
            Demolish(target, Amount);
        }
    }

    protected override PickKind Classify(Building? building)
    {
        if (building == null)
        {
            return PickKind.Block;
        }

        if (building.IsHidden)
        {
            return PickKind.Skip;
        }

        if (GameState.GameMode == GameMode.Sandbox)
        {
            return PickKind.Candidate;
        }

        BuildingSetting type = building.Setting;
        bool blocked = (!_allowEnvironment && type.IsEnviromental)
            || type.CanNotBeDemolished
            || (type.IsPlatform && !CanDeletePlatform(building));
        return blocked ? PickKind.Block : PickKind.Candidate;
    }

    private static void Demolish(Building building, int amount)
    {
        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        if (GameState.GameMode == GameMode.Sandbox)
        {
            buildings.Remove(building);
            return;
        }

        RootManager.GetManager<ScoreManager>().ModifyScore(-amount, true);
        if (amount >= GameAchievements.AchRenovating.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchRenovating);
        }

        BuildingBarHighscore? bar = RootManager.FindManager<BuildingRewardManager>()?.BuildingBarHighscore;
        if (bar != null && buildings.IsLastBuilding(building) && bar.UndoButton.LastBuildingSeed != 0)
        {
            bar.OnlastPlacedBuildingDestroyed();
        }

        BaseDemolishUndo undo = building.OnGenerateDemolishUndo();
        undo.ScoreRemoved = amount;
        undo.HadSpirit = CardToolLinks.HaveSpirit(building);
        undo.SpiritCount = CardToolLinks.RemoveSpirits(building);
        if (bar != null)
        {
            bar.UndoButton.SpecialUndo = undo;
        }

        buildings.Remove(building);
        CardToolLinks.FinishCurrentCard(false, true);
    }

    /// <summary>A platform goes only when nothing of another type stands on it, in a slab just above its buildable areas.</summary>
    private bool CanDeletePlatform(Building building)
    {
        _areas.Clear();
        building.ArtInstance.GetComponentsInChildren(_areas);
        if (_areas.Count == 0)
        {
            return false;
        }

        foreach (PlatformBuildableArea area in _areas)
        {
            if (area.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }

            Vector3 position = area.Transform.Position;
            Vector3 scale = box.Transform.LossyScale;
            var center = new Vector3(position.X + box.Center.X, box.Bounds.Max.Y + PLATFORM_SLAB_OFFSET, position.Z + box.Center.Z);
            var halfExtents = new Vector3(box.Size.X * scale.X * 0.5f, PLATFORM_SLAB_HALF_HEIGHT, box.Size.Z * scale.Z * 0.5f);
            int count = Physics.OverlapBoxNonAlloc(center, halfExtents, _overlapHit, box.Transform.Rotation, BuildingManager.BuildingMask);
            for (int i = 0; i < count; i++)
            {
                Building? other = _overlapHit[i]?.Transform.Root.SceneObject.GetComponent<BuildingReference>()?.Building;
                if (other != null && !other.IsHidden && other.Setting != building.Setting)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>False while the pointer is over an interface element.</summary>
    private static bool ConfirmInputValid() => !UiSystem.EventSystem.IsPointerOverAnyElement;
}
