using System.Text.Json.Serialization;
using Ovra.Content.Art;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Core.GameObjectLinking;
using Ovra.UI.General;
using Ovra.UI.AutoSaving;

namespace Ovra.Content.Loading;

/// <summary>Source-generated metadata for the content pipeline's own asset kinds; each content area adds its types here or brings its own context.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(GuidManagerSettings))]
[JsonSerializable(typeof(Palette))]
[JsonSerializable(typeof(TemplateRecipe))]
[JsonSerializable(typeof(ScriptableGameObjectLink))]
[JsonSerializable(typeof(UIManagerSettings))]
[JsonSerializable(typeof(AutoSaveManagerSettings))]
[JsonSerializable(typeof(Ovra.Streaming.TwitchChatSettings))]
[JsonSerializable(typeof(Ovra.Debugging.QuickCommandSettings))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}
