using System.Globalization;
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.SaveLoad;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Lighting;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Ovra.UI.PackWindows;
using Ovra.UI.Tutorial;

namespace Ovra.TestHost;

/// <summary>
/// Input played into the window's devices, for runs without a player. Key taps at a fixed frame run on their own;
/// the other steps run one at a time in the order given, each at its frame or, when it waits for something (an element
/// to click, the preview to grab, the game to start), as soon as that is there. Once a step has placed the pointer it
/// stays there, so the mouse's movement is only what the script does. Everything goes through the real input path:
/// a click lands only where the element can be clicked. What a step did is written to the log for the tests to read,
/// and so are the buildings placed.
/// </summary>
public sealed class ScriptedInput : IDeviceBackend
{
    // The pointer rests this long before a press, so that its move is not read as part of the press.
    private const int REST_FRAMES = 3;

    // A reported target keeps its place this long first, a fifth of a second at the slowest frame pacing.
    private const int REPORT_REST_FRAMES = 6;
    private const int DRAG_FRAMES = 20;

    // After a drag the camera's smoothing gets this long to follow before its turn is reported.
    private const int SETTLE_FRAMES = 40;
    private const int BUTTON_COUNT = 5;
    private const int GROUND_ATTEMPTS = 3;

    private const int STAND_RINGS = 20;
    private const float STAND_RING_STEP = 2f;
    private const float STAND_HALF_SIZE = 1.2f;
    private const float STAND_RAY_HEIGHT = 200f;
    private const float STAND_LEVEL = 0.95f;
    private const float STAND_ABOVE_WATER = 0.3f;
    private const float STAND_STEP = 0.2f;

    // The ground and what stands on it; small scenery hides under a new building, so it does not count.
    private const int STAND_MASK = IslandLayers.ALL_SURFACES | IslandLayers.BUILDING_MASK;

    // Half a house's height above its foot, where a pick ray meets its walls.
    private const float PLACED_AIM_HEIGHT = 1f;

    // The island a scripted island step raises: the run's first level with this seed, the same in every run.
    private const int ISLAND_SEED = 1;

    private readonly IDeviceBackend _inner;
    private readonly List<ScriptedStep> _keys;
    private readonly Queue<ScriptedStep> _ordered;
    private readonly bool[] _controlled = new bool[BUTTON_COUNT];
    private readonly bool[] _down = new bool[BUTTON_COUNT];
    private readonly bool[] _tap = new bool[BUTTON_COUNT];
    private IEnumerator<bool>? _running;
    private ScriptedStep _runningStep;
    private int _frame;
    private int _previousEnd;
    private Vector2? _pointer;
    private Action? _requestCapture;
    private Func<string, bool>? _saveCapture;
    private BuildingTool? _watchedTool;
    private string _groundLine = string.Empty;
    private Vector3? _placedPoint;
    private readonly bool _quitWhenDone;
    private readonly List<Vector3> _reportedGround = new();
    private readonly List<(Vector2 Screen, Vector3 World)> _groundSpots = new();

    private readonly Action<ITool> _onToolActivated;
    private readonly Action<ITool> _onToolDeactivated;
    private bool _wasInitialized;

    // Boon cards played to their end in this process, whatever kind; the "boons_used" count leaves out a tool card's last copy.
    private int _cardsFinished;

    public ScriptedInput(IDeviceBackend inner, IEnumerable<ScriptedStep> steps, bool quitWhenDone = false)
    {
        _inner = inner;
        _quitWhenDone = quitWhenDone;
        var all = steps.ToList();
        _keys = all.Where(static s => !s.IsOrdered).ToList();
        _ordered = new Queue<ScriptedStep>(all.Where(static s => s.IsOrdered));
        _onToolActivated = OnToolActivated;
        _onToolDeactivated = OnToolDeactivated;
        WatchTools();
        BurnCardManager.OnCardFinished += _ => _cardsFinished++;
    }

    /// <summary>How a capture step asks the window for the next frame and saves it once drawn.</summary>
    public void UseCapture(Action requestCapture, Func<string, bool> saveCapture)
    {
        _requestCapture = requestCapture;
        _saveCapture = saveCapture;
    }

    public void Poll()
    {
        _inner.Poll();
        _frame++;

        // A new game's tool manager starts with no listeners, so each game start is watched again.
        bool initialized = RootManager.HasInstance && RootManager.IsInitialized;
        if (initialized && !_wasInitialized)
        {
            WatchTools();
        }

        _wasInitialized = initialized;
        foreach (var step in _keys)
        {
            if (step.Frame == _frame)
            {
                PressKeys(step);
            }
        }

        AdvanceOrdered();
        ApplyPointer();
    }

    private void WatchTools()
    {
        ToolManager.OnToolActivated -= _onToolActivated;
        ToolManager.OnToolDeactivated -= _onToolDeactivated;
        ToolManager.OnToolActivated += _onToolActivated;
        ToolManager.OnToolDeactivated += _onToolDeactivated;
    }

    /// <summary>Logs the ordered steps that never ran to their end.</summary>
    public void ReportUnplayed()
    {
        if (_running != null)
        {
            Log.Error($"Scripted {Describe(_runningStep)}: it had not finished by frame {_frame}.");
        }

        foreach (var step in _ordered)
        {
            Log.Error($"Scripted {Describe(step)}: it never ran.");
        }
    }

