using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Art.Icons;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.UI;
using Ovra.UI.BuildingBar;

using static Ovra.Game.Tests.TestGame.TestGame;

namespace Ovra.Game.Tests.TestGame;

/// <summary>
/// A new player's first start, with no building icons kept: the game is playable before the icons are all drawn, its
/// toolbar shows every button's icon from the start, and the icons drawn are the ones a later start takes from the
/// kept file.
/// </summary>
public sealed class FirstStartIconGameTests
{
    private const int PACK_FRAMES = 600;

    private static readonly DateTime Past = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_first_start_plays_before_the_icons_are_drawn_and_its_toolbar_shows_the_kept_icons()
    {
        using var game = BootFirstStart();
        var types = GameContent.Database.GetAll<BuildingSetting>();

        // The icons are drawn once the game has started, but for any shown before.
        Assert.InRange(game.IconsLeftWhenStarted!.Value, 1, types.Count);
        // The player picks the first pack right away, and its buildings drop onto the toolbar.
        var buttons = Find<BuildingBarHighscore>().BuildingButtons;
        var rewards = RootManager.GetManager<BuildingRewardManager>();
        game.OnMainLoop(() => rewards.RewardBuildingsFromPack(rewards.AvailablePacks[0]));
        game.Host.RunUntil(() => buttons.Count > 0, PACK_FRAMES, "the pack's buildings on the toolbar");
        var shown = buttons.ToDictionary(static b => b.BuildSetting.AssetName, static b => Pixels(b._icon!.Sprite!).ToArray());

        // A type nothing has shown yet still has its icon when asked for, while the rest are drawn and kept.
        Assert.All(types, static t => Assert.NotNull(t.Icon));
        Assert.True(SpinWait.SpinUntil(static () => GameContent.BuildingIconsKept.IsCompleted, TimeSpan.FromMinutes(5)), "the icons were kept");
        Assert.Equal(0, GameContent.BuildingIconsLeftToDraw);

        // A later start takes the kept file as it is and gives the toolbar's icons, pixel for pixel.
        File.SetLastWriteTimeUtc(game.IconCacheFile, Past);
        var later = BuildingIcons.LoadOrDraw(AssetDatabase.Load(RepositoryContent()), game.IconCacheFile);
        Assert.Equal(Past, File.GetLastWriteTimeUtc(game.IconCacheFile));
        var atlas = new SpriteAtlas();
        BuildingIcons.Apply(later, atlas);
        foreach (var (name, pixels) in shown)
        {
            var type = later.Types.Single(t => t.AssetName == name);
            Assert.True(pixels.AsSpan().SequenceEqual(Pixels(type.Icon!).ToArray()), name + "'s toolbar icon differs from the kept one");
        }

        Assert.Empty(game.Errors);
    }

    private static IEnumerable<Color32> Pixels(Sprite sprite)
    {
        var rect = sprite.PixelRect;
        for (var y = 0; y < (int)rect.Height; y++)
        {
            for (var x = 0; x < (int)rect.Width; x++)
            {
                yield return sprite.Texture.Pixels[(((int)rect.Y + y) * sprite.Texture.Width) + (int)rect.X + x];
            }
        }
    }
}
