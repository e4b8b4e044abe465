/*
 * Draws a guide line from the building held by the active building tool to the topmost surface in
 * its column. Initialize creates one line object and subscribes to the tool events, but only in
 * sandbox games; otherwise the line stays null and the other methods find nothing to do. The
 * events set and clear the active tool, and Update redraws the line each frame while there is one.
 * Destroy undoes both the subscriptions and the line.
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
using Ovra.Environment;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Sandbox;

/// <summary>
/// In sandbox games, a line from a lifted held building straight down to the highest surface below it, so the
/// player sees where the building stands over the island.
/// </summary>
public sealed class SandboxHeightPreviewManager : IManager
{
    public const int HIT_BUFFER_SIZE = 256;

    private const float RAY_START_HEIGHT = 9999f;
    private const float END_LIFT = 1f;

    /// <summary>
    /// Shared and reused by each cast, so entries past the returned count may be left from an
    /// earlier cast and must not be read.
    /// </summary>
    private static readonly RaycastHit[] _hits = new RaycastHit[HIT_BUFFER_SIZE];

    private readonly SandboxHeightPreviewManagerSettings _settings;
    private BuildingTool? _activeTool;
    private ScoreShapeLinePreview? _preview;

    public SandboxHeightPreviewManager(SandboxHeightPreviewManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>The line is showing.</summary>
    public bool LineShown => _preview is { IsAlive: true } && _preview.SceneObject.ActiveSelf;

    /// <summary>Where the line ends, as last drawn.</summary>
    public Vector3 LineEnd { get; private set; }

    public IEnumerator<string?>? Initialize()
    {
        if (GameState.GameMode != GameMode.Sandbox)
        {
            return null;
        }

        Template template = _settings.PreviewPrefabLine ?? throw new InvalidOperationException("SandboxHeightPreviewManagerSettings has no PreviewPrefabLine.");
        SceneObject line = template.Instantiate();
        _preview = line.GetComponent<ScoreShapeLinePreview>() ?? throw new InvalidOperationException("The height line template carries no ScoreShapeLinePreview.");
        // Hidden before the events are hooked up, so the line stays off until a tool lifts a
        // building.
        SwitchOff();
        ToolManager.OnToolActivated += OnToolActivated;
        ToolManager.OnToolDeactivated += OnToolDeactivated;
        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        // These events are static and would keep this manager reachable if left subscribed;
        // removing a handler that was not added does nothing.
        ToolManager.OnToolActivated -= OnToolActivated;
        ToolManager.OnToolDeactivated -= OnToolDeactivated;
        _activeTool = null;
        if (_preview is { IsAlive: true })
        {
            SceneObject.Destroy(_preview.SceneObject);
        }

        _preview = null;
        return null;
    }

    public void Update()
    {
        if (GameState.GameMode == GameMode.Sandbox && _activeTool != null)
        {
            UpdatePreview(_activeTool);
        }
    }

    private void OnToolActivated(ITool tool)
    {
        if (tool is BuildingTool building)
        {
            _activeTool = building;
        }
    }

    private void OnToolDeactivated(ITool tool)
    {
        // The ending tool is not compared with the stored one, so on a switch the old tool's
        // deactivation must be raised before the new tool's activation, or the new tool is
        // forgotten.
        if (tool is BuildingTool)
        {
            _activeTool = null;
            SwitchOff();
        }
    }

    private void UpdatePreview(BuildingTool tool)
    {
        if (_preview is not { IsAlive: true } preview || tool.State?.Transform is not { } held)
        {
            return;
        }

        SceneObject line = preview.SceneObject;
        // Visibility changes only when it disagrees with the tool's height offset.
        if (line.ActiveSelf && !tool.HaveHeightOffset)
        {
            SwitchOff();
            return;
        }

        if (!line.ActiveSelf && tool.HaveHeightOffset)
        {
            line.SetActive(true);
        }

        Vector3 p = held.Position;
        // With no surface hit, the line runs to height zero under the building.
        Vector3 end = new(p.X, 0f, p.Z);
        if (HighestSurfaceBelow(p, tool.State.Building, out Vector3 top))
        {
            // A building at height 10 over a surface at 3 gets an end at 4, so the material
            // receives a length of 6.
            end = top + new Vector3(0f, END_LIFT, 0f);
        }

        LineEnd = end;
        MeshRenderer? renderer = preview.Enable(RayType.LightHouse);
        if (renderer != null)
        {
            Material material = renderer.GetInstanceMaterial();
            material.SetFloat(ScoreShapePreviewManagerSettings.VIEW_RAY_MAGNITUDE, Vector3.Distance(p, end));
            material.SetVector(ScoreShapePreviewManagerSettings.VIEW_RAY_START_POSITION, new Vector4(p, 0f));
            material.SetVector(ScoreShapePreviewManagerSettings.VIEW_RAY_END_POSITION, new Vector4(end, 0f));
        }

        Vector3 direction = end - p;
        // A zero direction has no rotation, so the last one is kept. The line is vertical, so Z
        // serves as the up hint; Y would be parallel to it.
        if (direction.LengthSquared() > float.Epsilon)
        {
            line.Transform.Rotation = Rotations.LookRotation(direction, Vector3.UnitZ);
        }

        line.Transform.Position = p;
    }

    /// <summary>The highest hit straight below, passing over the held building itself and hidden scenery.</summary>
    private bool HighestSurfaceBelow(Vector3 p, SceneObject? held, out Vector3 top)
    {
        top = default;
        bool found = false;
        // The cast starts far above the point, so surfaces higher than the building are candidates
        // too.
        int count = Physics.RaycastNonAlloc(p + new Vector3(0f, RAY_START_HEIGHT, 0f), -Vector3.UnitY, _hits, float.PositiveInfinity, _settings.RayCastMask);
        for (int i = 0; i < count; i++)
        {
            Transform? hitTransform = _hits[i].Transform;
            if (hitTransform == null)
            {
                continue;
            }

            SceneObject root = hitTransform.Root.SceneObject;
            // Compared at the root, so a hit on a child object still counts as the held building.
            if (ReferenceEquals(root, held) || root.GetComponent<Hideable>() is { Hidden: true })
            {
                continue;
            }

            // The flag lets a first hit below zero win over the default height of 0; on equal
            // heights the earlier hit stays.
            if (!found || _hits[i].Point.Y > top.Y)
            {
                top = _hits[i].Point;
                found = true;
            }
        }

        return found;
    }

    private void SwitchOff()
    {
        if (_preview is { IsAlive: true })
        {
            _preview.Disable();
            _preview.SceneObject.SetActive(false);
        }
    }
}
