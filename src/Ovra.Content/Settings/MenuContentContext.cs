using System.Text.Json.Serialization;

namespace Ovra.Content.Settings;

/// <summary>Source-generated metadata of the game-over and leaderboard settings.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(GameOverWindowSettings))]
[JsonSerializable(typeof(CurrentRanksSettings))]
[JsonSerializable(typeof(LeaderboardPageSettings))]
internal sealed partial class MenuContentContext : JsonSerializerContext
{
}
