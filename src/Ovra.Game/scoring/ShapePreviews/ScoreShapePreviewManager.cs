/*
 * Follows the active building tool and turns its score areas, score shapes and ray checks into
 * visible scene objects. Activation subscribes to the tool and its building type and builds the
 * area previews; deactivation unsubscribes and destroys them. In between, Update moves the
 * previews with the held building and its shapes, then draws the rays that scoring reported
 * through OnScoreLineCheck since the last Update. Tool events are heard only once Initialize has
 * run to its end, and Destroy undoes that subscription along with all scene objects still held.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Tools;

namespace Ovra.Scores;

/// <summary>
/// While a building is held, draws where it scores: a disc for each radius area, the colliders of each custom score
/// shape, and a line for each sight or view ray the scoring casts. Areas enlarged by a boon card are drawn in a
/// second material beside copies at their normal size. Areas are built once per activation (and again when the
/// modifier resets or the art is re-picked); lines come from a pool every frame. Never in the sandbox mode.
/// </summary>
public sealed class ScoreShapePreviewManager : IManager
{
    public const string PARENT_NAME = "Score Preview";
    public const string SHAPE_PARENT_NAME = "Shape Parent";

    private readonly ScoreShapePreviewManagerSettings _settings;
    /// <summary>
    /// The index points into the building type's ScoreAreas, not into this list, since skipped
    /// areas get no preview: for the areas radius, other, radius, the second entry here holds index
    /// 2.
    /// </summary>
    private readonly List<(ScoreShapePreview Preview, int AreaIndex)> _activePreviews = new();
    private readonly List<(SceneObject Parent, BaseScoreShape Shape)> _activeCustomPreviews = new();
    /// <summary>
    /// Radius copies are added before shape copies, so after the first build with a modifier entry
    /// i belongs to entry i of _activePreviews; FollowHeldBuilding relies on that order.
    /// </summary>
    private readonly List<ScoreShapePreview> _modifiedSizePreview = new();
    private readonly List<ScoreShapeLinePreview> _activeLines = new();
    /// <summary>
    /// Rays reported since the last Update; DrawLines turns each into one line and then empties the
    /// list.
    /// </summary>
    private readonly List<ScoreLineEventInfo> _lineBuffer = new();
    /// <summary>
    /// Switched-off lines ready for TakeLine. A line sits either here or in _activeLines, not in
    /// both.
    /// </summary>
    private readonly List<ScoreShapeLinePreview> _linePool = new();
    private readonly List<BaseScoreShape> _shapeScratch = new();
    /// <summary>
    /// Parent of the lines only. Radius previews and shape parents are created without it, so
    /// CleanUp has to destroy them one by one.
    /// </summary>
    private SceneObject? _parent;
    private BuildingTool? _currentTool;
    /// <summary>
    /// The type whose OnScoreLineCheck is subscribed, held apart from the tool so that Unsubscribe
    /// reaches the same object even if the tool's TargetSettings has changed since.
    /// </summary>
    private BuildingSetting? _watchedType;
    /// <summary>
    /// True once Initialize has passed its wait, so Destroy knows whether the static tool events
    /// were attached.
    /// </summary>
    private bool _subscribed;

    public ScoreShapePreviewManager(ScoreShapePreviewManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _parent = new SceneObject(PARENT_NAME);
    }

    public ScoreShapePreviewManagerSettings Settings => _settings;

    public BuildingTool? CurrentTool => _currentTool;

    /// <summary>Radius-area previews with the index of their score area.</summary>
    public IReadOnlyList<(ScoreShapePreview Preview, int AreaIndex)> ActivePreviews => _activePreviews;

    /// <summary>Shape parents with the score-shape object each follows.</summary>
    public IReadOnlyList<(SceneObject Parent, BaseScoreShape Shape)> ActiveCustomPreviews => _activeCustomPreviews;

    /// <summary>The normal-size copies drawn while a modifier is active.</summary>
    public IReadOnlyList<ScoreShapePreview> ModifiedSizePreviews => _modifiedSizePreview;

    public IReadOnlyList<ScoreShapeLinePreview> ActiveLines => _activeLines;

    /// <summary>Idle line previews.</summary>
    public int PooledLineCount => _linePool.Count;

    private static bool IsSandbox => GameState.GameMode == GameMode.Sandbox;

    /// <summary>
    /// An iterator: nothing here runs until the caller steps through it, and the handlers are
    /// attached only after the wait for the tool manager has finished.
    /// </summary>
    public IEnumerator<string?>? Initialize()
    {
        foreach (string step in RootManager.WaitForIfRegistered<ToolManager>())
        {
            yield return step;
        }

        ToolManager.OnToolActivated += OnToolActivated;
        ToolManager.OnToolDeactivated += OnToolDeactivated;
        _subscribed = true;
    }

    /// <summary>
    /// Does all its work at once, unlike Initialize, and returns null because it has no steps to
    /// wait for.
    /// </summary>
    public IEnumerator<string?>? Destroy()
    {
        // Goes first because it moves the live active lines into the pool, where the loop below
        // then destroys them with the idle ones.
        CleanUp();
        foreach (ScoreShapeLinePreview line in _linePool)
        {
            DestroyAlive(line.SceneObject);
        }

        _linePool.Clear();
        // Needs _currentTool to detach the tool's handlers, so it comes before the field is set to
        // null.
        Unsubscribe();
        _currentTool = null;
        if (_subscribed)
        {
            ToolManager.OnToolActivated -= OnToolActivated;
            ToolManager.OnToolDeactivated -= OnToolDeactivated;
            _subscribed = false;
        }

        if (_parent != null)
        {
            DestroyAlive(_parent);
            _parent = null;
        }

        return null;
    }

    public void OnToolActivated(ITool tool)
    {
        // A building tool without a target type is turned away too. This path leaves existing
        // previews alone; removing them is the job of OnToolDeactivated.
        if (IsSandbox || tool is not BuildingTool building || building.TargetSettings is not { } type)
        {
            return;
        }

        // Letting go of the former tool first keeps a repeated activation from attaching the
        // handlers twice and stacking a second set of previews.
        OnToolDeactivated(building);
        _currentTool = building;
        _watchedType = type;
        type.OnScoreLineCheck += OnScoreLineCheck;
        building.OnScoreAreaSizeModified += OnScoreAreaSizeModified;
        building.OnArtVariantPicked += OnArtVariantPicked;
        SetUpForTool(building);
    }

    /// <summary>
    /// The argument is not looked at: whichever tool is reported, the current one is dropped.
    /// Unsubscribe still reads _currentTool, so it must run before the field is cleared.
    /// </summary>
    public void OnToolDeactivated(ITool tool)
    {
        Unsubscribe();
        _currentTool = null;
        CleanUp();
    }

    /// <summary>
    /// Only stores the ray; the drawing waits for Update, so scoring may report any number of rays
    /// in between.
    /// </summary>
    public void OnScoreLineCheck(ScoreLineEventInfo info) => _lineBuffer.Add(info);

    /// <summary>The modifier went back to 1 after a placement: the areas are drawn again at their new size.</summary>
    public void OnScoreAreaSizeModified() => RebuildAreas();

    /// <summary>The held art was re-picked and its score shapes replaced: the shape previews must follow the new ones.</summary>
    public void OnArtVariantPicked() => RebuildAreas();

    /// <summary>Builds every area preview: radius discs first, then the colliders of each shape instance.</summary>
    public void SetUpAreas(IReadOnlyList<ScoreArea> scoreAreas, float areaModifier, IReadOnlyList<BaseScoreShape> scoreShapes, float areaConeModifier)
    {
        // This method only adds to the preview lists, so a caller that builds again must first
        // drop the earlier previews, as RebuildAreas does for the enlarged ones.
        ArgumentNullException.ThrowIfNull(scoreAreas);
        ArgumentNullException.ThrowIfNull(scoreShapes);
        if (IsSandbox)
        {
            return;
        }

        // float.Epsilon is far smaller than the gap between neighbouring floats near 1, so any
        // modifier other than exactly 1 counts as modified.
        bool modified = MathF.Abs(areaModifier - 1f) > float.Epsilon;
        Material? material = modified ? _settings.AreaModified : _settings.Area;
        for (int i = 0; i < scoreAreas.Count; i++)
        {
            ScoreArea area = scoreAreas[i];
            // Written as a negated comparison so that a NaN radius is skipped along with zero and
            // negative ones.
            if (area.Type != ScoreAreaType.Radius || !(area.Radius > 0f))
            {
                continue;
            }

            // The radius mesh is one unit across, so the diameter serves as the scale. Radius 10
            // with modifier 1.5 gives a preview of scale 30 and a normal-size copy of scale 20.
            float diameter = 2f * area.Radius;
            ScoreShapePreview preview = CreatePreview(null, _settings.RadiusMesh, material);
            preview.Transform.LocalScale = new Vector3(diameter * areaModifier);
            _activePreviews.Add((preview, i));
            if (modified)
            {
                ScoreShapePreview copy = CreatePreview(null, _settings.RadiusMesh, _settings.Area);
                copy.Transform.LocalScale = new Vector3(diameter);
                _modifiedSizePreview.Add(copy);
            }
        }

        foreach (BaseScoreShape shape in scoreShapes)
        {
            // Null entries and destroyed shapes get no parent object and so never enter
            // _activeCustomPreviews.
            if (shape is { IsAlive: true })
            {
                SetUpShape(shape, material, modified, areaModifier, areaConeModifier);
            }
        }
    }

    public void Update()
    {
        if (IsSandbox || _currentTool?.State is not { } state)
        {
            // Rays reported while no building is held are dropped, so they neither pile up nor
            // show with the next building.
            _lineBuffer.Clear();
            return;
        }

        FollowHeldBuilding(state);
        FollowShapes();
        DrawLines();
    }

    private void SetUpForTool(BuildingTool tool)
    {
        if (tool.TargetSettings is not { } type || tool.State is not { } state)
        {
            return;
        }

        // The scratch list is emptied again after the build so that it keeps no references to
        // shapes that may be replaced later.
        _shapeScratch.Clear();
        _shapeScratch.AddRange(state.ScoreShapes);
        SetUpAreas(type.ScoreAreas, state.AreaModifier, _shapeScratch, state.AreaConeModifier);
        _shapeScratch.Clear();
    }

    /// <summary>Drops the radius and shape previews and builds them from the tool's current state; earlier normal-size copies stay until clean-up.</summary>
    private void RebuildAreas()
    {
        foreach ((ScoreShapePreview preview, _) in _activePreviews)
        {
            DestroyAlive(preview.SceneObject);
        }

        // The previews below a shape parent go with it. Copies among them keep their entries in
        // _modifiedSizePreview, which is why its readers check IsAlive.
        foreach ((SceneObject parent, _) in _activeCustomPreviews)
        {
            DestroyAlive(parent);
        }

        _activePreviews.Clear();
        _activeCustomPreviews.Clear();
        if (_currentTool != null)
        {
            SetUpForTool(_currentTool);
        }
    }

    /// <summary>
    /// Builds a parent object with the shape's position, rotation and scale and hangs one preview
    /// per drawable collider below it, so that FollowShapes has to move only the parent.
    /// </summary>
    private void SetUpShape(BaseScoreShape shape, Material? material, bool modified, float areaModifier, float coneModifier)
    {
        var parent = new SceneObject(SHAPE_PARENT_NAME);
        Transform shapeTransform = shape.Transform;
        parent.Transform.LocalScale = shapeTransform.LocalScale;
        parent.Transform.Position = shapeTransform.Position;
        parent.Transform.Rotation = shapeTransform.Rotation;
        foreach (Collider collider in shape.Colliders)
        {
            if (!collider.IsAlive || !TryDescribe(shape, collider, out Mesh? mesh, out Vector3 scale, out Vector3 position))
            {
                continue;
            }

            // Relative to the shape: a collider on the shape's own object sits at the parent's origin.
            Quaternion rotation = ReferenceEquals(collider.SceneObject, shape.SceneObject) ? Quaternion.Identity : collider.Transform.LocalRotation;
            ScoreShapePreview preview = CreatePreview(parent.Transform, mesh, material);
            Place(preview, position, rotation, scale);
            if (!modified)
            {
                continue;
            }

            // Collider sizes are taken as already enlarged, so the normal size comes from
            // dividing: scale 6 with modifier 1.5 gives 4. A cone's mesh widens only sideways, so
            // its X and Z are divided by the cone modifier and its Y, the depth, stays.
            Vector3 normal = shape is ScoreCone && collider is MeshCollider
                ? new Vector3(scale.X / coneModifier, scale.Y, scale.Z / coneModifier)
                : scale / areaModifier;
            ScoreShapePreview copy = CreatePreview(parent.Transform, mesh, _settings.Area);
            Place(copy, position, rotation, normal);
            _modifiedSizePreview.Add(copy);
        }

        _activeCustomPreviews.Add((parent, shape));
    }

    /// <summary>The mesh, scale and position of a collider's preview; false for kinds that are not drawn.</summary>
    private bool TryDescribe(BaseScoreShape shape, Collider collider, out Mesh? mesh, out Vector3 scale, out Vector3 position)
    {
        // The preview's parent already carries the shape's own scale and position; using them
        // again for a collider on that same object would apply them twice.
        bool onShape = ReferenceEquals(collider.SceneObject, shape.SceneObject);
        Vector3 localScale = onShape ? Vector3.One : collider.Transform.LocalScale;
        Vector3 localPosition = onShape ? Vector3.Zero : collider.Transform.LocalPosition;
        switch (collider)
        {
            case MeshCollider meshCollider:
                // A collider mesh has its real dimensions built in, so only the local scale
                // applies, unlike the unit meshes below.
                mesh = meshCollider.SharedMesh;
                scale = localScale;
                position = localPosition;
                return true;
            case BoxCollider box:
                mesh = _settings.BoxMesh;
                // The box mesh measures one unit on each side, so the collider's size is directly
                // its scale.
                scale = box.Size * localScale;
                position = localPosition + box.Center;
                return true;
            case SphereCollider sphere:
                // The radius mesh is one unit across, as for radius areas: the sphere's diameter sizes it.
                mesh = _settings.RadiusMesh;
                scale = localScale * (2f * sphere.Radius);
                position = localPosition + sphere.Center;
                return true;
            case CapsuleCollider capsule:
                mesh = _settings.CapsuleMesh;
                scale = CapsuleScale(capsule) * localScale;
                position = localPosition + capsule.Center;
                return true;
            // SetUpShape skips the collider on false; the out values are filled only because the
            // language demands it.
            default:
                mesh = null;
                scale = default;
                position = default;
                return false;
        }
    }

    /// <summary>Half the height along the capsule's axis, the diameter across it.</summary>
    private static Vector3 CapsuleScale(CapsuleCollider capsule)
    {
        // The capsule mesh is two units tall and one across, hence half the height but the full
        // diameter. In the default case height 4 and radius 0.5 give (1, 2, 1), drawn 4 tall and 1
        // wide.
        float half = capsule.Height / 2f;
        float across = 2f * capsule.Radius;
        return capsule.Direction switch
        {
            0 => new Vector3(half, across, across),
            2 => new Vector3(across, across, half),
            _ => new Vector3(across, half, across),
        };
    }

    private void FollowHeldBuilding(BuildingToolState state)
    {
        Transform? held = state.Transform;
        if (held == null || !held.SceneObject.IsAlive || _watchedType == null)
        {
            return;
        }

        ScoreArea[] areas = _watchedType.ScoreAreas;
        for (int i = 0; i < _activePreviews.Count; i++)
        {
            (ScoreShapePreview preview, int index) = _activePreviews[i];
            // The stored index is checked against the current array, and previews already
            // destroyed are passed over.
            if (index >= areas.Length || !preview.IsAlive)
            {
                continue;
            }

            // The offset is in the building's local space, so an off-centre disc swings round as
            // the building is rotated.
            Vector3 position = held.TransformPoint(areas[index].Offset);
            preview.Transform.Position = position;
            // The copy shares the centre of its enlarged disc. The list is empty when no modifier
            // was active, so the index is checked first.
            if (i < _modifiedSizePreview.Count && _modifiedSizePreview[i].IsAlive)
            {
                _modifiedSizePreview[i].Transform.Position = position;
            }
        }
    }

    private void FollowShapes()
    {
        // Only position and rotation are followed; the scale is read once in SetUpShape, so a
        // change of size shows only after a rebuild.
        foreach ((SceneObject parent, BaseScoreShape shape) in _activeCustomPreviews)
        {
            if (shape.IsAlive && parent.IsAlive)
            {
                parent.Transform.Position = shape.Transform.Position;
                parent.Transform.Rotation = shape.Transform.Rotation;
            }
        }
    }

    private void DrawLines()
    {
        // Last frame's lines go back before new ones are taken, so a steady number of rays creates
        // no new objects.
        ReturnActiveLines();
        foreach (ScoreLineEventInfo info in _lineBuffer)
        {
            ScoreShapeLinePreview line = TakeLine();
            MeshRenderer? renderer = line.Enable(info.RayType);
            if (renderer != null)
            {
                Material material = renderer.GetInstanceMaterial();
                // Written for each ray every frame, because a pooled line still holds the values
                // of the ray it last showed.
                material.SetFloat(ScoreShapePreviewManagerSettings.VIEW_RAY_MAGNITUDE, Vector3.Distance(info.Start, info.End));
                material.SetVector(ScoreShapePreviewManagerSettings.VIEW_RAY_START_POSITION, new Vector4(info.Start, 0f));
                material.SetVector(ScoreShapePreviewManagerSettings.VIEW_RAY_END_POSITION, new Vector4(info.End, 0f));
            }

            Transform transform = line.Transform;
            transform.LocalScale = Vector3.One;
            Vector3 direction = info.End - info.Start;
            // A ray without length has no direction to look along; the line then keeps the
            // rotation it had.
            if (direction.LengthSquared() > float.Epsilon)
            {
                transform.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
            }

            transform.Position = info.Start;
            _activeLines.Add(line);
        }

        _lineBuffer.Clear();
    }

    private ScoreShapeLinePreview TakeLine()
    {
        // Lines destroyed while pooled are discarded on the way; taking from the end avoids
        // shifting the list.
        while (_linePool.Count > 0)
        {
            ScoreShapeLinePreview pooled = _linePool[^1];
            _linePool.RemoveAt(_linePool.Count - 1);
            if (pooled.IsAlive)
            {
                pooled.SceneObject.SetActive(true);
                return pooled;
            }
        }

        _parent ??= new SceneObject(PARENT_NAME);
        // Without a line template a plain line is built, which already carries the component
        // looked up below.
        SceneObject created = _settings.PreviewPrefabLine?.Instantiate(_parent.Transform) ?? CreatePlainLine(_parent.Transform);
        created.SetActive(true);
        return created.GetComponent<ScoreShapeLinePreview>() ?? created.AddComponent<ScoreShapeLinePreview>();
    }

    private void ReturnActiveLines()
    {
        foreach (ScoreShapeLinePreview line in _activeLines)
        {
            if (line.IsAlive)
            {
                // Hides every style, not just the one in use, so that the next Enable shows a
                // single style even when the ray type differs.
                line.Disable();
                line.SceneObject.SetActive(false);
                _linePool.Add(line);
            }
        }

        _activeLines.Clear();
    }

    /// <summary>
    /// Makes one preview from the template, or from an empty object when none is set. A null parent
    /// leaves it on its own, as for radius discs, whose position is then set in world space.
    /// </summary>
    private ScoreShapePreview CreatePreview(Transform? parent, Mesh? mesh, Material? material)
    {
        SceneObject created;
        if (_settings.PreviewPrefab != null)
        {
            created = _settings.PreviewPrefab.Instantiate(parent);
        }
        else
        {
            created = new SceneObject("ScoreShapePreview");
            created.Transform.SetParent(parent, false);
        }

        created.SetActive(true);
        // Adds the component if the template's root lacks it, so callers always get a usable
        // preview.
        ScoreShapePreview preview = created.GetComponent<ScoreShapePreview>() ?? created.AddComponent<ScoreShapePreview>();
        preview.SetUp(mesh, material);
        return preview;
    }

    /// <summary>
    /// All three values are relative to the shape parent, so the preview must already be attached
    /// to it.
    /// </summary>
    private static void Place(ScoreShapePreview preview, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        Transform transform = preview.Transform;
        transform.LocalPosition = localPosition;
        transform.LocalRotation = localRotation;
        transform.LocalScale = localScale;
    }

    /// <summary>A line without an authored template: four empty renderers, so the pool still works.</summary>
    private static SceneObject CreatePlainLine(Transform parent)
    {
        var root = new SceneObject("ScoreShapeLinePreview");
        root.Transform.SetParent(parent, false);
        // Each style starts hidden, since Enable only switches on the chosen one and does not hide
        // the rest.
        MeshRenderer Style(string name)
        {
            var style = new SceneObject(name);
            style.Transform.SetParent(root.Transform, false);
            style.SetActive(false);
            return style.AddComponent<MeshRenderer>();
        }

        // The order must match the parameters of SetRenderers; all four have the same type, so the
        // compiler would not notice a swap.
        root.AddComponent<ScoreShapeLinePreview>().SetRenderers(Style("Shaman"), Style("Pyre"), Style("LightHouse"), Style("Mill"));
        return root;
    }

    /// <summary>
    /// May be called repeatedly. It clears _watchedType but leaves _currentTool to the caller.
    /// </summary>
    private void Unsubscribe()
    {
        if (_watchedType != null)
        {
            _watchedType.OnScoreLineCheck -= OnScoreLineCheck;
            _watchedType = null;
        }

        if (_currentTool != null)
        {
            _currentTool.OnScoreAreaSizeModified -= OnScoreAreaSizeModified;
            _currentTool.OnArtVariantPicked -= OnArtVariantPicked;
        }
    }

    private void CleanUp()
    {
        _lineBuffer.Clear();
        foreach ((ScoreShapePreview preview, _) in _activePreviews)
        {
            DestroyAlive(preview.SceneObject);
        }

        foreach ((SceneObject parent, _) in _activeCustomPreviews)
        {
            DestroyAlive(parent);
        }

        // Copies of shape colliders hang below the parents destroyed above and may be gone
        // already; DestroyAlive passes over those.
        foreach (ScoreShapePreview copy in _modifiedSizePreview)
        {
            DestroyAlive(copy.SceneObject);
        }

        // Lines are kept for the next building rather than destroyed; only Destroy empties the
        // pool.
        ReturnActiveLines();
        _activePreviews.Clear();
        _activeCustomPreviews.Clear();
        _modifiedSizePreview.Clear();
    }

    private static void DestroyAlive(SceneObject obj)
    {
        if (obj.IsAlive)
        {
            SceneObject.Destroy(obj);
        }
    }
}
