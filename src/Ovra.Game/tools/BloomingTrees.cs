/*
 * Runs a card that acts as its own tool: activating it hands the object to the tool manager, and
 * OnEnter then builds the sphere visual and the lookup from tree template to blooming template.
 * Each Update casts the sphere at the pointer, rebuilds the pending list, and adds or drops
 * previews to match it. A tap with pending trees goes to Upgrade, which replaces the buildings,
 * queues coins, registers the undo and closes the tool. The pending list and the preview map must
 * stay in step, because OnExit restores only trees that are still pending.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Ovra.Audio;
using Ovra.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.BurnCards;

/// <summary>
/// The card that makes standing trees bloom. It is its own tool: a sphere under the pointer previews every tree it
/// touches in its blooming form; a short tap upgrades them, scores per tree through coins and leaves an undo.
/// </summary>
public sealed partial class BloomingTrees : BurnCard, ITool
{
    /// <summary>A tap that moves farther than this many pixels is a drag.</summary>
    public const float TAP_MAX_DISTANCE = 50f;

    /// <summary>A tap held longer than this many seconds is a hold.</summary>
    public const float TAP_MAX_TIME = 0.25f;

    public const int SCORE_POSITION_POOL_SIZE = 4;
    public const string SCORE_POSITION_NAME = "BloomingTrees_ScorePosition({0})";

    /// <summary>
    /// Static, so all cards of this type share one effect object; PlayFx builds it on first use and
    /// again once it has been destroyed.
    /// </summary>
    private static BloomingTreesFx? _fx;

    /// <summary>
    /// Keyed by the id of the ordinary tree's template and refilled on every OnEnter, so a tree
    /// whose id is missing here is ignored by the sphere.
    /// </summary>
    private readonly Dictionary<AssetGuid, BloomingTreePrefab> _guidToReplacement = new();
    /// <summary>
    /// Maps a tree's art object to the preview standing in for it. An entry means the art's
    /// renderers are switched off, so entries should go only through RemovePreview, which switches
    /// them on again.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject> _previewTrees = new(ReferenceEqualityComparer.Instance);
    private readonly SceneObject?[] _scorePositionPool = new SceneObject?[SCORE_POSITION_POOL_SIZE];
    private readonly List<Renderer> _rendererScratch = new();
    /// <summary>
    /// This frame's trees; Update swaps it with the previous frame's list, so the two can be
    /// compared and both lists are reused.
    /// </summary>
    private ArrayList<(Building Tree, BloomingTreePrefab Upgrade)> _pendingUpgrades;
    private ArrayList<(Building Tree, BloomingTreePrefab Upgrade)> _pendingUpgradesPrev;
    private ArrayList<Renderer> _targetsCache;
    private RaycastHit[] _sphereCastHits = [];
    private int _scorePositionPoolIndex;
    private SceneObject? _sphereCastPreview;
    private Vector2 _firstTouchPosition;
    private Vector3 _lastKnownWorldTouchPosition;
    private float _touchStartTime;
    /// <summary>
    /// True only between a press that began off the interface and its release, so a press on a
    /// button never ends as a tap on the trees behind it.
    /// </summary>
    private bool _touchHeld;

    public Vector3 TreeScoreOffset { get; set; }

    public Vector3 MouseScoreOffset { get; set; }

    public int SphereCastMask { get; set; }

    /// <summary>
    /// One radius drives the cast, the size of the sphere visual and the effect, so what the player
    /// sees matches what is hit.
    /// </summary>
    public float SphereCastRadius { get; set; } = 3f;

    /// <summary>
    /// Length of the hit buffer. It caps colliders, not trees: a tree with two colliders can take
    /// two places.
    /// </summary>
    public int SphereCastMax { get; set; } = 64;

    public SceneObject? SphereCastPreviewPrefab { get; set; }

    public float BounceEffectFactor { get; set; } = 1f;

    /// <summary>The cursor texture's name while the tool is open.</summary>
    public string? Cursor { get; set; }

    public AudioReference? PlacementSoundEffect { get; set; }

    public SceneObject? FxPrefab { get; set; }

    public int ScorePerTree { get; set; }

    public BloomingTreesReplacement[] Replacements { get; set; } = [];

    /// <summary>Trees under the sphere this frame, each with the blooming version it would become.</summary>
    [JsonIgnore]
    public int PendingCount => _pendingUpgrades.Count;

    [JsonIgnore]
    public int PreviewCount => _previewTrees.Count;

    [JsonIgnore]
    public SceneObject? SphereVisual => _sphereCastPreview;

    public override void Activate()
    {
        // The tool reference is set before the tool manager is called, and CleanUp clears it
        // again.
        ToolReference = this;
        RootManager.GetManager<ToolManager>().ActivateTool(this, this);
    }

    public override void Deactivate()
    {
        RootManager.GetManager<ToolManager>().DeactivateCurrentTool();
        CleanUp();
    }

    public override void CleanUp() => ToolReference = null;

    public override string GetTooltip() => BurnCardFormat.Format(DisplayDescription.Value, ScorePerTree);

    public void OnEnter()
    {
        RootManager.GetManager<CameraManager>().BuildingToolMobileEdgeMovement = true;
        _sphereCastPreview = SphereCastPreviewPrefab != null
            ? new Template(SphereCastPreviewPrefab).Instantiate(new Vector3(-10000f), Quaternion.Identity)
            : new SceneObject("BloomingTrees_Sphere");
        // The sphere waits far outside the scene until the first Update moves it to the pointer.
        _sphereCastPreview.Transform.Position = new Vector3(-10000f);
        // Scale is a diameter, so the radius is doubled: the default 3 gives a scale of 6.
        _sphereCastPreview.Transform.LocalScale = new Vector3(2f * SphereCastRadius);
        _sphereCastPreview.SetActive(true);
        if (_sphereCastHits.Length != SphereCastMax)
        {
            _sphereCastHits = new RaycastHit[Math.Max(1, SphereCastMax)];
        }

        _guidToReplacement.Clear();
        foreach (BloomingTreesReplacement pair in Replacements)
        {
            // A pair is skipped if either template is missing or lacks its id component. TryAdd
            // keeps the first pair when two name the same ordinary tree.
            if (pair.Default?.GetComponent<PrefabWithGuid>() is { } id && pair.Upgraded?.GetComponent<BloomingTreePrefab>() is { } upgraded)
            {
                _guidToReplacement.TryAdd(id.Guid, upgraded);
            }
        }

        if (Cursor != null)
        {
            RootManager.GetManager<CursorManager>().SetCursor(Cursor, false);
        }

        for (int i = 0; i < _scorePositionPool.Length; i++)
        {
            // Covers both an empty slot and an object destroyed since the last use; living anchors
            // are kept.
            if (_scorePositionPool[i] is not { IsAlive: true })
            {
                _scorePositionPool[i] = new SceneObject(BurnCardFormat.Format(SCORE_POSITION_NAME, i));
            }
        }

        _touchHeld = false;
        _lastKnownWorldTouchPosition = RootManager.GetManager<MousePositionManager>().WorldPosition;
    }

    public void OnExit()
    {
        RootManager.GetManager<CameraManager>().BuildingToolMobileEdgeMovement = false;
        _pendingUpgradesPrev.Count = 0;
        // Puts back every tree still previewed when the tool closes without a tap. After an
        // upgrade the list is already empty, so this loop does nothing.
        for (int i = 0; i < _pendingUpgrades.Count; i++)
        {
            RemovePreview(_pendingUpgrades[i].Tree);
        }

        _pendingUpgrades.Count = 0;
        RootManager.FindManager<OutlineManager>()?.ClearHighlight();
        if (_sphereCastPreview is { IsAlive: true })
        {
            SceneObject.Destroy(_sphereCastPreview);
        }

        _sphereCastPreview = null;
        RootManager.GetManager<CursorManager>().SetDefault();
    }

    public bool OnCancel() => true;

    public void Update()
    {
        OutlineRenderPass? outlines = RootManager.FindManager<OutlineManager>()?.OutlineRenderPass;
        // Targets are cleared every frame and added again by ShowPreviews, so a tree that leaves
        // the sphere loses its outline.
        outlines?.ClearTargets();
        Vector3 pointer = RootManager.GetManager<MousePositionManager>().WorldPosition;
        bool confirmed = TrackTouch(pointer);

        int hits = Physics.SphereCastNonAlloc(_lastKnownWorldTouchPosition, SphereCastRadius, -Vector3.UnitY, _sphereCastHits, 1f, SphereCastMask);
        if (_sphereCastPreview != null)
        {
            _sphereCastPreview.Transform.Position = _lastKnownWorldTouchPosition;
        }

        (_pendingUpgrades, _pendingUpgradesPrev) = (_pendingUpgradesPrev, _pendingUpgrades);
        _pendingUpgrades.Count = 0;
        for (int i = 0; i < hits; i++)
        {
            // The collider sits on a child, so the tree's components are looked up on its parent.
            // A hit counts only if the template has a blooming version and the building is visible
            // and not yet listed; the last test stops a tree with several colliders from scoring
            // twice.
            if (_sphereCastHits[i].Collider?.SceneObject.Transform.Parent?.SceneObject is not { } tree
                || !tree.TryGetComponent(out PrefabWithGuid id) || !_guidToReplacement.TryGetValue(id.Guid, out BloomingTreePrefab? upgrade)
                || !tree.TryGetComponent(out BuildingReference reference) || reference.Building is not { IsHidden: false } building
                || IsPending(building))
            {
                continue;
            }

            _pendingUpgrades.Add((building, upgrade));
        }

        // With A and B pending last frame and B and C now, A gets its own look back here, B keeps
        // its preview, and ShowPreviews creates one for C.
        for (int i = 0; i < _pendingUpgradesPrev.Count; i++)
        {
            Building tree = _pendingUpgradesPrev[i].Tree;
            if (!IsPending(tree))
            {
                RemovePreview(tree);
            }
        }

        int total = ShowPreviews(outlines);
        RootManager.GetManager<ScoreManager>().DisplayPreviewScore(total);
        RootManager.FindManager<ScorePreviewManager>()?.OnNewTotalScore(total, ScorePreviewModifier.None);
        // Checked after the list is rebuilt, so a tap upgrades the trees under the sphere in this
        // very frame; a tap on empty ground does not use up the card.
        if (confirmed && _pendingUpgrades.Count > 0)
        {
            Upgrade(pointer, total);
        }
    }

    /// <summary>
    /// Follows the pointer (a hovering mouse too, so the sphere shows what a click will do) and reports a tap: a
    /// release within <see cref="TAP_MAX_DISTANCE"/> pixels and <see cref="TAP_MAX_TIME"/> seconds of its press.
    /// </summary>
    private bool TrackTouch(Vector3 pointer)
    {
        InputManager input = RootManager.GetManager<InputManager>();
        Vector2 finger = input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
        // The press is handled before the release, so a press and release within one frame can
        // still count as a tap.
        if (input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            _touchHeld = !UiSystem.IsOverInterface(finger);
            _firstTouchPosition = finger;
            _touchStartTime = Time.GameTime;
        }

        _lastKnownWorldTouchPosition = pointer;
        if (!input.GetButtonUp(GameInputActions.PRIMARY_TOUCH_CONTACT) || !_touchHeld)
        {
            return false;
        }

        _touchHeld = false;
        // Both limits are inclusive and both must hold: 30 pixels in 0.2 seconds is a tap, 60
        // pixels in 0.2 seconds is not.
        return Vector2.Distance(finger, _firstTouchPosition) <= TAP_MAX_DISTANCE && Time.GameTime - _touchStartTime <= TAP_MAX_TIME;
    }

    private bool IsPending(Building tree)
    {
        for (int i = 0; i < _pendingUpgrades.Count; i++)
        {
            if (ReferenceEquals(_pendingUpgrades[i].Tree, tree))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Creates missing previews, outlines them all and returns the score of a tap now: three
    /// pending trees at 5 points each give 15.
    /// </summary>
    private int ShowPreviews(OutlineRenderPass? outlines)
    {
        ScorePreviewManager? previews = RootManager.FindManager<ScorePreviewManager>();
        int total = 0;
        for (int i = 0; i < _pendingUpgrades.Count; i++)
        {
            (Building tree, BloomingTreePrefab upgrade) = _pendingUpgrades[i];
            SceneObject art = tree.ArtInstance;
            if (!_previewTrees.TryGetValue(art, out SceneObject? preview))
            {
                preview = CreatePreview(art, upgrade);
                _previewTrees.Add(art, preview);
                // Only the renderers go off; the tree object stays active, so the sphere cast can
                // find it again next frame.
                SetRenderersOff(art, true);
            }

            _rendererScratch.Clear();
            preview.GetComponentsInChildren(_rendererScratch);
            _targetsCache.Count = 0;
            _targetsCache.Append(_rendererScratch);
            outlines?.AddTargetsPositive(_targetsCache);
            previews?.OnScoreInReach(new ScoreEventInfo { Score = ScorePerTree, CenterPosition = preview.Transform.Position + TreeScoreOffset });
            total += ScorePerTree;
        }

        return total;
    }

    private static SceneObject CreatePreview(SceneObject tree, BloomingTreePrefab upgrade)
    {
        // Falls back to the object carrying the upgrade component when no template is registered
        // under its id.
        SceneObject template = RootManager.GetManager<GuidManager>().GetPrefabFromGuid(upgrade.PrefabGuid) ?? upgrade.SceneObject;
        SceneObject preview = new Template(template).Instantiate(tree.Transform.Position, tree.Transform.Rotation);
        if (preview.TryGetComponent(out Hideable hideable))
        {
            Component.Destroy(hideable);
        }

        // The preview is created without a parent, so the tree's world scale has to be copied into
        // its local scale.
        preview.Transform.LocalScale = tree.Transform.LossyScale;
        preview.SetActive(true);
        return preview;
    }

    /// <summary>
    /// Looks the preview up by the tree's current art, so it must run before the building is
    /// replaced. It also copes with a tree that has no preview or whose art is already destroyed.
    /// </summary>
    private void RemovePreview(Building tree)
    {
        SceneObject art = tree.ArtInstance;
        if (_previewTrees.Remove(art, out SceneObject? preview) && preview.IsAlive)
        {
            SceneObject.Destroy(preview);
        }

        if (art.IsAlive)
        {
            SetRenderersOff(art, false);
        }
    }

    private void SetRenderersOff(SceneObject tree, bool off)
    {
        _rendererScratch.Clear();
        tree.GetComponentsInChildren(_rendererScratch);
        foreach (Renderer renderer in _rendererScratch)
        {
            renderer.ForceRenderingOff = off;
        }
    }

    private void Upgrade(Vector3 pointer, int total)
    {
        // The anchors are used in turn, so the fifth use returns to slot 0; the next use therefore
        // does not move the anchor just handed to the coins.
        SceneObject gather = _scorePositionPool[_scorePositionPoolIndex % SCORE_POSITION_POOL_SIZE]!;
        _scorePositionPoolIndex++;
        gather.Transform.Position = _sphereCastPreview?.Transform.Position ?? pointer;

        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        ScoreCoinVisualManager coins = RootManager.GetManager<ScoreCoinVisualManager>();
        EnvironmentEffectManager? bounce = RootManager.FindManager<EnvironmentEffectManager>();
        coins.CreateNewQue();
        var previous = new List<(int Index, BuildingSetting Type, AssetGuid Variant)>();
        for (int i = 0; i < _pendingUpgrades.Count; i++)
        {
            (Building tree, BloomingTreePrefab upgrade) = _pendingUpgrades[i];
            int index = buildings.GetBuildingIndex(tree);
            // A tree no longer in the building list, or an upgrade without a building type, cannot
            // be replaced: it gets its own look back and no undo entry.
            if (index < 0 || upgrade.BuildingSettings == null)
            {
                RemovePreview(tree);
                continue;
            }

            // Type and art are recorded before the replacement, while the building still holds the
            // old ones; the undo later finds the tree by this index.
            previous.Add((index, tree.Setting, tree.VariationGuid));
            RemovePreview(tree);
            Building bloomed = buildings.ReplaceBuilding(index, upgrade.BuildingSettings, upgrade.PrefabGuid);
            bounce?.BounceGameObject(bloomed.BounceObject, new Vector3(BounceEffectFactor), false);
            coins.AddToQue(bloomed.ArtInstance, gather, ScorePerTree, CoinTarget.ToBuilding, true);
        }

        _pendingUpgrades.Count = 0;
        // A second queue separates the two flights: first from each tree to the anchor, then the
        // total from the anchor towards the score display.
        coins.CreateNewQue();
        coins.AddToQue(gather, RootManager.GetManager<CameraManager>().CameraObject, total, CoinTarget.ToUI, false);
        coins.PlayAudioState(total);
        PlayFx(pointer);
        RegisterUndo(new Undo(this, previous));
        RootManager.GetManager<ScoreManager>().ModifyScore(total, false);
        RootManager.GetManager<BurnCardManager>().FinishedCurrentCard(false, true);
        PlacementSoundEffect?.Play();
        RootManager.GetManager<ToolManager>().DeactivateCurrentTool();
    }

    private void PlayFx(Vector3 pointer)
    {
        if (FxPrefab == null)
        {
            return;
        }

        if (_fx is not { IsAlive: true })
        {
            SceneObject fx = new Template(FxPrefab).Instantiate(pointer, Quaternion.Identity);
            fx.SetActive(true);
            _fx = fx.GetComponent<BloomingTreesFx>();
        }

        _fx?.PlayFx(pointer, SphereCastRadius);
    }
}
