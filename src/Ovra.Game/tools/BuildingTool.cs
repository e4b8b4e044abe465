/*
 * Runs one placement session for a building type. OnEnter builds the preview object and the
 * BuildingToolState that the rules, the spawner and the outlines share; Update moves and validates
 * the preview and places it on a confirm; OnExit gives back what OnEnter took. While the Spawner
 * reports IsSpawning, Update only advances that spawn. The state points into the live preview, so
 * swapping the preview means refilling its building, transform, renderers, colliders and score
 * shapes, as PickNewArtVariant does.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Code.Buildings;
using Ovra.Core.Animation;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Environment;
using Ovra.Island.Generation;
using Ovra.UI.AutoSaving;

namespace Ovra.Tools;

/// <summary>
/// The placement tool: the player holds a preview of one building type, drags it with a finger, turns it, sees it
/// tinted valid or invalid with its score, and confirms it with a tap on it. Stays active after a placement and
/// shows the next building of the type until its owner closes it.
/// </summary>
public sealed partial class BuildingTool : ITool
{
    public const float TAP_MAX_TIME = 0.25f;
    /// <summary>
    /// OnEnter also hands this to the camera as its mouse drag dead zone, so changing it changes
    /// when a mouse drag starts to move the camera.
    /// </summary>
    public const float TAP_THRESHOLD_DISTANCE = 50f;
    public const float IGNORE_CONFIRM_CAMERA_DRAG_THRESHOLD = 80f;
    public const float IGNORE_EXIT_ZOOM_THRESHOLD = 5f;

    private const int PREVIEW_LAYER = 13;

    private static int _rotationStep;
    /// <summary>
    /// Static, so the mode can outlast one tool; OnExit decides by the settings'
    /// PrecisionRememberMode whether to drop it.
    /// </summary>
    private static bool _inPrecisionMode;

    private readonly InputManager _input;
    private readonly MousePositionManager _mousePosition;
    private readonly CameraManager _cameraManager;
    private readonly BuildingToolMobileControlsManager? _mobileBuildControls;
    private readonly BuildingToolSettings _settings;
    private readonly List<BuildingToolValidator> _validators;
    private readonly float _boxThreshold;
    /// <summary>
    /// Reused query buffers that are cleared before each use. OnEnter copies the colliders into the
    /// state instead of handing this list over.
    /// </summary>
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<MeshRenderer> _rendererScratch = new();
    /// <summary>
    /// Set by the constructor and nulled by OnExit. A closed tool therefore cannot be entered
    /// again, because Type throws from then on.
    /// </summary>
    private BuildingSetting? _targetBuildingType;
    private BuildingToolState? _state;

    /// <summary>
    /// For types with variations, a value below zero lets the seed tracker pick the art, and zero
    /// or more names the variation to use.
    /// </summary>
    private int _forceIndex = -1;
    private int _artVariantIndex = -1;
    private int _currentBuildingIndex;
    private AssetGuid _currentVariationGuid;

    private Vector3 _desiredPosition;
    private Vector3 _lastPosition;
    private bool _hidden;
    private Foundation? _foundation;
    private ChainScoring? _chainScoring;
    private PooledList<(Building Building, int Score)>? _scoreTrackingList;
    private bool _closedFromLastBuilding;

    public BuildingTool(BuildingToolSettings settings, BuildingSetting targetBuilding)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _targetBuildingType = targetBuilding ?? throw new ArgumentNullException(nameof(targetBuilding));
        // A quarter of the screen width, for example 480 on a screen 1920 wide. It is read once,
        // so a resize while the tool is open does not change it.
        _boxThreshold = Screen.Width * 0.25f;
        _input = RootManager.GetManager<InputManager>();
        _mousePosition = RootManager.GetManager<MousePositionManager>();
        _cameraManager = RootManager.GetManager<CameraManager>();
        _mobileBuildControls = RootManager.FindManager<BuildingToolMobileControlsManager>();
        // The list is copied because OnExit clears it, which must not empty the type's own
        // PlacementRules. The rules themselves are not copied.
        _validators = new List<BuildingToolValidator>(targetBuilding.PlacementRules);
    }

    /// <summary>Raised once per finished placement with the main building.</summary>
    public event Action<Building>? OnBuildingPlaced;

    /// <summary>Raised when a boon card's area modifier was used up.</summary>
    public event Action? OnScoreAreaSizeModified;

    /// <summary>Raised when a re-pick replaced the held art and its score shapes.</summary>
    public event Action? OnArtVariantPicked;

    /// <summary>
    /// Null until OnEnter has built the preview and again after OnExit, so outside callers have to
    /// check it.
    /// </summary>
    public BuildingToolState? State => _state;

    public BuildingSetting? TargetSettings => _targetBuildingType;

    public BuildingToolSettings BuildingToolSettings => _settings;

    public Material? ValidMaterial => _settings.MaterialValid;

    public Material? InvalidMaterial => _settings.MaterialInvalid;

    /// <summary>
    /// Stays -1 until a variant is remembered or read from the preview. DefaultPlacement passes it
    /// on so that the finished building matches what was held.
    /// </summary>
    public int ArtVariantIndex => _artVariantIndex;

    /// <summary>A confirm was read since the tool started (the toolbar press that opened it is over).</summary>
    public bool HaveReleasedFromButtonPress { get; private set; }

    /// <summary>
    /// Has to be set before OnExit runs, which reads it to decide whether
    /// PrecisionRememberMode.LastBuilding keeps precision mode.
    /// </summary>
    public bool ClosedFromLastBuilding
    {
        set => _closedFromLastBuilding = value;
    }

    /// <summary>The type's own spawner, else the settings' default placement.</summary>
    public BuildingSpawner Spawner => _targetBuildingType?.OverrideSpawner ?? _settings.DefaultPlacement
        ?? throw new InvalidOperationException("BuildingToolSettings has no DefaultPlacement.");

    private static bool IsSandbox => GameState.GameMode == GameMode.Sandbox;

    private BuildingSetting Type => _targetBuildingType ?? throw new InvalidOperationException("The building tool has been closed.");

    private BuildingToolState Current => _state ?? throw new InvalidOperationException("The building tool holds no preview.");

    /// <summary>The first placement rule that is a <typeparamref name="T"/>.</summary>
    public bool TryToGetValidator<T>(out T? validator)
        where T : BuildingToolValidator
    {
        // The list keeps the order of PlacementRules, so the earlier of two matching rules wins.
        // After OnExit it is empty and the result is false.
        foreach (BuildingToolValidator rule in _validators)
        {
            if (rule is T match)
            {
                validator = match;
                return true;
            }
        }

        validator = null;
        return false;
    }

    /// <summary>
    /// Sets the session up in order of need: score list, preview, state, then rules and events. The
    /// rules receive the state in OnToolStart, so its colliders, layers, score shapes and rotation
    /// are prepared first.
    /// </summary>
    public void OnEnter()
    {
        BuildingSetting type = Type;
        // CreatePreview reads both indices, so they must be settled before it is called.
        _forceIndex = -1;
        _artVariantIndex = -1;
        if (IsSandbox)
        {
            TakeRememberedVariant(type);
        }

        _scoreTrackingList = PooledList<(Building Building, int Score)>.Get();
        type.SetScoreTrackingList(_scoreTrackingList);

        Vector3 start = _mousePosition.DefaultWorldPosition();
        SceneObject preview = CreatePreview(start);
        _desiredPosition = start;

        _colliderScratch.Clear();
        preview.GetComponentsInChildren(_colliderScratch);
        _rendererScratch.Clear();
        preview.GetComponentsInChildren(_rendererScratch);
        if (type.SandboxMeshesOnly && IsSandbox)
        {
            SetRenderersEnabled(_rendererScratch, true);
        }

        var state = new BuildingToolState
        {
            Building = preview,
            Transform = preview.Transform,
            LastValidPosition = start,
            IsValid = false,
            Tool = this,
            BuildingMask = _settings.BuildingMask,
        };
        // SetValidationMaterial tints only the renderers listed in the state, so those left out
        // here keep their own materials.
        if (!type.SandboxMeshesOnly)
        {
            state.Renderers.Append(_rendererScratch);
        }

        state.Colliders.AddRange(_colliderScratch);
        state.Bounds = Building.CalculateBounds(start, state.Colliders.ToArray());
        _state = state;
        _foundation = preview.GetComponent<Foundation>();

        foreach (Collider collider in state.Colliders)
        {
            int layer = collider.SceneObject.Layer;
            // Layers 6, 7 and 14 are kept and others become 13: a collider on 0 moves to 13, one
            // on 6 stays. In sandbox the building layer then replaces either result.
            if (layer != 6 && layer != 7 && layer != 14)
            {
                collider.SceneObject.Layer = PREVIEW_LAYER;
            }

            if (IsSandbox)
            {
                collider.SceneObject.Layer = BuildingLayer;
            }
        }

        AttachPreviewComponents(preview, state);
        CheckActiveBurnCards();
        OutlineManager.BuildToolOutlines(state);
        if (!IsSandbox)
        {
            SetUpScoreShapes();
        }

        MarkAnimations(preview);
        SetUpRotation();
        SetValidationMaterial();
        if (!IsSandbox)
        {
            CalculateTheBuildingBarScore();
        }

        foreach (BuildingToolValidator rule in _validators)
        {
            rule.OnToolStart(state);
        }

        InputManager.OnInputSourceChanged += OnInputTypeChanged;
        AutoSaveManager.OnSave += OnGameSave;

        // A mouse press that may still be a click places the building; it moves the camera only once it is a drag.
        _cameraManager.MouseDragDeadZone = TAP_THRESHOLD_DISTANCE;
        // Starts from the present pointer position, so the first comparison with it does not read
        // as a jump.
        _lastMousePointer = _input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
        type.OnScoreModifierInReach += OnScoreModifierInReach;
        ArtVariant? variant = preview.GetComponent<ArtVariant>();
        // Only a sandbox choice of FACADE_SHOWN is forced onto the preview. Otherwise the index is
        // read back from the preview's ArtVariant, which overwrites a remembered value; a preview
        // without that component leaves the index as it was.
        if (variant != null && _artVariantIndex == ArtVariant.FACADE_SHOWN && IsSandbox)
        {
            variant.SetArtVariant(_artVariantIndex);
        }
        else if (variant != null)
        {
            _artVariantIndex = variant.CheckArtVariant();
        }
    }

    public void OnExit()
    {
        // A running spawn has to finish first, because the steps below clear the rules, the type
        // and the state it works with.
        ForceFinishSpawn();
        // The event is static, so a handler left on it would keep this closed tool alive and still
        // be called. The same holds for AutoSaveManager.OnSave below.
        InputManager.OnInputSourceChanged -= OnInputTypeChanged;
        // The rules are ended while the preview still exists and before the list that names them
        // is cleared.
        foreach (BuildingToolValidator rule in _validators)
        {
            rule.OnToolEnd();
        }

        if (_targetBuildingType != null)
        {
            // The type must not keep writing into a list that goes back to its pool.
            _targetBuildingType.RemoveScoreTrackingList();
            _targetBuildingType.OnScoreModifierInReach -= OnScoreModifierInReach;
        }

        _scoreTrackingList?.Dispose();
        _scoreTrackingList = null;
        _validators.Clear();
        _targetBuildingType = null;
        RootManager.FindManager<HideableManager>()?.ResetHiddenByTools();

        if (_state?.Building != null && _state.Building.IsAlive)
        {
            SceneObject.Destroy(_state.Building);
        }

        _state?.ScoreShapes.Clear();
        _state = null;
        HaveReleasedFromButtonPress = false;
        // The move lock is lifted on each exit from precision mode, even if the mode itself is
        // remembered. Always keeps the mode, Never drops it, and LastBuilding keeps it only when
        // ClosedFromLastBuilding was set.
        if (_inPrecisionMode)
        {
            _cameraManager.LockMoveInput = false;
            if (_settings.PrecisionRememberModeToUse == BuildingToolSettings.PrecisionRememberMode.Never
                || (_settings.PrecisionRememberModeToUse == BuildingToolSettings.PrecisionRememberMode.LastBuilding && !_closedFromLastBuilding))
            {
                _inPrecisionMode = false;
            }
        }

        _cameraManager.ZoomBlock = false;
        AutoSaveManager.OnSave -= OnGameSave;
        OutlineManager.ClearOutlines();
        _currentPrimaryFingerMovesBuilding = false;
        _cameraManager.BuildingToolMobileEdgeMovement = false;
        // The camera outlives the tool, so the dead zone set in OnEnter has to be undone here.
        _cameraManager.MouseDragDeadZone = 0f;
    }

    /// <summary>False once after a zoom gesture used the press, and while a spawn runs.</summary>
    public bool OnCancel()
    {
        // The sum is reset as it is used up: a zoom of 6 swallows this cancel, and the next one
        // reaches the spawn check. A sum of exactly 5 does not block.
        if (_zoomAmountSinceDown > IGNORE_EXIT_ZOOM_THRESHOLD)
        {
            _zoomAmountSinceDown = 0f;
            return false;
        }

        return !Spawner.IsSpawning;
    }

    /// <summary>
    /// Takes one frame in a fixed order: hide scenery, glide, rotate, read touch, validate, then
    /// place. Placement follows validation so that it acts on this frame's result. The tool must
    /// have been entered, since Current throws without a state.
    /// </summary>
    public void Update()
    {
        if (Spawner.IsSpawning)
        {
            UpdateSpawning();
            return;
        }

        BuildingToolState state = Current;
        // The comparison is strict: with the setting at its default of 0, the first movement away
        // from _lastPosition shows the preview again.
        if (_hidden && Vector3.Distance(state.Transform!.Position, _lastPosition) > _settings.HiddenInRangeOfPlacement)
        {
            state.Visibility(true);
            _hidden = false;
        }

        DidScoreAgainstBurnCardModifier = false;
        UpdateGamepadBuildingMode();
        // The box follows the last valid position, not the dragged transform, and keeps its size.
        state.Bounds = new Bounds(state.LastValidPosition, state.Bounds.Size);
        // PositionAndValidate receives the validity from the start of the frame and from just
        // before touch input, because state.IsValid may have changed by the time it runs.
        bool validAtStart = state.IsValid;
        HideUnderPreview(state);
        if (_input.GetButtonDown(GameInputActions.CONFIRM))
        {
            // The press starts a new sum, to which AccumulateDragAmount adds further down in the
            // same frame.
            _dragAmountSinceConfirmDown = 0f;
        }

        if (_settings.DoTweening)
        {
            // Moves at most speed times frame time: at the default 100 units per second, a frame
            // of 0.02 seconds allows 2 units.
            Vector3 position = state.Transform!.Position;
            state.Transform.Position = MoveTowards(position, _desiredPosition, _settings.TweenSpeed * Time.DeltaTime);
        }

        HandleRotation();
        _dragAmountSinceConfirmDown = CameraManager.AccumulateDragAmount(_input, GameInputActions.CONFIRM, _dragAmountSinceConfirmDown);
        bool validBeforeTouch = state.IsValid;
        HandleTouchInput();
        // Touch input can end the session, which clears the state, and the steps below need it.
        if (_state == null)
        {
            return;
        }

        // When the preview does not follow the pointer, it is validated where it already stands. A
        // sandbox height overrides either choice.
        Vector3 target = FollowsPointer ? _mousePosition.WorldPosition : state.Transform!.Position;
        if (SandboxHeightSet)
        {
            target = _mousePosition.GetWorldPositionWithHeightOffset(_heightOffsetStartHeight);
        }

        PositionAndValidate(target, validAtStart, validBeforeTouch);

        if (_placementConfirmed)
        {
            // Cleared before the attempt, so a refused placement is not tried again next frame
            // without a new confirm.
            _placementConfirmed = false;
            bool placed = TryToPlace();
            _confirmedByClick = false;
            if (!placed)
            {
                // A refused placement ends the frame here and leaves a pending dismiss for a later
                // one.
                return;
            }
        }

        // The state is checked again because a successful placement may have closed the tool.
        if (IsSandbox && _state != null)
        {
            SandboxUpdate();
        }

        // Left to the end so that no step of this frame still needs the preview when the tool is
        // deactivated.
        if (_pendingDismiss)
        {
            _pendingDismiss = false;
            RootManager.GetManager<ToolManager>().DeactivateCurrentTool();
        }
    }

    /// <summary>Re-picks the art object and rebuilds the preview around it.</summary>
    public void PickNewArtVariant()
    {
        BuildingSetting type = Type;
        BuildingToolState state = Current;
        if (!_usingBurnCard)
        {
            state.PreviewModifier = ScorePreviewModifier.None;
        }

        CalculateTheBuildingBarScore();
        // Without variations there is no other art to pick: the score is refreshed, the preview
        // stays, and OnArtVariantPicked is not raised.
        if (!type.HaveVariations)
        {
            return;
        }

        // Read before the old preview is destroyed; only sandbox puts it back onto the new one.
        Vector3 scale = state.Transform!.LocalScale;
        SceneObject.Destroy(state.Building!);
        Vector3 start = _mousePosition.DefaultWorldPosition();
        SceneObject preview = CreatePreview(start);
        _desiredPosition = start;
        // The state object is refilled, not replaced, because the rules were given this same
        // instance in OnToolStart.
        state.Building = preview;
        state.Transform = preview.Transform;
        if (IsSandbox)
        {
            if (_artVariantIndex >= 0)
            {
                preview.GetComponent<ArtVariant>()?.SetArtVariant(_artVariantIndex);
            }

            preview.Transform.LocalScale = scale;
        }

        _rendererScratch.Clear();
        preview.GetComponentsInChildren(_rendererScratch);
        if (type.SandboxMeshesOnly && IsSandbox)
        {
            SetRenderersEnabled(_rendererScratch, true);
        }
        else
        {
            // The old entries belong to the destroyed preview and have to go before the new ones
            // are added.
            state.Renderers.Count = 0;
            state.Renderers.Append(_rendererScratch);
        }

        state.Colliders.Clear();
        preview.GetComponentsInChildren(state.Colliders);
        if (!type.SandboxMeshesOnly)
        {
            foreach (Collider collider in state.Colliders)
            {
                collider.SceneObject.Layer = BuildingLayer;
            }
        }

        AttachPreviewComponents(preview, state);
        _foundation = preview.GetComponent<Foundation>();

        // The shapes hung under the old preview, which is gone now: build them again under the new one.
        state.ScoreShapes.Clear();
        if (!IsSandbox)
        {
            SetUpScoreShapes();
        }

        // The rules hear of the change only once the state and its score shapes refer to the new
        // preview.
        foreach (BuildingToolValidator rule in _validators)
        {
            rule.OnNewVariation(state);
        }

        MarkAnimations(preview);
        // The new object comes with its template's materials and no rotation, so tint and rotation
        // have to be applied again.
        SetValidationMaterial();
        SetRotation();
        // A fresh preview is visible, so a hide that is still in force has to be repeated on it.
        if (_hidden)
        {
            state.Visibility(false);
        }

        if (IsSandbox)
        {
            OutlineManager.BuildToolOutlines(state);
        }

        OnArtVariantPicked?.Invoke();
    }

    /// <summary>Every renderer of the preview takes the valid or invalid tint.</summary>
    public void SetValidationMaterial()
    {
        BuildingToolState state = Current;
        if (IsSandbox && Type.DoNotUseMaterialsInSandboxPlacement)
        {
            return;
        }

        // Sandbox shows the valid tint whatever the rules report. If the chosen material is not
        // set, the renderers keep what they have.
        Material? material = IsSandbox || state.IsValid ? _settings.MaterialValid : _settings.MaterialInvalid;
        if (material == null)
        {
            return;
        }

        for (int i = 0; i < state.Renderers.Count; i++)
        {
            MeshRenderer renderer = state.Renderers[i];
            if (renderer.IsAlive)
            {
                renderer.SharedMaterial = material;
            }
        }
    }

    /// <summary>
    /// Turns the mask into a layer number through its highest set bit: a mask of 512 gives 9. With
    /// several bits set only the highest counts, and a mask of 0 gives 0.
    /// </summary>
    private static int BuildingLayer => System.Numerics.BitOperations.Log2((uint)BuildingManager.BuildingMask);

    /// <summary>
    /// Steps along the straight line without passing the target. With a limit of 2 and a target at
    /// 10 on one axis, 0 becomes 2 and 9 becomes 10. The test for zero distance guards the
    /// division.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? target : current + (delta / distance * maxDistance);
    }

    private static void SetRenderersEnabled(List<MeshRenderer> renderers, bool on)
    {
        foreach (MeshRenderer renderer in renderers)
        {
            renderer.Enabled = on;
        }
    }

    private static void MarkAnimations(SceneObject preview)
    {
        var animations = new List<IAnimation>();
        // Inactive children are included so that an animation switched on later is already marked.
        preview.GetComponentsInChildren(animations, includeInactive: true);
        foreach (IAnimation animation in animations)
        {
            animation.IsFromBuildingTool = true;
        }
    }

    /// <summary>
    /// Picks the art, records its index and guid, and instantiates it unrotated. It does not touch
    /// the state, so the caller must store the preview, collect its parts and attach the
    /// components.
    /// </summary>
    private SceneObject CreatePreview(Vector3 position)
    {
        SceneObject template = GetBuildingPrefab(Type, _forceIndex, _artVariantIndex, out _currentBuildingIndex, out _currentVariationGuid);
        SceneObject preview = new Template(template).Instantiate(position, Quaternion.Identity);
        preview.SetActive(true);
        var hidden = new List<HideMeshBuildingPlacement>();
        preview.GetComponentsInChildren(hidden, includeInactive: true);
        // Done before the callers collect renderers and colliders, so the parts switched off here
        // stay out of those lists.
        foreach (HideMeshBuildingPlacement hide in hidden)
        {
            hide.SceneObject.SetActive(false);
        }

        _chainScoring = preview.GetComponent<ChainScoring>();
        _chainScoring?.SetAsTool();
        return preview;
    }

    /// <summary>
    /// Tries the biome collection first, then the variations, then the single art prefab. A biome
    /// type reports forceIndex back unchanged, so -1 stays -1. The guid is left at its default when
    /// the template has no PrefabWithGuid.
    /// </summary>
    private static SceneObject GetBuildingPrefab(BuildingSetting type, int forceIndex, int artVariantIndex, out int index, out AssetGuid guid)
    {
        SceneObject template;
        if (type.BiomeCollection != null)
        {
            index = forceIndex;
            template = type.BiomeCollection.GetAsset(LevelGenerationManager.CurrentBiome, forceIndex, IsSandbox)
                ?? throw new InvalidOperationException("Building type '" + type.AssetName + "' has no art for the biome.");
        }
        else if (type.HaveVariations)
        {
            if (forceIndex < 0)
            {
                template = RootManager.GetManager<BuildingManager>().GetSeedTrackerForType(type).GetBuildingPrefab(out index);
            }
            else if (IsSandbox)
            {
                index = forceIndex;
                template = SandboxPrefab(type, forceIndex, artVariantIndex);
            }
            else
            {
                // Limits a forced index to the last prefab: index 7 with three prefabs gives 2.
                index = Math.Min(forceIndex, type.ArtPrefabs.Length - 1);
                template = type.ArtPrefabs[index];
            }
        }
        else
        {
            index = 0;
            template = type.ArtPrefabs.Length > 0
                ? type.ArtPrefabs[0]
                : throw new InvalidOperationException("Building type '" + type.AssetName + "' has no art.");
            // This case returns early, so the guid stays at its default even if the prefab carries
            // one.
            guid = default;
            return template;
        }

        guid = template.GetComponent<PrefabWithGuid>()?.Guid ?? default;
        return template;
    }

    /// <summary>Scenery under the held building hides for this frame only.</summary>
    private void HideUnderPreview(BuildingToolState state)
    {
        if (RootManager.FindManager<HideableManager>() is not { } hideables)
        {
            return;
        }

        // The previous frame's hiding is undone first, so scenery the preview has left comes back,
        // even for a type that hides nothing itself.
        hideables.ResetHiddenByTools();
        BuildingSetting type = Type;
        if (!type.IgnoreHideable && !(IsSandbox && (type.IsFlower || type.IsTree)))
        {
            hideables.HideByTool(state.Colliders);
        }
    }

    private void AttachPreviewComponents(SceneObject preview, BuildingToolState state)
    {
        // Sits on the root so that BuildingToolBlueprint.IsPartOfPreview finds it when walking up
        // from a child collider.
        preview.AddComponent<BuildingToolBlueprint>().State = state;
        preview.AddComponent<KinematicBody>();
        Hideable? hideable = preview.GetComponent<Hideable>();
        if (hideable != null)
        {
            // The held building should not itself be treated as scenery to hide.
            hideable.Enabled = false;
        }
    }
}
