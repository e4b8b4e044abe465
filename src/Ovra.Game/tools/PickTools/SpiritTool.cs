using Ovra.Audio;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Scores;

namespace Ovra.Tools;

/// <summary>
/// The Spirit boon card's tool: a tap on a placed building that can take a spirit and has none puts one on it and
/// gains the spirit score. The pick follows the pointer so a player sees what a tap will do.
/// </summary>
public sealed class SpiritTool : ScorePreviewTool, ITool
{
    private readonly int _mask;
    private readonly string? _cursor;
    private readonly bool _allowEnvironment;
    private TapGesture _tap;

    public SpiritTool(int mask, string? cursor, bool allowEnvironment)
        : base(false)
    {
        _mask = mask;
        _cursor = cursor;
        _allowEnvironment = allowEnvironment;
    }

    /// <summary>The building a tap would give a spirit now, or null.</summary>
    public Building? Target { get; private set; }

    public void OnEnter() => RootManager.FindManager<CursorManager>()?.SetCursor(_cursor, false);

    public void OnExit() => ExitPick();

    public bool OnCancel() => true;

    public void Update()
    {
        InputManager input = RootManager.GetManager<InputManager>();
        bool tap = _tap.Update(input);
        CameraManager camera = RootManager.GetManager<CameraManager>();
        Building? target = Pick(camera.ScreenPointToRay(input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION)), _mask);
        Target = target;
        Highlight(target);
        int spiritScore = CardToolLinks.SpiritScore;
        if (target != null)
        {
            RaiseHoverBuilding(target, spiritScore);
        }

        RaisePreviewScore(target == null ? 0 : spiritScore);
        if (target == null || !tap)
        {
            return;
        }

        CardToolLinks.AddSpiritFromTool(target);
        CardToolLinks.FinishCurrentCard(false, true);
        AudioManager.PlayUI(UIAudio.PlaceSpirit);
        RootManager.GetManager<ScoreManager>().ModifyScore(spiritScore, false);
        ScoreCoinVisualManager coins = RootManager.GetManager<ScoreCoinVisualManager>();
        coins.CreateNewQue();
        coins.AddToQue(target.ArtInstance, camera.CameraObject, spiritScore, CoinTarget.ToUI, true);
    }

    protected override PickKind Classify(Building? building)
    {
        if (building == null)
        {
            return PickKind.Block;
        }

        if (!building.Setting.CanGetSpirit || CardToolLinks.HaveSpirit(building) || building.IsHidden)
        {
            return PickKind.Skip;
        }

        bool environmentBlocked = building.Setting.IsEnviromental && GameState.GameMode != GameMode.Sandbox && !_allowEnvironment;
        return environmentBlocked ? PickKind.Block : PickKind.Candidate;
    }
}
