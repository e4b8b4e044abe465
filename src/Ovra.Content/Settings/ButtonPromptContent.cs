using Ovra.Content.Loading;
using Ovra.UI.ButtonPrompts;

namespace Ovra.Content.Settings;

/// <summary>The asset kind of the button prompts: the gamepad hotkeys and the placeholder words of the texts.</summary>
public static class ButtonPromptContent
{
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(ButtonPromptContentContext.Default);
        schema.AddKind<ButtonPromptManagerSettings>(nameof(ButtonPromptManagerSettings));
    }
}
