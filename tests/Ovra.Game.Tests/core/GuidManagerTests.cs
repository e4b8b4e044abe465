/*
 * Checks how ids are resolved to scriptable objects and to the scene objects that carry a
 * PrefabWithGuid. The lookup tables are static and outlive a single GuidManager, so the
 * constructor and Dispose both clear them to keep tests apart. Most tests go through Started,
 * which fills the tables from the settings; a manager started while they are already filled leaves
 * them as they are.
 */
using Ovra.Core.AssetManagement;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Core;

public sealed class GuidManagerTests : IDisposable
{
    private static readonly AssetGuid SettingId = new(1, 2);
    private static readonly AssetGuid PackId = new(3, 4);

    public GuidManagerTests()
    {
        GuidManager.ClearTables();
    }

    public void Dispose() => GuidManager.ClearTables();

    private sealed class Setting : ScriptableObjectWithGuid;

    private sealed class Pack : ScriptableObjectWithGuid;

    private static GuidManager Started(GuidManagerSettings settings)
    {
        var manager = new GuidManager(settings);
        // Initialization does its work in the first MoveNext, and false means it asks for no
        // further frame. A manager that was only constructed has filled nothing.
        IEnumerator<string?> steps = manager.Initialize()!;
        Assert.False(steps.MoveNext());
        return manager;
    }

    [Fact]
    public void Ids_resolve_to_assets_of_the_asked_kind_only()
    {
        var setting = new Setting { Guid = SettingId, Name = "House" };
        // The null entry must be skipped without stopping the entries after it.
        var manager = Started(new GuidManagerSettings { ScriptableObjectsWithGuids = { null, setting } });

        Assert.Same(setting, manager.GetScriptableObjectFromGuid<Setting>(SettingId));
        Assert.Same(setting, manager.GetScriptableObjectFromGuid<ScriptableObjectWithGuid>(SettingId));
        // A known id of another class gives null instead of a failed cast, while the base class
        // above is accepted.
        Assert.Null(manager.GetScriptableObjectFromGuid<Pack>(SettingId));
        Assert.False(manager.TryGetScriptableObjectFromGuid(SettingId, out Pack? pack));
        Assert.Null(pack);
        Assert.True(manager.TryGetScriptableObjectFromGuid(SettingId, out Setting? found));
        Assert.Same(setting, found);
        Assert.Null(manager.GetScriptableObjectFromGuid<Setting>(default));
        Assert.Null(manager.GetScriptableObjectFromGuid<Setting>(PackId));
    }

    [Fact]
    public void The_first_asset_with_an_id_wins()
    {
        var first = new Pack { Guid = PackId, Name = "first" };
        var second = new Pack { Guid = PackId, Name = "second" };
        var manager = Started(new GuidManagerSettings { ScriptableObjectsWithGuids = { first, second } });

        // A repeated id neither throws nor replaces the earlier entry, so the order in the
        // settings decides.
        Assert.Same(first, manager.GetScriptableObjectFromGuid<Pack>(PackId));
    }

    [Fact]
    public void Lookups_before_filling_find_nothing_and_later_games_keep_the_tables()
    {
        var pack = new Pack { Guid = PackId };
        var settings = new GuidManagerSettings { ScriptableObjectsWithGuids = { pack } };
        var manager = new GuidManager(settings);
        Assert.Null(manager.GetScriptableObjectFromGuid<Pack>(PackId));

        Started(settings);
        // The settings now hold a different asset, but the next start does not read them: the old
        // id still resolves and the new one does not.
        settings.ScriptableObjectsWithGuids.Clear();
        settings.ScriptableObjectsWithGuids.Add(new Pack { Guid = SettingId });
        var later = Started(settings);

        Assert.Same(pack, later.GetScriptableObjectFromGuid<Pack>(PackId));
        Assert.Null(later.GetScriptableObjectFromGuid<Pack>(SettingId));
        IEnumerator<string?> destroy = later.Destroy()!;
        Assert.False(destroy.MoveNext());
        // Destroying a manager leaves the shared tables filled.
        Assert.Same(pack, later.GetScriptableObjectFromGuid<Pack>(PackId));
    }

    [Fact]
    public void Template_ids_resolve_to_the_object_carrying_them()
    {
        var root = SceneObject.CreateDetached("Art");
        var prefab = root.AddComponent<PrefabWithGuid>();
        prefab.Guid = SettingId;
        var manager = Started(new GuidManagerSettings { PrefabsWithGuids = { null, prefab } });

        // The settings list the component, but the lookup returns the scene object that owns it.
        Assert.Same(root, manager.GetPrefabFromGuid(SettingId));
        Assert.True(manager.TryGetPrefabFromGuid(SettingId, out SceneObject? found));
        Assert.Same(root, found);
        Assert.Null(manager.GetPrefabFromGuid(PackId));
        Assert.False(manager.TryGetPrefabFromGuid(PackId, out found));
        Assert.Null(found);
    }
}
