/*
 * Loads the authored content from disk and checks that the building tool's settings arrive without
 * errors and with usable values.
 */
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Core.Rendering;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;

namespace Ovra.Game.Tests.Tools;

public sealed class ToolContentTests
{
    [Fact]
    public void The_authored_tool_settings_load_with_their_references()
    {
        string content = Path.Combine(Path.GetDirectoryName(Presentation.GameInputAsset.FilePath)!, "..");
        AssetDatabase db = AssetDatabase.Load(content);

        Assert.Empty(db.Errors);
        // An exact type check, so a missing or differently typed placement reference fails.
        Assert.IsType<DefaultPlacement>(db.GetSingle<BuildingToolSettings>().DefaultPlacement);
        Assert.Equal(1f, db.GetSingle<OutlineManagerSettings>().ColorNeutral.R);
        Assert.True(db.GetSingle<SnapPointManagerSettings>().SizeKeyboard > 0f);
        // Zero would mean an empty layer mask.
        Assert.NotEqual(0, db.GetSingle<BuildingToolMobileControlsManagerSettings>().buildingToolCollisionMask);
    }
}
