using System.Text.Json.Serialization;
using Ovra.UI.ButtonPrompts;

namespace Ovra.Content.Settings;

/// <summary>Source-generated metadata of the button-prompt settings.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ButtonPromptManagerSettings))]
internal sealed partial class ButtonPromptContentContext : JsonSerializerContext
{
}