    private void AdvanceOrdered()
    {
        if (_running == null && _ordered.TryPeek(out var next))
        {
            var due = next.AfterPrevious ? _previousEnd + next.Frame : next.Frame;
            if (due <= _frame)
            {
                _runningStep = _ordered.Dequeue();
                _running = Play(_runningStep).GetEnumerator();
            }
        }

        if (_running != null && !_running.MoveNext())
        {
            _running.Dispose();
            _running = null;
            _previousEnd = _frame;
            if (_quitWhenDone && _ordered.Count == 0)
            {
                Log.Message($"Scripted run: every step played by frame {_frame}.");
                Application.Quit();
            }
        }
    }

    private void ApplyPointer()
    {
        var mouse = Mouse.Current;
        if (_pointer is { } pointer)
        {
            mouse.SetPosition(pointer);
        }

        for (var b = 0; b < BUTTON_COUNT; b++)
        {
            if (_tap[b])
            {
                mouse.TapButton((MouseButton)b);
                _tap[b] = false;
            }
            else if (_controlled[b])
            {
                mouse.SetButton((MouseButton)b, _down[b]);
            }
        }
    }

    /// <summary>One step, one frame per item.</summary>
    private IEnumerable<bool> Play(ScriptedStep step) => step.Kind switch
    {
        ScriptedStepKind.Key => PlayKey(step),
        ScriptedStepKind.Click => PlayClick(step),
        ScriptedStepKind.WaitPlaying => PlayWaitPlaying(),
        ScriptedStepKind.Drag => PlayDrag(step),
        ScriptedStepKind.Tap => PlayTap(step),
        ScriptedStepKind.Capture => PlayCapture(step),
        ScriptedStepKind.GameOver => PlayGameOver(step),
        ScriptedStepKind.Hold => PlayHold(step),
        ScriptedStepKind.AddScore => PlayAddScore(step),
        ScriptedStepKind.Score => PlayScore(step),
        ScriptedStepKind.BoonCard => PlayBoonCard(step),
        ScriptedStepKind.Building => PlayBuilding(step),
        ScriptedStepKind.Type => PlayType(step),
        ScriptedStepKind.Measure => PlayMeasure(step),
        ScriptedStepKind.Island => PlayIsland(step),
        ScriptedStepKind.Stand => PlayStand(step),
        ScriptedStepKind.Report => PlayReport(step.Target!),
        ScriptedStepKind.Await => PlayAwait(step),
        ScriptedStepKind.Serve => PlayServe(step),
        _ => throw new ArgumentOutOfRangeException(nameof(step)),
    };

    private IEnumerable<bool> PlayKey(ScriptedStep step)
    {
        PressKeys(step);
        Log.Message(step.Modifier == Key.None ? $"Scripted key {step.Key} at frame {_frame}." : $"Scripted key {step.Modifier}+{step.Key} at frame {_frame}.");
        yield break;
    }

    private IEnumerable<bool> PlayType(ScriptedStep step)
    {
        Log.Message($"Scripted typing at frame {_frame}.");
        foreach (var c in step.Target!)
        {
            if (c == '\n')
            {
                Keyboard.Current.SetKey(Key.Enter, true);
            }
            else
            {
                Keyboard.Current.AddTypedCharacter(c);
            }

            yield return true;
        }
    }

    private static void PressKeys(ScriptedStep step)
    {
        if (step.Modifier != Key.None)
        {
            Keyboard.Current.SetKey(step.Modifier, true);
        }

        Keyboard.Current.SetKey(step.Key, true);
    }

    // The button goes down where the element is and up one frame later at the same place.
    private IEnumerable<bool> PlayClick(ScriptedStep step)
    {
        RectTransform? rect;
        while ((rect = FindShown(step.Target!)) == null)
        {
            yield return true;
        }

        // The pointer arrives and rests before the press, as a player's does, so its jump is not read as a drag of the camera.
        _pointer = rect.ScreenBounds.Center;
        for (var i = 0; i < REST_FRAMES; i++)
        {
            yield return true;
        }

        _pointer = (FindShown(step.Target!) ?? rect).ScreenBounds.Center;
        Hold(MouseButton.Left, true);
        Log.Message($"Scripted click at frame {_frame} on '{step.Target}'.");
        yield return true;
        Hold(MouseButton.Left, false);
    }

