using Ovra.Content.Loading;
using Ovra.Sandbox;
using Ovra.UI.BuildingBar;

namespace Ovra.Content.Sandbox;

/// <summary>The asset kinds of the sandbox: its manager's settings and presets, the toolbar's list, the extra scatter and the demolish ring.</summary>
public static class SandboxContent
{
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(SandboxContentContext.Default);
        schema.AddKind<SandboxManagerSettings>(nameof(SandboxManagerSettings));
        schema.AddKind<SandboxInformation>(nameof(SandboxInformation));
        schema.AddKind<BuildingBarSandboxSettings>(nameof(BuildingBarSandboxSettings));
        schema.AddKind<ScatterGeneratorAsset>("ScatterGenerator");
        schema.AddKind<DemolishRingAsset>("DemolishRing");
    }
}
