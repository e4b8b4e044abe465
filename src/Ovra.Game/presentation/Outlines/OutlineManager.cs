/*
 * Decides which renderers belong in the neutral, positive and negative lists of one shared
 * OutlineRenderPass, and queues that pass for cameras. Initialize creates the pass and hooks the
 * camera event; before that, and after Destroy, the tool methods find no pass and return without
 * effect. BuildToolOutlines empties and refills the lists from a BuildingToolState according to
 * the stored mode, while BuildToolOutlinesUpdate calls it only on a change and then sets the flags
 * for the held building. HighlightBuilding writes to the same lists, so the latest caller replaces
 * whatever was outlined before.
 */
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.Utility;
using Ovra.Engine.Rendering;
using Ovra.Tools;

namespace Ovra.Core.Rendering;

/// <summary>
/// Outlines the held building and the buildings it scores with, or one highlighted building for pick tools,
/// through one render pass handed to every game and scene-view camera.
/// </summary>
public sealed class OutlineManager : IManager
{
    public const string BUILDING_OUTLINE_KEY = "building_outline";

    /// <summary>
    /// Scratch list for AddAllByScore; its contents last only until the next AddTargetsFromType
    /// call.
    /// </summary>
    private static ArrayList<Renderer> _targetsFromTypeCache;

    private readonly OutlineManagerSettings _settings;
    private bool _subscribed;

