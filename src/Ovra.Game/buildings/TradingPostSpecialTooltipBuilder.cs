using System.Globalization;
using Ovra.Core.ManagerSystem;
using Ovra.Localization;
using Ovra.Scores;

namespace Ovra.Buildings;

/// <summary>The trading post's description, with "{0}" standing for the cap of the trading-post score.</summary>
public sealed class TradingPostSpecialTooltipBuilder : BuildingSpecialTooltipBuilder
{
    public const string PLACEHOLDER = "{0}";

    public override string Fetch(string key, BuildingSetting type)
    {
        int max = RootManager.GetManager<ScoreManager>().MaxTradingPostScore;
        return new LocalizedString(key).Value.Replace(PLACEHOLDER, max.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
