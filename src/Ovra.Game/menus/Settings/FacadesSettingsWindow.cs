using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The facade section of the settings page: per building type, which facade style its buildings use. A type's
/// carousel is locked until its facades are unlocked; a change refreshes the placed buildings of the type.
/// </summary>
public sealed class FacadesSettingsWindow : Component
{
    internal FacadeEntry[] _facadeEntries = [];

    /// <summary>Shows each type's stored style (without raising a change) and locks the types not yet unlocked.</summary>
    public void EnterWindow()
    {
        foreach (FacadeEntry entry in _facadeEntries)
        {
            if (entry.Carousel == null || entry.building == null)
            {
                continue;
            }

            entry.Carousel.SetValue(PlayerPreferences.GetInt(entry.building.AssetName, ArtVariant.FACADE_DEFAULT), false);
            entry.Carousel.SetLockedState(PlayerPreferences.GetInt(entry.UnlockedPrefs, 0) == 0);
        }
    }

    public void OnFacadeChanged(int facadeIndex, int styleIndex)
    {
        if (facadeIndex < 0 || facadeIndex >= _facadeEntries.Length || _facadeEntries[facadeIndex].building is not { } type)
        {
            return;
        }

        PlayerPreferences.SetInt(type.AssetName, styleIndex);
        if (RootManager.HasInstance && RootManager.IsManagerInitialized<BuildingManager>())
        {
            RootManager.GetManager<BuildingManager>().UpdateArtVariants(type);
        }
    }

    protected override void OnCreated()
    {
        for (int i = 0; i < _facadeEntries.Length; i++)
        {
            int index = i;
            _facadeEntries[i].Carousel?.OnIndexChanged.AddListener(style => OnFacadeChanged(index, style));
        }
    }
}
