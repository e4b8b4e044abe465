using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Scores;
using Ovra.UI.BuildingBar;

namespace Ovra.Tools;

/// <summary>
/// The Bargain boon card's tool: a tap on a placed building of a type that may be bargained for stores the card's
/// bargains and puts one more building of that type on the toolbar. The pick follows the pointer.
/// </summary>
public sealed class BargainTool : ScorePreviewTool, ITool
{
    /// <summary>Seconds before the score ring announces the bargains.</summary>
    public const float UI_ANIMATION_SPAWN_DELAY = 1.5f;

    private readonly Bargain _bargain;
    private TapGesture _tap;

    public BargainTool(Bargain bargain)
        : base(false)
    {
        ArgumentNullException.ThrowIfNull(bargain);
        _bargain = bargain;
    }

    /// <summary>The building a tap would bargain for now, or null.</summary>
    public Building? Target { get; private set; }

    public void OnEnter() => RootManager.FindManager<CursorManager>()?.SetCursor(_bargain.BargainCursor, false);

    public void OnExit() => ExitPick();

    public bool OnCancel() => true;

    public void Update()
    {
        InputManager input = RootManager.GetManager<InputManager>();
        bool tap = _tap.Update(input);
        Ray ray = RootManager.GetManager<CameraManager>().ScreenPointToRay(input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION));
        Building? target = Pick(ray, _bargain.BargainMask);
        Target = target;
        Highlight(target);
        if (target == null || !tap)
        {
            return;
        }

        _bargain.PickSound?.Play();
        RootManager.GetManager<BuildingRewardManager>().ModifyBargains(_bargain.NumBargainsPerUse);
        string text = BurnCardFormat.Format(_bargain.AddBargainsAnimationText.Value, _bargain.NumBargainsPerUse);
        RootManager.GetManager<ScoreManager>().IslandScoreUI?.AddBanPackAnimation(text, _bargain.AnimationIcon, false, _bargain.AnimationSpawnSound, UI_ANIMATION_SPAWN_DELAY);
        CardToolLinks.FinishCurrentCard(true, false);
        BuildingBarHighscore? toolbar = BurnCardManager.Toolbar;
        if (toolbar == null)
        {
            return;
        }

        if (toolbar.BurnCardButtons.Count > 0 || toolbar.BurnCardPackCount > 0)
        {
            toolbar.ToggleButton.Button.OnClick.Invoke();
        }

        toolbar.AddBuildings([target.Setting], false, true);
    }

    protected override PickKind Classify(Building? building)
    {
        if (building == null)
        {
            return PickKind.Block;
        }

        if (building.IsHidden)
        {
            return PickKind.Skip;
        }

        BuildingSetting type = building.Setting;
        bool banned = type.IsEnviromental || !type.CanBePlayerPlaced || _bargain.BannedBuildings.Contains(type);
        return banned ? PickKind.Block : PickKind.Candidate;
    }
}
