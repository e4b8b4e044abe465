/*
 * Registers the building tools' asset types with a content schema: first the resolver with their
 * generated JSON metadata, then one kind per type. The kinds match the types listed in
 * ToolContentContext one to one, so a new kind needs an entry in both places.
 */
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Core.Rendering;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Content.Tools;

/// <summary>The asset kinds of the building tools: tool settings, placement rules, spawners and the tool managers' settings.</summary>
public static class ToolContent
{
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(ToolContentContext.Default);
        // Each kind's name is its class name, so renaming a class also renames the kind.
        schema.AddKind<BuildingToolSettings>(nameof(BuildingToolSettings));
        schema.AddKind<ValidateGrounded>(nameof(ValidateGrounded));
        schema.AddKind<ValidateAgainstBuildings>(nameof(ValidateAgainstBuildings));
        schema.AddKind<DefaultPlacement>(nameof(DefaultPlacement));
        schema.AddKind<ValidateScatter>(nameof(ValidateScatter));
        schema.AddKind<ScatterPlacement>(nameof(ScatterPlacement));
        // nameof yields only the last part, so this kind's name has no namespace.
        schema.AddKind<Ovra.Sandbox.SandboxHeightPreviewManagerSettings>(nameof(Ovra.Sandbox.SandboxHeightPreviewManagerSettings));
        schema.AddKind<ValidateWall>(nameof(ValidateWall));
        schema.AddKind<WallPlacement>(nameof(WallPlacement));
        schema.AddKind<SnapPointManagerSettings>(nameof(SnapPointManagerSettings));
        schema.AddKind<OutlineManagerSettings>(nameof(OutlineManagerSettings));
        schema.AddKind<BuildingToolMobileControlsManagerSettings>(nameof(BuildingToolMobileControlsManagerSettings));
    }
}
