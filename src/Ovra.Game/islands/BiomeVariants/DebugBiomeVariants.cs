using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Debugging;

/// <summary>Forces one colour variant on every material that reads "_Variant", whatever variant the island applied.</summary>
public sealed class DebugBiomeVariants : Component
{
    /// <summary>Names the global as it is set; the engine's globals are keyed by name.</summary>
    public static readonly string VARIANT_ID = "_Variant";

    internal int _variant;

    protected override void Update() => ShaderGlobals.SetFloat(VARIANT_ID, _variant);
}
