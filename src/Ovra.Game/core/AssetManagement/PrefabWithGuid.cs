using Ovra.Engine.Scenes;

namespace Ovra.Core.AssetManagement;

/// <summary>Put on a template object's root so saves can name the template by its id; copies carry it too.</summary>
public sealed class PrefabWithGuid : Component
{
    private AssetGuid _guid;

    public AssetGuid Guid
    {
        get => _guid;
        set => _guid = value;
    }
}
