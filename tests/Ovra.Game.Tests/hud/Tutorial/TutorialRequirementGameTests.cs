/*
 * Checks each kind of tutorial requirement against a running game, by testing it directly or by
 * letting RequirementProbe test it once a frame. One booted game is shared through the class
 * fixture, so every test first starts a new high score or sandbox game in it. Requirements that
 * only read state are tested straight away, while those that watch events need BeginTracking
 * before the event and ResetTracking after it. Changes to game state go through OnMainLoop,
 * followed by a few frames where the effect needs time.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.BuildingBar;
using Ovra.Sandbox;
using Ovra.UI.MainMenus;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Hud.Tutorial;

/// <summary>The requirement kinds reading and watching the booted game, with the tutorial itself switched off.</summary>
public sealed class TutorialRequirementGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Shared by all tests of this class and kept between them, so a test must leave nothing behind
    /// that starting a new game would not clear.
    /// </summary>
    private readonly TestGame.TestGame _game = fixture.Game;

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    /// <summary>
    /// Each kind with a setting is tried with values of opposite outcome where a fresh game allows
    /// it, so a requirement that gave the same answer to everything would be caught.
    /// </summary>
    [GameFact]
    public void The_state_kinds_read_a_fresh_high_score_game()
    {
        _game.StartNewHighScoreGame();
        (ScriptableRequirement Requirement, bool Expected)[] cases =
        [
            (new GameModeRequirement { GameMode = GameMode.Highscore }, true),
            (new GameModeRequirement { GameMode = GameMode.Sandbox }, false),
            (new ToolbarModeRequirement { Mode = ToolbarModeRequirement.ToolbarMode.Building }, true),
            (new ToolbarModeRequirement { Mode = ToolbarModeRequirement.ToolbarMode.BurnCard }, false),
            (new InputSourceRequirement { Input = InputSourceRequirement.InputRequirement.KeyboardMouse }, true),
            (new InputSourceRequirement { Input = InputSourceRequirement.InputRequirement.Gamepad }, false),
            (new IsAnySingletonWindowOpenRequirement { CheckState = IsAnySingletonWindowOpenRequirement.WindowStateRequirement.NoneOpen }, true),
            (new IsAnySingletonWindowOpenRequirement { CheckState = IsAnySingletonWindowOpenRequirement.WindowStateRequirement.AnyOpen }, false),
            (new UIWindowOpenRequirement { Window = UIWindowOpenRequirement.WindowType.SelectBuildingPack }, false),
            (new BuildingToolActiveRequirement { CheckIsOn = true }, false),
            (new BuildingToolActiveRequirement { CheckIsOn = false }, true),
            (new PrecisionModeRequirement { PrecisionModeCheck = PrecisionModeRequirement.PrecisionModeState.On }, false),
            (new PrecisionModeRequirement { PrecisionModeCheck = PrecisionModeRequirement.PrecisionModeState.Off }, true),
            (new HaveBuildingsToPlaceRequirement(), false),
            (new HaveBurnCardRequirement(), false),
            (new ArrivedAtSecondIslandRequirement(), false),
            (new UnlockedNextIslandRequirement(), false),
        ];
        foreach ((ScriptableRequirement requirement, bool expected) in cases)
        {
            // The type name is in the message because all cases run in one loop, and a bare
            // failure would not tell which kind was wrong.
            Assert.True(expected == requirement.IsFullfilled(), requirement.GetType().Name + " should be " + expected);
        }

        // Opening the pack changes what the toolbar and window kinds see.
        _game.Click("Building Pack Button");
        // The window kind must tell one pack window from the other, so the boon pack window is
        // checked to be closed while the building pack window is open.
        Assert.True(new UIWindowOpenRequirement { Window = UIWindowOpenRequirement.WindowType.SelectBuildingPack }.IsFullfilled());
        Assert.False(new UIWindowOpenRequirement { Window = UIWindowOpenRequirement.WindowType.SelectBurnCardPack }.IsFullfilled());
        Assert.True(new IsAnySingletonWindowOpenRequirement { CheckState = IsAnySingletonWindowOpenRequirement.WindowStateRequirement.AnyOpen }.IsFullfilled());
        _game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
        // False in the table above and true now, since picking a building set has put buildings on
        // the bar.
        Assert.True(new HaveBuildingsToPlaceRequirement().IsFullfilled());
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Every case has an action that comes close without being enough and one that tips it over.
    /// For the next pack, all but one of the needed points are scored first and the last point is
    /// the trigger. The cases share one game, so scores carry over and their amounts are worked out
    /// when the case runs.
    /// </summary>
    [GameFact]
    public void The_event_score_time_and_drag_kinds_hold_on_their_trigger_and_not_before()
    {
        _game.StartNewHighScoreGame();
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        BurnCard card = GameContent.Database.Find<BurnCard>("Duplicate")!;
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), GameContent.Database.Find<BuildingSetting>("Cottage")!);
        // Worked out once before the cases run, and used for the drag over open ground in the
        // building movement case.
        Vector2 ground = _game.ScreenOf(_game.FindGroundPoint());
        (ScriptableRequirement Requirement, Action NotYet, Action Trigger)[] cases =
        [
            (new TimeSinceGameStartedRequirement { SecNeededToPass = 1f }, () => _game.Run(50), () => _game.Run(15)),

            // A loss and its return leave the score where tracking found it.
            (new IncreaseScoreRequirement(), () => Score(scores, -1, 1), () => Score(scores, 1)),
            (new FirstScoreThresholdRequirement(), () => Score(scores, scores.ScoreNeededForNextPack - 1), () => Score(scores, 1)),
            (new UnlockedBurnCardRequirement(), () => Score(scores, scores.TargetScoreForNextBurnCardPack - scores.CurrentIslandScore - 1), () => Score(scores, 1)),

            // A card on the bar and the bar turned to it is no card played.
            (new BurnCardActivatedRequirement(), () =>
            {
                _game.OnMainLoop(() =>
                {
                    // Puts the card on the bar and turns the bar to it in the same main loop call,
                    // so the trigger only has to click the card.
                    Toolbar.AddBurnCards([card], false, false, false, false);
                    Toolbar.ToggleToolbarMode(false, false);
                });
                _game.Run(60);
            }, () => _game.Click(BurnCardButton.NAME_PREFIX + card.Name)),

            // Dragging the island without a tool, or holding a building still, moves no building.
            (new MoveBuildingRequirement { MovementInputTimeRequirement = 0.25f }, () =>
            {
                // The same 80 pixel drag as the trigger, but with no tool active. It moves the
                // view and must not count as moving a building.
                _game.TapAt(ground, new Vector2(80f, 0f));
                // Activated only after the free drag, so the waiting time that follows covers a
                // building that is held but not moved.
                _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
                _game.Run(60);
            }, () => _game.TapAt(_game.PreviewGrabPoint(tool), new Vector2(80f, 0f))),
        ];

        // A single probe serves all cases. It lives in the scene, so its Update tests the
        // requirement every frame, as happens for a step on screen.
        RequirementProbe probe = new SceneObject("Requirement Probe").AddComponent<RequirementProbe>();
        foreach ((ScriptableRequirement requirement, Action notYet, Action trigger) in cases)
        {
            string name = requirement.GetType().Name;
            // Watch resets the requirement of the previous case before it begins this one, so no
            // earlier case keeps listening while the next one runs.
            _game.OnMainLoop(() => probe.Watch(requirement));
            notYet();
            // Gives the probe frames in which to see a requirement that holds too early, since
            // Held changes only in its Update.
            _game.Run(2);
            Assert.False(probe.Held, name + " held before its trigger");
            trigger();
            _game.Host.RunUntil(() => probe.Held, 60, name + " held after its trigger");
        }

        _game.OnMainLoop(() =>
        {
            _game.Tools.DeactivateCurrentTool();
            // Destroying the probe also resets the last requirement, which no further Watch call
            // would do.
            SceneObject.Destroy(probe.SceneObject);
        });
        _game.Run(2);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The remaining count is separate from the authored amount: placements lower the first, and
    /// the second stays at 5. Otherwise a step tracked for a second time would start from what was
    /// left.
    /// </summary>
    [GameFact]
    public void Placing_buildings_counts_each_player_placement_once_from_the_authored_target_every_time_it_is_tracked()
    {
        _game.StartNewHighScoreGame();
        var place = new PlaceAmountOfBuildings { AmountOfBuildings = 5 };
        place.BeginTracking();
        Assert.Equal(5, place.Remaining);

        // Generated scenery raises the created event too, and is no placement.
        BuildingSetting tree = GameContent.Database.Find<BuildingSetting>("Tree")!;
        // Creates a tree through the building manager and not through a tool, so the created event
        // is raised without a player placing anything.
        _game.OnMainLoop(() => _game.Buildings.Create(tree, 0, 0, default, true, -1, _game.FindGroundPoint(), System.Numerics.Vector3.One, System.Numerics.Vector3.Zero));
        Assert.Equal(5, place.Remaining);

        Assert.True(_game.Place("Cottage", _game.FindGroundPoint()), "the house was placed");
        // One placement takes the count from 5 to 4, so a house that raises more than one event is
        // still counted once.
        Assert.Equal(4, place.Remaining);
        Assert.False(place.IsFullfilled());

        place.ResetTracking();
        Assert.Equal(5, place.AmountOfBuildings);
        // Placed between reset and begin, so it must not be counted; the count below starts at the
        // full 5 again.
        Assert.True(_game.Place("Cottage", _game.FindGroundPoint()), "a house placed while not tracked");
        place.BeginTracking();
        Assert.Equal(5, place.Remaining);
        place.ResetTracking();
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The toggle has to stay free until the bar shows the boon side, as it is the only way there,
    /// and is locked afterwards so the player cannot turn away from the pack button.
    /// </summary>
    [GameFact]
    public void Waiting_for_the_boon_pack_locks_the_mode_toggle_on_the_boon_side_and_forces_its_tooltip_and_a_reset_gives_both_back()
    {
        _game.StartNewHighScoreGame();
        var press = new PressAddBoonButtonRequirement();
        press.BeginTracking();
        Assert.True(Toolbar.ToggleButton.Button.Interactable, "the toggle is the way to the boon pack button");
        Assert.True(Toolbar.IsForcingTooltip);
        Assert.False(press.IsFullfilled());
        // Turning the bar is not the awaited press, so the requirement still does not hold, but
        // from here on the toggle is locked.
        _game.OnMainLoop(() => Toolbar.ToggleToolbarMode(false, false));
        Assert.False(press.IsFullfilled());
        Assert.False(Toolbar.ToggleButton.Button.Interactable);

        // The step is hidden before the press.
        press.ResetTracking();
        // The reset has to undo the lock and the forced tooltip even though the press never came,
        // or a hidden step would leave the toggle dead.
        Assert.True(Toolbar.ToggleButton.Button.Interactable);
        Assert.False(Toolbar.IsForcingTooltip);

        // The building pack kind forces the tooltip in the same way, and gives it back on reset.
        var packPress = new PressAddBuildingPackButtonRequirement();
        packPress.BeginTracking();
        Assert.True(Toolbar.IsForcingTooltip);
        packPress.ResetTracking();
        Assert.False(Toolbar.IsForcingTooltip);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Tracking attaches to the buttons present at that moment. A step must therefore begin
    /// tracking again when the bar has been filled anew.
    /// </summary>
    [GameFact]
    public void A_building_button_press_counts_only_for_buttons_on_the_toolbar_when_tracking_began()
    {
        _game.StartNewHighScoreGame();
        _game.Click("Building Pack Button");
        _game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
        _game.Run(60);
        var press = new PressBuildingButtonRequirement();
        press.BeginTracking();
        BuildingSetting added = GameContent.Database.Find<BuildingSetting>("Temple")!;
        // Added after tracking began, so this button is on the bar but not among the watched ones.
        _game.OnMainLoop(() => Toolbar.AddBuilding(added, false, false, -1));
        _game.Run(2);

        // The click event is raised directly, which leaves out the pointer and tests only who is
        // listening.
        Toolbar.BuildingButtonLookup[added].Button.OnClick.Invoke();
        Assert.False(press.IsFullfilled());
        Toolbar.BuildingButtons[0].Button.OnClick.Invoke();
        Assert.True(press.IsFullfilled());
        press.ResetTracking();
        // Resetting also forgets a press that was already seen, so a step shown again waits for a
        // new one.
        Assert.False(press.IsFullfilled());
    }

    [GameFact]
    public void A_sandbox_island_generation_fulfils_the_generate_requirement_only_while_it_is_tracked()
    {
        _game.StartNewSandboxGame();
        var generated = new PressGenerateIslandButtonRequirement();
        generated.BeginTracking();
        Assert.False(generated.IsFullfilled());
        SandboxIslandGenerationWindow window = RootManager.GetManager<SandboxManager>().IslandGenerationWindow!;
        // Opened and started in one main loop call; the generation itself goes on over the
        // following frames.
        _game.OnMainLoop(() =>
        {
            window.Open();
            window.GenerateIsland();
        });
        // The requirement is itself the condition waited for, so it is tested again and again
        // until the generation has finished.
        _game.Host.RunUntil(generated.IsFullfilled, 1200, "the generation finished");
        // The window is still busy when the requirement first holds. Waiting for it to end keeps
        // the close call below from cutting into the generation.
        _game.Host.RunUntil(() => !window.Generating, 1200, "the window faded back");
        generated.ResetTracking();
        Assert.False(generated.IsFullfilled());
        _game.OnMainLoop(() => window.Close(true));
        _game.Run(30);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The turn is built up from many small differences between tests. At 0.1 degrees per test a
    /// single difference is tiny, and a measure that lost such small angles would never reach the
    /// 20 degrees.
    /// </summary>
    [GameFact]
    public void Slow_camera_turning_adds_up_as_fast_turning_does()
    {
        _game.StartNewHighScoreGame();
        Ovra.Engine.Scenes.Transform camera = _game.Camera.CameraObject.Transform;
        System.Numerics.Quaternion start = camera.Rotation;
        foreach (float step in new[] { 0.1f, 5f })
        {
            var turned = new CameraMovementRequirement { Type = CameraMovementRequirement.RequirementType.Rotate, RotationRequirement = 20f };
            turned.BeginTracking();
            bool fulfilled = false;
            // At 0.1 degrees, 300 tests make 30 degrees, so 20 are passed after about 200. At 5
            // degrees it takes only a handful, and the loop ends early.
            for (int i = 1; i <= 300 && !fulfilled; i++)
            {
                // Each rotation is computed from the start rotation and the full angle so far, so
                // rounding does not pile up in the camera itself.
                camera.Rotation = start * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, i * step * MathF.PI / 180f);
                fulfilled = turned.IsFullfilled();
            }

            Assert.True(fulfilled, "turning by " + step + " degrees a test added up past 20 degrees");
            turned.ResetTracking();
        }

        // The camera belongs to the shared game, so it is turned back for the tests that follow.
        camera.Rotation = start;
    }

    /// <summary>Points scored as a placement's settle them, unlocks and all; each amount is applied in its own frame.</summary>
    private void Score(ScoreManager scores, params int[] amounts)
    {
        foreach (int amount in amounts)
        {
            // Applied one at a time, so a loss of 1 followed by a gain of 1 is seen as two changes
            // and not as none.
            _game.OnMainLoop(() => scores.ApplyScore(amount, true));
            _game.Run(1);
        }
    }

    [GameFact]
    public void A_stamp_fades_out_at_once_when_the_menu_opens_and_stays_away_when_it_closes()
    {
        _game.StartNewHighScoreGame();
        TutorialHighlighter highlighter = RootManager.GetManager<TutorialManager>().Highlighter!;
        TutorialEntry entry = GameContent.Database.Find<TutorialEntry>("TutorialOpenPack")!;
        // The stamp is shown through the highlighter directly, because the tutorial is off in this
        // game and would not show the entry itself.
        _game.OnMainLoop(() => highlighter.Show(entry));
        _game.Run(30);
        Assert.True(highlighter.IsShowing);

        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => MainMenu.IsOpen, 60, "the menu opened");
        // Waited for while the menu is still open, which shows that opening it is what removes the
        // stamp.
        _game.Host.RunUntil(() => !highlighter.IsShowing, 30, "the stamp faded out");
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => !MainMenu.IsOpen, 60, "the menu closed");
        _game.Run(30);
        // The 30 frames after closing give a stamp time to return. Both the visible state and the
        // reference to the active stamp must stay cleared.
        Assert.False(highlighter.IsShowing);
        Assert.Null(highlighter.ActiveStamp);
    }
}
