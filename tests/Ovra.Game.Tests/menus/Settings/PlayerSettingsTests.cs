/*
 * Checks what PlayerSettings does when it is called directly, without a settings page or a booted
 * game. The values come from two stores, PlayerPreferences and EnginePrefs, and the effects are
 * read back from static engine state such as QualityLevels, Screen and Cursor. Since the player
 * preferences are static too, the constructor and Dispose reset them around each test. The save
 * test also needs the headless host, which runs frames until an asynchronous answer has arrived.
 */
using System.Text.Json.Nodes;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.Settings;

public sealed class PlayerSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PlayerSettingsTests()
    {
        PlayerPreferences.Reset();
    }

    public void Dispose()
    {
        _host.Dispose();
        PlayerPreferences.Reset();
    }

    /// <summary>
    /// The cases follow setting / 20 - 0.5 with a ceiling of 0.5: 5 gives 0.25 - 0.5 = -0.25, while
    /// 30 would give 1 and is held at 0.5. NaN must come out as the ceiling too, so it cannot reach
    /// the grading effect.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.5f)]
    [InlineData(5f, -0.25f)]
    [InlineData(10f, 0f)]
    [InlineData(20f, 0.5f)]
    [InlineData(30f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    public void Gamma_sets_the_grading_gamma_with_its_override_on(float setting, float expected)
    {
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        var grading = volume.Profile.Add<LiftGammaGain>();

        PlayerSettings.SetGamma(setting, volume);

        Assert.True(grading.GammaOverride);
        // The one-argument Vector4 constructor repeats its value, so all four gamma components
        // must be equal.
        Assert.Equal(new System.Numerics.Vector4(expected), grading.Gamma);
    }

    /// <summary>
    /// A missing effect and a null volume must both be accepted without an exception, and the
    /// effect must not be added to the profile as a by-product.
    /// </summary>
    [Fact]
    public void Gamma_leaves_a_volume_without_the_grading_effect_alone()
    {
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        PlayerSettings.SetGamma(0f, volume);
        PlayerSettings.SetGamma(0f, null);
        Assert.False(volume.Profile.TryGet(out LiftGammaGain _));
    }

    [Fact]
    public void Applying_the_settings_applies_the_stored_interface_scale_display_mode_pacing_and_rebound_keys()
    {
        // The binding's id doubles as the preference key of its override. The asset below binds
        // Confirm to enter, and the space path stored under this id must win once the settings are
        // applied.
        var bindingId = Guid.NewGuid().ToString("D");
        var inputActions = InputActionAsset.FromJson(new JsonObject
        {
            ["name"] = "Actions",
            ["maps"] = new JsonArray(new JsonObject
            {
                ["id"] = Guid.NewGuid().ToString("D"),
                ["name"] = "Game",
                ["actions"] = new JsonArray(new JsonObject
                {
                    ["id"] = Guid.NewGuid().ToString("D"),
                    ["name"] = "Confirm",
                    ["type"] = "Button",
                    ["controlType"] = "Button",
                    ["bindings"] = new JsonArray(new JsonObject { ["id"] = bindingId, ["path"] = "<Keyboard>/enter" }),
                }),
            }),
        }.ToJsonString());
        PlayerPreferences.SetFloat(PlayerSettings.GLOBAL_UI_SCALE, 1.25f);
        PlayerPreferences.SetString(bindingId, "<Keyboard>/space");
        EnginePrefs.SetInt(PlayerSettings.SCREEN_MODE, 2);
        EnginePrefs.SetInt(PlayerSettings.VSYNC, 4);
        var scales = new List<float>();
        // A named local function gives the finally block the same handler to remove; left on the
        // static event, it would go on collecting scales from later tests.
        void OnScale(float scale) => scales.Add(scale);
        UIManager.OnUIScaleChanged += OnScale;
        try
        {
            PlayerSettings.ApplyUserSettings(inputActions, null);
        }
        finally
        {
            UIManager.OnUIScaleChanged -= OnScale;
        }

        Assert.Equal([1.25f], scales);
        Assert.Equal("<Keyboard>/space", inputActions.ActionMaps[0].Actions[0].Bindings[0].EffectivePath);
        Assert.Equal(FullScreenMode.Windowed, Screen.Mode);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        // Index 4 stands for no vertical sync and a target of 60 frames.
        Assert.Equal((0, 60), (QualityLevels.VSyncCount, QualityLevels.TargetFrameRate));
    }

    /// <summary>
    /// Indexes 0 to 2 differ in sync count and set no frame rate target; indexes 3 to 5 turn sync
    /// off and set a target instead.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 0, 30)]
    [InlineData(4, 0, 60)]
    [InlineData(5, 0, 120)]
    public void Vsync_index_selects_its_sync_count_and_frame_rate_target(int mode, int syncCount, int frameRate)
    {
        PlayerSettings.SetVSync(mode);

        Assert.Equal(syncCount, QualityLevels.VSyncCount);
        Assert.Equal(frameRate, QualityLevels.TargetFrameRate);
        Assert.Equal(mode, EnginePrefs.GetInt(PlayerSettings.VSYNC, -1));
    }

    [Fact]
    public void A_vsync_index_outside_the_table_is_stored_and_changes_nothing()
    {
        // Index 3 first puts known values in place, 0 and 30, so the assertions can tell that 7
        // left them alone although it was stored.
        PlayerSettings.SetVSync(3);
        PlayerSettings.SetVSync(7);

        Assert.Equal((0, 30), (QualityLevels.VSyncCount, QualityLevels.TargetFrameRate));
        Assert.Equal(7, EnginePrefs.GetInt(PlayerSettings.VSYNC, -1));
    }

    /// <summary>
    /// The engine level is 4 minus the setting, so setting 0 is level 4 and setting 4 is level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 2)]
    [InlineData(4, 0)]
    public void Quality_counts_down_from_the_best_level(int quality, int level)
    {
        PlayerSettings.SetQuality(quality);
        Assert.Equal(level, QualityLevels.Current);
    }

    /// <summary>
    /// Only the first case passes every condition. The version is compared exactly, so "4 " with a
    /// trailing space fails, and a path with a parent step, an absolute path or one outside Saves
    /// fails even though the save file exists.
    /// </summary>
    [Theory]
    [InlineData("4", "Saves/highscore_auto_4", true, true)]
    [InlineData("4", "Saves/highscore_auto_4", false, false)]
    [InlineData("3", "Saves/highscore_auto_4", true, false)]
    [InlineData("4 ", "Saves/highscore_auto_4", true, false)]
    [InlineData("4", "", true, false)]
    [InlineData("4", "Saves/../Preferences/Player", true, false)]
    [InlineData("4", "../Saves/highscore_auto_4", true, false)]
    [InlineData("4", "/tmp/Saves/highscore_auto_4", true, false)]
    [InlineData("4", "Logs/Player.log", true, false)]
    public void The_last_save_is_continued_only_with_version_4_a_path_under_saves_and_the_file_there(
        string version, string path, bool fileExists, bool expected)
    {
        if (fileExists)
        {
            Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, "Saves"));
            // Three arbitrary bytes are enough for a true answer, so it rests on the file being
            // there and not on its content.
            File.WriteAllBytes(Path.Combine(Application.PersistentDataPath, "Saves", "highscore_auto_4"), [1, 2, 3]);
        }

        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_VERSION_KEY, version);
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, path);

        var answer = PlayerSettings.HaveSaveToContinue();
        _host.RunUntil(() => answer.IsCompleted, 100, "continue answer");
#pragma warning disable xUnit1031 // The frames above completed the task; reading its result does not block.
        Assert.Equal(expected, answer.Result);
#pragma warning restore xUnit1031
    }
}
