using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;
using Ovra.Localization;

namespace Ovra.UI.AutoSaving;

/// <summary>The authored set-up of the auto-save: its indicator's link, the failure texts and the interval.</summary>
public sealed class AutoSaveManagerSettings : DataAsset
{
    public ScriptableGameObjectLink? AutoSavePromptLink;

    public LocalizedString SaveFailMessage = new("auto_save_failed");

    /// <summary>Shown instead when the save folder or its disk is read-only.</summary>
    public LocalizedString SaveFailReadOnlyMessage = new("auto_save_failed_read_only");

    /// <summary>Shown instead when the system refuses the game access to its save files.</summary>
    public LocalizedString SaveFailPermissionMessage = new("auto_save_failed_permission");

    /// <summary>Shown instead when the disk is full.</summary>
    public LocalizedString SaveFailFullMessage = new("auto_save_failed_disk_full");

    /// <summary>Seconds of unblocked high-score play between timed saves.</summary>
    public float AutoSaveInterval = 120f;
}
