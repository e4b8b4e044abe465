using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;
using Ovra.Localization;

namespace Ovra.UI.AutoSaving;

/// <summary>The authored set-up of the auto-save: its indicator's link, the failure text and the interval.</summary>
public sealed class AutoSaveManagerSettings : DataAsset
{
    public ScriptableGameObjectLink? AutoSavePromptLink;

    public LocalizedString SaveFailMessage = new("auto_save_failed");

    /// <summary>Seconds of unblocked high-score play between timed saves.</summary>
    public float AutoSaveInterval = 120f;
}