    private IEnumerable<bool> PlayWaitPlaying()
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        Log.Message($"Scripted wait: the game is playing at frame {_frame}.");
    }

    // A preview carried to the ground may still come to rest where it may not stand (it slides off a spot whose
    // neighbourhood changed); the drag then tries the next spot from where the preview stands.
    private IEnumerable<bool> PlayDrag(ScriptedStep step)
    {
        if (!step.ToGround)
        {
            foreach (var frame in DragOnce(step, null))
            {
                yield return frame;
            }

            yield break;
        }

        var tried = new List<Vector3>();
        for (var attempt = 0; attempt < GROUND_ATTEMPTS; attempt++)
        {
            foreach (var frame in DragOnce(step, tried))
            {
                yield return frame;
            }

            if (tried.Count == attempt)
            {
                yield break;
            }

            // The spot is reported once the preview rests there, so the log names where the building stands.
            if (_watchedTool is not { State.IsValid: false } || attempt == GROUND_ATTEMPTS - 1)
            {
                Log.Message(_groundLine);
                yield break;
            }

            Log.Message($"Scripted drag to the {ScriptedStep.GROUND}: the preview came to rest where it may not stand at frame {_frame}; the next spot is tried.");
        }
    }

    private IEnumerable<bool> DragOnce(ScriptedStep step, List<Vector3>? tried)
    {
        Vector2 start;
        while (!TryResolve(step, out start))
        {
            yield return true;
        }

        // The held building follows the mouse, so the pointer carries it with no button down; a pressed drag would pan the view.
        var carry = step.Target == ScriptedStep.PREVIEW && PreviewFollowsMouse();
        if (carry && _pointer is { } pointer)
        {
            start = pointer;
        }

        var end = step.ToIsOffset ? start + ToPixels(step.To) : ToPixels(step.To);
        if (tried != null && !TryFindGround(tried, out end))
        {
            yield break;
        }

        _pointer = start;
        for (var i = 0; i < REST_FRAMES; i++)
        {
            yield return true;
        }

        // The yaw is followed frame by frame, so a turn of any size adds up without wrapping.
        var lastYaw = CameraYaw();
        var turned = 0f;
        var startFrame = _frame;
        Hold(step.Button, !carry);
        for (var i = 1; i <= DRAG_FRAMES + REST_FRAMES; i++)
        {
            yield return true;
            _pointer = Vector2.Lerp(start, end, Math.Min(1f, (float)i / DRAG_FRAMES));
            Follow(ref lastYaw, ref turned);
        }

        Hold(step.Button, false);
        var endFrame = _frame;
        for (var i = 0; i < SETTLE_FRAMES; i++)
        {
            yield return true;
            Follow(ref lastYaw, ref turned);
        }

        Log.Message(string.Create(CultureInfo.InvariantCulture,
            $"Scripted drag with the {step.Button} button from ({start.X:0}, {start.Y:0}) to ({end.X:0}, {end.Y:0}), frames {startFrame} to {endFrame}; the camera turned by {turned:0.0} degrees."));
    }

    private IEnumerable<bool> PlayTap(ScriptedStep step)
    {
        Vector2 at;
        while (!TryResolve(step, out at))
        {
            yield return true;
        }

        // A preview that follows the mouse is under the pointer already: the click lands where the pointer rests.
        var onFollowingPreview = step.Target == ScriptedStep.PREVIEW && PreviewFollowsMouse() && _pointer != null;
        _pointer = onFollowingPreview ? _pointer : at;
        at = _pointer!.Value;
        for (var i = 0; i < REST_FRAMES; i++)
        {
            yield return true;
        }

        // Resolved again after the rest: the preview may still have been gliding.
        if (!onFollowingPreview && TryResolve(step, out var settled))
        {
            _pointer = at = settled;
        }

        _tap[(int)step.Button] = true;
        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Scripted tap with the {step.Button} button at ({at.X:0}, {at.Y:0}) at frame {_frame}."));
        for (var i = 0; i < REST_FRAMES; i++)
        {
            yield return true;
        }
    }

    // The device backend writes the real keyboard every frame, so the key is set again in each frame it is held.
    private IEnumerable<bool> PlayHold(ScriptedStep step)
    {
        var start = CameraPosition();
        var startFrame = _frame;
        for (var i = 0; i < step.HoldFrames; i++)
        {
            Keyboard.Current.SetKey(step.Key, true);
            yield return true;
        }

        // The camera's smoothing gets time to follow before the distance is reported.
        for (var i = 0; i < SETTLE_FRAMES; i++)
        {
            yield return true;
        }

        var moved = Vector3.Distance(start, CameraPosition());
        Log.Message(string.Create(CultureInfo.InvariantCulture,
            $"Scripted hold of {step.Key} for {step.HoldFrames} frames from frame {startFrame}; the camera moved by {moved:0.00} units."));
    }

    private IEnumerable<bool> PlayGameOver(ScriptedStep step)
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        RootManager.GetManager<ScoreManager>().ApplyScore(step.Score, false);
        ScoreManager.SetGameOver(true);
        var start = _frame;
        GameOverWindow? window;
        while ((window = FindComponent<GameOverWindow>()) is not { Showing: true, Finished: true })
        {
            yield return true;
        }

        Log.Message($"Scripted game over with {step.Score} points at frame {start}: by frame {_frame} the window shows '{window._scoreHeaderText?.Text}' and '{window.ShownScore}'.");
    }

    private IEnumerable<bool> PlayScore(ScriptedStep step)
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        RootManager.GetManager<ScoreManager>().ApplyScore(step.Score, false);
        Log.Message($"Scripted score of {step.Score} points at frame {_frame}.");
    }

    private IEnumerable<bool> PlayAddScore(ScriptedStep step)
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        scores.ApplyScore(step.Score, true);
        Log.Message($"Scripted score of {step.Score} points at frame {_frame}: the island holds {scores.CurrentIslandScore} of {scores.TargetScoreForNextIsland}; travel open: {scores.CanTravelToNextIsland}.");
    }

    private IEnumerable<bool> PlayBoonCard(ScriptedStep step)
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        BurnCard? card = null;
        foreach (BurnCardPack pack in RootManager.GetManager<BurnCardManager>().Settings.BurnCardPacks)
        {
            card ??= Array.Find(pack.BurnCards, c => c != null && ((DataAsset)c).Name == step.Target);
        }

        if (card == null || BurnCardManager.Toolbar is not { } toolbar)
        {
            Log.Error($"Scripted boon card '{step.Target}': no offered pack holds a card of that name, or there is no main toolbar.");
            yield break;
        }

        toolbar.AddBurnCards([card], false, false, true, false);
        Log.Message($"Scripted boon card {step.Target} at frame {_frame}.");
    }

    private IEnumerable<bool> PlayBuilding(ScriptedStep step)
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        BuildingSetting? type = null;
        foreach (BuildingSetting candidate in RootManager.GetManager<GuidManager>().GetScriptableObjects<BuildingSetting>())
        {
            type ??= candidate.AssetName == step.Target ? candidate : null;
        }

        if (type == null || BurnCardManager.Toolbar is not { } toolbar)
        {
            Log.Error($"Scripted building '{step.Target}': no building type of that name, or there is no main toolbar.");
            yield break;
        }

        toolbar.AddBuildings([type], false, false);
        Log.Message($"Scripted building {step.Target} at frame {_frame}.");
    }

    // The heights are read through the game's own camera at the look point, where the island view starts.
    private IEnumerable<bool> PlayMeasure(ScriptedStep step)
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        for (var i = 0; i < SETTLE_FRAMES; i++)
        {
            yield return true;
        }

        var cameras = RootManager.GetManager<CameraManager>();
        var camera = cameras.Camera;
        var foot = cameras.LookPosition;
        var types = RootManager.GetManager<GuidManager>().GetScriptableObjects<BuildingSetting>().ToList();
        foreach (var name in step.Target!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var type = types.Find(t => ((DataAsset)t).Name == name);
            if (type is not { ArtPrefabs.Length: > 0 })
            {
                Log.Error($"Scripted measure of '{name}': no building type of that name with art.");
                continue;
            }

            var height = ArtHeight(type.ArtPrefabs[0]);
            var bottom = camera.WorldToScreenPoint(foot);
            var top = camera.WorldToScreenPoint(foot + new Vector3(0f, height, 0f));
            Log.Message(string.Create(CultureInfo.InvariantCulture,
                $"Scripted measure: {name} stands {top.Y - bottom.Y:0.0} px tall ({height:0.00} units) at the look point, {cameras.Camera.FieldOfView:0} degrees wide, in a {Screen.Width}x{Screen.Height} window, at frame {_frame}."));
        }
    }

    // One island (the collection's first level with a fixed seed) in every run, so only its biome's art and light
    // change between steps and runs; the start island is drawn from the clock. The day stands still at the time asked.
    private IEnumerable<bool> PlayIsland(ScriptedStep step)
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        if (!Enum.TryParse<BiomeType>(step.Target, out var biome) || biome == BiomeType.None)
        {
            Log.Error($"Scripted island: '{step.Target}' is not a biome.");
            yield break;
        }

        PlayerPreferences.SetInt(DayNightCycle.DAYNIGHT_CYCLE_KEY, 0);
        PlayerPreferences.SetFloat(DayNightCycle.TIME_OF_DAY_KEY, step.TimeOfDay);

        // The island is raised again where it stands: the trees and flowers the last raise scattered are buildings,
        // and go first so they do not pile up; the buildings placed on it stay.
        var buildings = RootManager.GetManager<BuildingManager>();
        for (int i = buildings.Buildings.Count - 1; i >= 0; i--)
        {
            var building = buildings.Buildings[i];
            if (building.Setting.IsEnviromental)
            {
                building.DestroyArt();
                buildings.Remove(building);
            }
        }

        var levels = RootManager.GetManager<LevelGenerationManager>();
        if (levels.LevelCollection is { TargetLevels.Count: > 0 } collection)
        {
            levels.NextIsland(collection.TargetLevels[0]);
        }

        levels.SetSeed(ISLAND_SEED);
        var generating = levels.GenerateLevel((int)biome, 0f, 0f, 0f);
        while (!generating.IsCompleted)
        {
            yield return true;
        }

        if (generating.Exception is { } failed)
        {
            Log.Error($"Scripted island in {biome}: the island failed to generate: {failed.GetBaseException().Message}");
            yield break;
        }

        var cycle = RootManager.GetManager<LightingManager>().DayNightCycle;
        while (cycle.InTransition)
        {
            yield return true;
        }

        // The view the last island left (the start island's, drawn from the clock) and the sun's slow turn since the
        // game started would frame and light this one differently from run to run: every raise is seen from its own
        // start view, with the sun at the turn asked from where its turn begins.
        RootManager.GetManager<CameraManager>().SetIslandStartPosition();
        cycle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step.SunTurn * MathF.PI / 180f);

        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Scripted island in {biome} at time of day {step.TimeOfDay:0.###}, the sun turned {step.SunTurn:0.#} degrees, at frame {_frame}."));
    }

    // Ring by ring out from the look point, the first spot well inside the view where level grass or sand, with no tree,
    // rock or building on it, lies under the whole footprint.
    private IEnumerable<bool> PlayStand(ScriptedStep step)
    {
        while (!IsPlaying())
        {
            yield return true;
        }

        var type = RootManager.GetManager<GuidManager>().GetScriptableObjects<BuildingSetting>().FirstOrDefault(t => ((DataAsset)t).Name == step.Target);
        if (type == null)
        {
            Log.Error($"Scripted stand: no building type is named '{step.Target}'.");
            yield break;
        }

        var cameras = RootManager.GetManager<CameraManager>();
        Physics.SyncTransforms();
        if (!TryFindLevelLand(cameras, out var spot))
        {
            Log.Error($"Scripted stand of a {step.Target}: no level land near the look point at frame {_frame}.");
            yield break;
        }

        var building = RootManager.GetManager<BuildingManager>().Create(type, 0, 0, default, true, -1, spot, Vector3.One, Vector3.Zero);
        for (var i = 0; i < SETTLE_FRAMES; i++)
        {
            yield return true;
        }

        var renderers = new List<MeshRenderer>();
        building.ArtInstance.GetComponentsInChildren(renderers);
        var camera = cameras.Camera;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in renderers)
        {
            var bounds = renderer.WorldBounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var world = new Vector3((corner & 1) == 0 ? bounds.Min.X : bounds.Max.X, (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                var screen = camera.WorldToScreenPoint(world);
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            }
        }

        Log.Message(string.Create(CultureInfo.InvariantCulture,
            $"Scripted stand: {step.Target} stands at ({spot.X:0.00}, {spot.Y:0.00}, {spot.Z:0.00}), on screen from ({min.X:0}, {min.Y:0}) to ({max.X:0}, {max.Y:0}) at frame {_frame}."));
    }

    private static bool TryFindLevelLand(CameraManager cameras, out Vector3 spot)
    {
        var look = cameras.LookPosition;
        for (var ring = 0; ring <= STAND_RINGS; ring++)
        {
            var steps = Math.Max(1, ring * 8);
            for (var i = 0; i < steps; i++)
            {
                var angle = i * MathF.Tau / steps;
                var centre = new Vector3(look.X + (ring * STAND_RING_STEP * MathF.Cos(angle)), 0f, look.Z + (ring * STAND_RING_STEP * MathF.Sin(angle)));
                if (IsLevelLand(centre, out spot) && IsInMiddleOfView(cameras.Camera, spot))
                {
                    return true;
                }
            }
        }

        spot = default;
        return false;
    }

    private static bool IsLevelLand(Vector3 centre, out Vector3 spot)
    {
        spot = default;
        for (var corner = 0; corner < 5; corner++)
        {
            var offset = corner == 4 ? Vector3.Zero : new Vector3((corner & 1) == 0 ? -STAND_HALF_SIZE : STAND_HALF_SIZE, 0f, (corner & 2) == 0 ? -STAND_HALF_SIZE : STAND_HALF_SIZE);
            var above = centre + offset + new Vector3(0f, STAND_RAY_HEIGHT, 0f);
            if (!Physics.Raycast(above, -Vector3.UnitY, out var hit, STAND_RAY_HEIGHT * 2f, STAND_MASK)
                || hit.SceneObject is not { Layer: IslandLayers.GRASS_LAYER or IslandLayers.SAND_LAYER }
                || hit.Normal.Y < STAND_LEVEL
                || hit.Point.Y < STAND_ABOVE_WATER
                || (corner > 0 && MathF.Abs(hit.Point.Y - spot.Y) > STAND_STEP))
            {
                return false;
            }

            if (corner == 0)
            {
                spot = hit.Point;
            }
        }

        spot = new Vector3(centre.X, spot.Y, centre.Z);
        return true;
    }

    private static bool IsInMiddleOfView(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return s.Z > 0f && s.X > 0.2f * Screen.Width && s.X < 0.8f * Screen.Width && s.Y > 0.2f * Screen.Height && s.Y < 0.8f * Screen.Height;
    }

    /// <summary>The height of the type's default look above its foot; a facade is not what the first placement shows.</summary>
    private static float ArtHeight(SceneObject art)
    {
        var look = art.GetComponent<ArtVariant>() is { Variants.Count: > 0 } variant ? variant.Variants[0] : art;
        var renderers = new List<MeshRenderer>();
        look.GetComponentsInChildren(renderers, includeInactive: true);
        var top = 0f;
        foreach (var renderer in renderers)
        {
            top = MathF.Max(top, art.Transform.InverseTransformPoint(renderer.WorldBounds.Max).Y);
        }

        return top;
    }

    // For a test that moves the display's own pointer: where to point, from the window's top-left as the display counts,
    // once the target takes clicks and has kept its place and size for a while (a toolbar slides in, a button grows as
    // its icon lands, a preview glides).
    private IEnumerable<bool> PlayReport(string target)
    {
        Rect at = default;
        var still = 0;
        while (still < REPORT_REST_FRAMES)
        {
            yield return true;
            if (!TryLocate(target, out var now))
            {
                still = 0;
                continue;
            }

            still = Vector2.Distance(now.Center, at.Center) < 1f && Vector2.Distance(now.Size, at.Size) < 1f ? still + 1 : 0;
            at = now;
        }

        var point = at.Center;
        if (target == ScriptedStep.GROUND_SPOTS)
        {
            ReportGroundSpots();
            yield break;
        }

        if (target == ScriptedStep.PREVIEW_SCORE)
        {
            ReportPreviewScore();
            yield break;
        }

        if (target == ScriptedStep.GROUND && !TryReportGround(out point))
        {
            Log.Error($"Scripted report of the {ScriptedStep.GROUND} at frame {_frame}: no spot in view takes the held building.");
            yield break;
        }

        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Scripted report: '{target}' at ({point.X:0}, {Screen.Height - point.Y:0}) in the window at frame {_frame}."));
    }

    // A test playing with the display's own pointer asks one question a file, numbered from 1 in the folder: a target to
    // report, the game's state, or the end of the questions. Each answer is a log line.
    private IEnumerable<bool> PlayServe(ScriptedStep step)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(step.Target!, n.ToString(CultureInfo.InvariantCulture) + ScriptedStep.QUESTION_EXTENSION);
            while (!File.Exists(path))
            {
                yield return true;
            }

            var question = File.ReadAllText(path).Trim();
            if (question == ScriptedStep.DONE)
            {
                Log.Message($"Scripted serve: done after {n - 1} questions at frame {_frame}.");
                yield break;
            }

            if (question == ScriptedStep.STATE)
            {
                ReportState();
                continue;
            }

            if (question == ScriptedStep.MEMORY)
            {
                ReportMemory();
                continue;
            }

            foreach (var frame in PlayReport(question))
            {
                yield return frame;
            }
        }
    }

    private void ReportMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var resident = self.WorkingSet64 / (1024.0 * 1024.0);
        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Scripted memory: managed heap {heap:F1} MB after a full collection, resident {resident:F1} MB at frame {_frame}."));

        // What the collector holds committed beyond the live objects: the heap's share of the resident memory.
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var large = info.GenerationInfo[3];
        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Scripted memory heap: committed {info.TotalCommittedBytes / (1024.0 * 1024.0):F1} MB, fragmented {info.FragmentedBytes / (1024.0 * 1024.0):F1} MB, large objects {large.SizeAfterBytes / (1024.0 * 1024.0):F1} MB of which fragmented {large.FragmentationAfterBytes / (1024.0 * 1024.0):F1} MB."));
    }

    private void ReportState()
    {
        if (!RootManager.HasInstance || !RootManager.IsInitialized)
        {
            Log.Message($"Scripted state: starting at frame {_frame}.");
            return;
        }

        var tool = RootManager.GetManager<ToolManager>().GetActiveTool() is BuildingTool { TargetSettings: { } held } ? ((DataAsset)held).Name : "none";
        var scores = RootManager.GetManager<ScoreManager>();
        var placed = 0;
        foreach (var building in RootManager.GetManager<BuildingManager>().Buildings)
        {
            placed += building.PlayerPlaced ? 1 : 0;
        }

        var window = RootManager.GetManager<UIManager>().OpenSingletonWindow?.SceneObject.Name ?? "none";
        var tutorial = RootManager.GetManager<TutorialManager>().ActiveEntry is { } entry ? ((DataAsset)entry).Name : "none";
        var bar = RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore;
        var cards = 0;
        foreach (var button in bar?.BurnCardButtons ?? [])
        {
            cards += button.Amount;
        }

        var card = RootManager.GetManager<BurnCardManager>().ActiveCard is { } active ? $"{((DataAsset)active).Name} {active.Type}" : "none";
        Log.Message($"Scripted state: playing {IsPlaying()}, tool {tool}, score {scores.CurrentGlobalScore} of {scores.GetCurrentScoreIncludingBuffers()}, placed {placed}, "
            + $"bar {bar?.BuildingButtons.Count ?? 0} buildings {bar?.BuildingPackButton.NumPacks ?? 0} packs {bar?.BurnCardPackButton.NumPacks ?? 0} boon packs {cards} boon cards, "
            + $"{(bar is { IsInBuildingMode: false } ? "boon cards" : "buildings")} shown, card {card}, {_cardsFinished} finished, window {window}, menu {MainMenu.IsOpen}, tutorial {tutorial} at frame {_frame}.");
    }

    private bool TryLocate(string target, out Rect at)
    {
        at = default;
        if (target is ScriptedStep.GROUND or ScriptedStep.GROUND_SPOTS)
        {
            return RootManager.HasInstance && RootManager.IsInitialized && RootManager.GetManager<ToolManager>().GetActiveTool() is BuildingTool;
        }

        if (target == ScriptedStep.CARD_TARGET && RootManager.HasInstance && RootManager.IsInitialized
            && RootManager.GetManager<BurnCardManager>().ActiveCard is BloomingTrees trees)
        {
            var bloom = TryFindBloomingTree(trees, out var tree);
            at = new Rect(tree.X, tree.Y, 0f, 0f);
            return bloom;
        }

        if (target is ScriptedStep.PREVIEW or ScriptedStep.PREVIEW_SCORE or ScriptedStep.PLACED or ScriptedStep.CARD_TARGET)
        {
            var resolved = target switch
            {
                ScriptedStep.CARD_TARGET => ScriptedStep.PLACED,
                ScriptedStep.PREVIEW_SCORE => ScriptedStep.PREVIEW,
                _ => target,
            };
            var found = TryResolve(new ScriptedStep(ScriptedStepKind.Report, 0, Target: resolved), out var point);
            at = new Rect(point.X, point.Y, 0f, 0f);
            return found;
        }

        var shown = target switch
        {
            ScriptedStep.BOON_CARD => FirstBoonCard(),
            ScriptedStep.BOON_PACK_WITH_CARD => BoonPackWithCard(),
            _ => FindShown(target),
        };
        if (shown is not { } rect || rect.SceneObject.GetComponent<StationButton>() is { Interactable: false })
        {
            return false;
        }

        at = rect.ScreenBounds;
        return true;
    }

    // A standing tree in the middle of the view of a kind the card turns into its blooming form.
    private static bool TryFindBloomingTree(BloomingTrees card, out Vector2 at)
    {
        at = default;
        var kinds = new HashSet<AssetGuid>();
        foreach (var replacement in card.Replacements)
        {
            if (replacement.Default?.GetComponent<PrefabWithGuid>() is { } id)
            {
                kinds.Add(id.Guid);
            }
        }

        var camera = RootManager.GetManager<CameraManager>().Camera;
        foreach (var building in RootManager.GetManager<BuildingManager>().Buildings)
        {
            if (building.IsHidden || !building.ArtInstance.TryGetComponent(out PrefabWithGuid kind) || !kinds.Contains(kind.Guid)
                || !IsInMiddleOfView(camera, building.Transform.Position))
            {
                continue;
            }

            var screen = camera.WorldToScreenPoint(building.Transform.Position);
            at = new Vector2(screen.X, screen.Y);
            return true;
        }

        return false;
    }

    // A card's button is named after its card, which the pack the player took decides.
    private static RectTransform? FirstBoonCard()
    {
        if (!RootManager.HasInstance || !RootManager.IsInitialized || RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore is not { } bar)
        {
            return null;
        }

        foreach (var button in bar.BurnCardButtons)
        {
            if (button.Amount > 0 && button.SceneObject.ActiveInHierarchy && button.SceneObject.GetComponent<RectTransform>() is { IsShown: true } rect)
            {
                return rect;
            }
        }

        return null;
    }

    // As a player who wants a card to play reads the packs offered: one that puts a card on the bar.
    private static RectTransform? BoonPackWithCard()
    {
        if (!RootManager.HasInstance || !RootManager.IsInitialized
            || RootManager.GetManager<UIManager>().OpenSingletonWindow is not SelectBurnCardPackWindow { ShownPacks: { } packs } window)
        {
            return null;
        }

        RectTransform? first = null;
        for (var i = 0; i < packs.Count && i < window.PackButtons.Length; i++)
        {
            if (window.PackButtons[i].Button is not { Interactable: true } button || button.SceneObject.GetComponent<RectTransform>() is not { IsShown: true } rect)
            {
                continue;
            }

            first ??= rect;
            // The pack's first card decides: buildings for the bar and rerolls are granted at once, anything else is held.
            if (packs[i].FirstCard is { Type: not BurnCardType.AddBuilding } and not Reroll)
            {
                return rect;
            }
        }

        return first;
    }

    // A fresh spot each time, clear of those reported before.
    private bool TryReportGround(out Vector2 at)
    {
        at = default;
        if (RootManager.GetManager<ToolManager>().GetActiveTool() is not BuildingTool held || !LevelGround.TryFind(held, _reportedGround, out at, out var world))
        {
            return false;
        }

        _reportedGround.Add(world);
        return true;
    }

    // Spots a player might weigh for the held building, as window points from the top-left.
    private void ReportGroundSpots()
    {
        _groundSpots.Clear();
        if (RootManager.GetManager<ToolManager>().GetActiveTool() is BuildingTool held)
        {
            LevelGround.FindSpots(held, _groundSpots);
        }

        var line = new System.Text.StringBuilder($"Scripted {ScriptedStep.GROUND_SPOTS}:");
        foreach ((Vector2 screen, Vector3 _) in _groundSpots)
        {
            line.Append(CultureInfo.InvariantCulture, $" ({screen.X:0}, {Screen.Height - screen.Y:0})");
        }

        Log.Message(line.Append(CultureInfo.InvariantCulture, $" at frame {_frame}.").ToString());
    }

    // The total the preview shows over the held building where it rests, as the player reads it.
    private void ReportPreviewScore()
    {
        var valid = RootManager.GetManager<ToolManager>().GetActiveTool() is BuildingTool { State.IsValid: true };
        var total = RootManager.GetManager<ScorePreviewManager>().TotalScore;
        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Scripted {ScriptedStep.PREVIEW_SCORE}: {total}, valid {valid} at frame {_frame}."));
    }

    private IEnumerable<bool> PlayAwait(ScriptedStep step)
    {
        while (!File.Exists(step.Target))
        {
            yield return true;
        }

        Log.Message($"Scripted await: {step.Target} is there at frame {_frame}.");
    }

    private IEnumerable<bool> PlayCapture(ScriptedStep step)
    {
        if (_requestCapture == null || _saveCapture == null)
        {
            Log.Error($"Scripted capture to {step.Target}: this window cannot capture frames.");
            yield break;
        }

        _requestCapture();
        var requested = _frame;
        var placed = PlacedOnScreen();
        yield return true;
        if (_saveCapture(step.Target!))
        {
            Log.Message(placed is { } p
                ? string.Create(CultureInfo.InvariantCulture, $"Scripted capture of frame {requested} to {step.Target}; the placed point is on screen ({p.X:0}, {p.Y:0}).")
                : $"Scripted capture of frame {requested} to {step.Target}.");
        }
        else
        {
            Log.Error($"Could not write the captured frame to {step.Target}.");
        }
    }

    private void Hold(MouseButton button, bool down)
    {
        _controlled[(int)button] = true;
        _down[(int)button] = down;
    }

    private void Follow(ref float lastYaw, ref float turned)
    {
        var yaw = CameraYaw();
        turned += Mathf.DeltaAngle(lastYaw, yaw);
        lastYaw = yaw;
    }

    private static float CameraYaw() =>
        RootManager.HasInstance && RootManager.IsInitialized ? RootManager.GetManager<CameraManager>().CameraObject.Transform.EulerAngles.Y : 0f;

    private static Vector3 CameraPosition() =>
        RootManager.HasInstance && RootManager.IsInitialized ? RootManager.GetManager<CameraManager>().CameraObject.Transform.Position : Vector3.Zero;

    private static bool IsPlaying()
    {
        if (!RootManager.HasInstance || !RootManager.IsInitialized || MainMenu.IsOpen)
        {
            return false;
        }

        var camera = RootManager.GetManager<CameraManager>();
        return !camera.FullBlock && camera.CanReadInput;
    }

    private static Vector2 ToPixels(Vector2 fraction) => new(fraction.X * Screen.Width, fraction.Y * Screen.Height);

    private static bool PreviewFollowsMouse() =>
        RootManager.HasInstance && RootManager.IsInitialized
        && RootManager.GetManager<ToolManager>().GetActiveTool() is BuildingTool
        && RootManager.GetManager<InputManager>().PointerIsMouse;

    /// <summary>The step's start point in pixels; the preview is aimed at half its height, where a touch grabs it.</summary>
    private bool TryResolve(ScriptedStep step, out Vector2 point)
    {
        if (step.Target == ScriptedStep.HERE)
        {
            point = _pointer ?? ToPixels(new Vector2(0.5f, 0.5f));
            return true;
        }

        if (step.Target == ScriptedStep.PLACED)
        {
            point = PlacedOnScreen() ?? default;
            return _placedPoint != null;
        }

        point = ToPixels(step.From);
        if (step.Target != ScriptedStep.PREVIEW)
        {
            return true;
        }

        if (!RootManager.HasInstance || !RootManager.IsInitialized || RootManager.GetManager<ToolManager>().GetActiveTool() is not BuildingTool { State.Transform: { } preview } tool)
        {
            return false;
        }

        var centre = preview.Position + new Vector3(0f, tool.State.Bounds.Extents.Y, 0f);
        var screen = RootManager.GetManager<CameraManager>().Camera.WorldToScreenPoint(centre);
        point = new Vector2(screen.X, screen.Y);
        return screen.Z > 0f && point.X >= 0f && point.Y >= 0f && point.X < Screen.Width && point.Y < Screen.Height;
    }

    /// <summary>Where the held building may stand; logs why not when there is no such spot.</summary>
    private bool TryFindGround(List<Vector3> tried, out Vector2 point)
    {
        point = default;
        var held = RootManager.HasInstance && RootManager.IsInitialized ? RootManager.GetManager<ToolManager>().GetActiveTool() as BuildingTool : null;
        if (held == null || !LevelGround.TryFind(held, tried, out point, out var world))
        {
            Log.Error($"Scripted drag to the {ScriptedStep.GROUND} at frame {_frame}: {(held == null ? "no building is held" : "no spot near the island's start point in view takes the held building")}.");
            return false;
        }

        tried.Add(world);
        _groundLine = string.Create(CultureInfo.InvariantCulture,
            $"Scripted {ScriptedStep.GROUND} for {((DataAsset)held.TargetSettings!).Name} at ({world.X:0.00}, {world.Y:0.00}, {world.Z:0.00}), on screen ({point.X:0}, {point.Y:0}).");
        return true;
    }

    private void OnToolActivated(ITool tool)
    {
        if (tool is BuildingTool building)
        {
            _watchedTool = building;
            building.OnBuildingPlaced += OnBuildingPlaced;
        }
    }

    private void OnToolDeactivated(ITool tool)
    {
        if (tool is BuildingTool building && ReferenceEquals(building, _watchedTool))
        {
            building.OnBuildingPlaced -= OnBuildingPlaced;
            _watchedTool = null;
        }
    }

    /// <summary>Where the last placed building stands, aimed at half a house's height; the camera may have moved since.</summary>
    private Vector2? PlacedOnScreen()
    {
        if (_placedPoint is not { } world || !RootManager.HasInstance || !RootManager.IsInitialized)
        {
            return null;
        }

        var screen = RootManager.GetManager<CameraManager>().Camera.WorldToScreenPoint(world + new Vector3(0f, PLACED_AIM_HEIGHT, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    private void OnBuildingPlaced(Building building)
    {
        _placedPoint = building.Transform.Position;
        var position = building.Transform.Position;
        var screen = RootManager.GetManager<CameraManager>().Camera.WorldToScreenPoint(position);
        Log.Message(string.Create(CultureInfo.InvariantCulture,
            $"Scripted run: placed {((DataAsset)building.Setting).Name} at ({position.X:0.00}, {position.Y:0.00}, {position.Z:0.00}), on screen ({screen.X:0}, {screen.Y:0}) at frame {_frame}."));
    }

    private static string Describe(ScriptedStep step) => step.Kind switch
    {
        ScriptedStepKind.Click => $"click on '{step.Target}' (an element shown by that name)",
        ScriptedStepKind.WaitPlaying => "wait for the game to be played",
        ScriptedStepKind.Hold => $"hold of {step.Key} for {step.HoldFrames} frames",
        ScriptedStepKind.GameOver => $"game over with {step.Score} points (the window counting it up)",
        ScriptedStepKind.AddScore => $"{step.Score} points settled on the island",
        ScriptedStepKind.Score => $"score of {step.Score} points",
        ScriptedStepKind.BoonCard => $"boon card '{step.Target}'",
        ScriptedStepKind.Building => $"building '{step.Target}'",
        ScriptedStepKind.Measure => $"measure of {step.Target}",
        ScriptedStepKind.Island => $"island in {step.Target}",
        ScriptedStepKind.Stand => $"stand of a {step.Target}",
        ScriptedStepKind.Report => $"report of '{step.Target}'",
        ScriptedStepKind.Await => $"await of {step.Target}",
        ScriptedStepKind.Serve => $"questions in {step.Target}",
        ScriptedStepKind.Drag or ScriptedStepKind.Tap when step.Target != null => $"{step.Kind.ToString().ToLowerInvariant()} at the {step.Target}",
        _ => step.Kind.ToString().ToLowerInvariant(),
    };

    private static T? FindComponent<T>()
        where T : Component
    {
        foreach (var root in Scene.Active?.RootObjects ?? [])
        {
            if (root.GetComponentInChildren<T>(true) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The shown element of that name; "PARENT/NAME" names one inside a shown element (a widget's arrow).</summary>
    private static RectTransform? FindShown(string name)
    {
        var scene = Scene.Active;
        if (scene == null)
        {
            return null;
        }

        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0)
        {
            return FindShown(name[..slash]) is { } parent ? Find(parent.SceneObject.Transform, name[(slash + 1)..]) : null;
        }

        foreach (var root in scene.RootObjects)
        {
            if (Find(root.Transform, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static RectTransform? Find(Transform transform, string name)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name && obj.GetComponent<RectTransform>() is { IsShown: true } rect)
        {
            return rect;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (Find(transform.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