    public OutlineManager(OutlineManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public OutlineRenderPass? OutlineRenderPass { get; private set; }

    /// <summary>The preference, with every outlining value reading as Current in the sandbox.</summary>
    public static OutlineMode CurrentOutlineMode()
    {
        // In the sandbox a stored 3 (Affected) reads as Current, while 0 stays None. In high-score
        // mode the cast checks no range: a number without a member matches no case in
        // BuildToolOutlines, which then clears the targets and adds none.
        int value = PlayerPreferences.GetInt(BUILDING_OUTLINE_KEY, 0);
        if (GameState.GameMode != GameMode.Highscore && value > 0)
        {
            return OutlineMode.Current;
        }

        return (OutlineMode)value;
    }

    /// <summary>Each frame of the high-score tool: rebuilds only when the neighbour lists the mode shows changed.</summary>
    public static void BuildToolOutlinesUpdate(BuildingToolState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        OutlineRenderPass? pass = Pass;
        if (pass == null)
        {
            return;
        }

        // Reset on each call, so that leaving None brings the held building back even when neither
        // list changed.
        pass.HideNeutral = false;
        bool positiveChanged = DiffTargetList(state.PositiveScoreBuildings, state.PreviousPositiveScoreBuildings);
        bool negativeChanged = DiffTargetList(state.NegativeScoreBuildings, state.PreviousNegativeScoreBuildings);
        // Each case watches only the lists its mode draws: a new positive neighbour causes a
        // rebuild in Affected but not in Current. All has no case, because its targets come from
        // building types and not from the neighbour lists; a direct call to BuildToolOutlines
        // refreshes them.
        switch (CurrentOutlineMode())
        {
            case OutlineMode.Affected:
                if (positiveChanged || negativeChanged)
                {
                    BuildToolOutlines(state);
                }

                break;
            case OutlineMode.Current:
                if (negativeChanged)
                {
                    BuildToolOutlines(state);
                }

                break;
            case OutlineMode.None:
                if (negativeChanged)
                {
                    BuildToolOutlines(state);
                }

                // Has to follow the rebuild, because ClearTargets inside it sets HideNeutral back
                // to false.
                pass.HideNeutral = true;
                break;
        }

        // Set after any rebuild for the same reason. In None, an invalid state makes the held
        // building appear in the error colour despite HideNeutral.
        pass.IsNeutralError = !state.IsValid;
    }

    /// <summary>Rebuilds every target from the state.</summary>
    public static void BuildToolOutlines(BuildingToolState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        OutlineRenderPass? pass = Pass;
        if (pass == null)
        {
            return;
        }

        pass.ClearTargets();
        OutlineMode mode = CurrentOutlineMode();
        switch (mode)
        {
            case OutlineMode.None:
            case OutlineMode.Current:
                // The held building is listed even for None, since the pass needs its renderers to
                // show an invalid placement.
                pass.AddTargetsNeutral(state.Renderers);
                AddBuildings(pass, state.NegativeScoreBuildings, false);
                break;
            case OutlineMode.Affected:
                pass.AddTargetsNeutral(state.Renderers);
                AddBuildings(pass, state.PositiveScoreBuildings, true);
                AddBuildings(pass, state.NegativeScoreBuildings, false);
                break;
            case OutlineMode.All:
                pass.AddTargetsNeutral(state.Renderers);
                AddAllByScore(pass, state);
                break;
        }
    }

    public static void ClearOutlines() => Pass?.ClearTargets();

    public IEnumerator<string?>? Initialize()
    {
        OutlineRenderPass = new OutlineRenderPass(_settings.FastMaterial, _settings.FastMaterialFoliage);
        OutlineRenderPass.ApplySettings(_settings);
        // The flag keeps the handler attached at most once; a second subscription would queue the
        // pass twice per camera, and Destroy removes just one.
        if (!_subscribed)
        {
            RenderPipeline.OnBeginCameraRendering += OnBeginCameraRendering;
            _subscribed = true;
        }

        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        // Unhooks before disposing, so that no camera is handed a pass whose textures are already
        // released.
        if (_subscribed)
        {
            RenderPipeline.OnBeginCameraRendering -= OnBeginCameraRendering;
            _subscribed = false;
        }

        OutlineRenderPass?.Dispose();
        OutlineRenderPass = null;
        return null;
    }

    public void Update()
    {
    }

    /// <summary>Outlines one building (or nothing) in the neutral colour.</summary>
    public void HighlightBuilding(Building? building)
    {
        // Clearing also resets HideNeutral and IsNeutralError, so a highlight shows in the plain
        // neutral colour whatever the build tool left behind.
        OutlineRenderPass?.ClearTargets();
        if (building != null)
        {
            OutlineRenderPass?.AddTargetsNeutral(building.RendererComponents);
        }
    }

    public void ClearHighlight() => OutlineRenderPass?.ClearTargets();

    /// <summary>
    /// Binds to the static method of the type, not to the property of the same name, so it works
    /// while the property is null.
    /// </summary>
    public void AddScoreRenderer(Renderer renderer) => OutlineRenderPass.AddScoreRenderer(renderer);

    private static OutlineRenderPass? Pass => RootManager.FindManager<OutlineManager>()?.OutlineRenderPass;

    /// <summary>
    /// Compares by reference and by position: [A, B] against [B, A] counts as a change. The count
    /// check comes first, which keeps the index valid for both lists.
    /// </summary>
    private static bool DiffTargetList(List<Building> current, List<Building> previous)
    {
        if (current.Count != previous.Count)
        {
            return true;
        }

        for (int i = 0; i < current.Count; i++)
        {
            if (!ReferenceEquals(current[i], previous[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static void AddBuildings(OutlineRenderPass pass, List<Building> buildings, bool positive)
    {
        foreach (Building building in buildings)
        {
            if (positive)
            {
                pass.AddTargetsPositive(building.RendererComponents);
            }
            else
            {
                pass.AddTargetsNegative(building.RendererComponents);
            }
        }
    }

    /// <summary>
    /// Sorts building types by the held type's score matrix, then outlines each placed building of
    /// those types. With scores 3, 0 and -2, the first type becomes positive, the last negative,
    /// and the zero one gets no outline unless AllScoring is set.
    /// </summary>
    private static void AddAllByScore(OutlineRenderPass pass, BuildingToolState state)
    {
        BuildingSetting? held = state.Tool?.TargetSettings;
        if (held == null)
        {
            return;
        }

        using PooledHashset<BuildingSetting> positive = PooledHashset<BuildingSetting>.Get();
        using PooledHashset<BuildingSetting> negative = PooledHashset<BuildingSetting>.Get();
        foreach (ScoreMatrixEntry entry in held.ScoreMatrix)
        {
            if (entry.Building == null)
            {
                continue;
            }

            if (entry.Score >= 1)
            {
                positive.Add(entry.Building);
            }
            else if (entry.Score < 0)
            {
                negative.Add(entry.Building);
            }
        }

        if (held.OutlineAddSelfToPositive)
        {
            positive.Add(held);
        }

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        // Runs after the matrix has been read, because it needs the finished negative set: each
        // active type outside that set becomes positive, including those scored 0 or absent from
        // the matrix.
        if (state.AllScoring)
        {
            foreach (BuildingSetting type in registry.ActiveBuildingTypes)
            {
                if (!negative.Contains(type))
                {
                    positive.Add(type);
                }
            }
        }

        AddTargetsFromType(registry, positive);
        // The pass must take its copy here, before the next call empties the shared list for the
        // negative types.
        pass.AddTargetsPositive(_targetsFromTypeCache);
        AddTargetsFromType(registry, negative);
        pass.AddTargetsNegative(_targetsFromTypeCache);
    }

    private static void AddTargetsFromType(BuildingManager registry, HashSet<BuildingSetting> types)
    {
        _targetsFromTypeCache.Count = 0;
        foreach (BuildingSetting type in types)
        {
            using PooledList<Building> buildings = registry.GetAllBuildingsOfType(type);
            foreach (Building building in buildings)
            {
                for (int i = 0; i < building.RendererComponents.Count; i++)
                {
                    _targetsFromTypeCache.Add(building.RendererComponents[i]);
                }
            }
        }
    }

    private void OnBeginCameraRendering(CameraFrame frame)
    {
        // Game and scene-view cameras share this one pass instance, which adapts its textures to
        // each in OnCameraSetup.
        if (OutlineRenderPass != null && (frame.CameraType == CameraType.Game || frame.CameraType == CameraType.SceneView))
        {
            frame.EnqueuePass(OutlineRenderPass);
        }
    }
}
