namespace Ovra.Engine.Rendering;

/// <summary>One post-processing effect of a volume profile: a full-screen pass through its own shader while active.</summary>
public abstract class VolumeComponent
{
    private Material? _material;

    public bool Active { get; set; } = true;

    /// <summary>Null for a component that only carries values for a renderer feature and draws no pass of its own.</summary>
    protected abstract string? ShaderName { get; }

    /// <summary>The effect's material, with this component's values written into it; null when it draws no pass.</summary>
    internal Material? PrepareMaterial()
    {
        if (ShaderName == null)
        {
            return null;
        }

        _material ??= new Material(ShaderName, GetType().Name);
        WriteProperties(_material);
        return _material;
    }

    /// <summary>True while the effect's values leave the picture as it is; the pipeline then skips its pass.</summary>
    public virtual bool IsNeutral => false;

    protected abstract void WriteProperties(Material material);
}
