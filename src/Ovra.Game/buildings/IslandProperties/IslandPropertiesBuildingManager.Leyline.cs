/*
 * Keeps a score on one tracked leyline building and turns it into card rewards. A credit raises
 * the score and, while no reward is queued, relights the parts by progress; reaching the limit
 * queues a reward. UpdateLeylineEffects ticks the parts, starts the reward effect once all glow
 * and, when the cooldown is over and all are dormant, takes one reward off the queue. The cards
 * follow separately, when the delay counted down by UpdateLeylineRewardDelays runs out.
 */
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;
using Ovra.FX.Buildings;
using Ovra.UI.BuildingBar;
using PlatformToolkit;

namespace Ovra.Buildings;

/// <summary>The leyline: credits, lit parts, the reward effect and the undo of a credit.</summary>
public sealed partial class IslandPropertiesBuildingManager
{
    /// <summary>The credited score above the base of the rewards already earned on this island.</summary>
    private int LeylineProgress()
    {
        if (_leylineBuilding == null)
        {
            return 0;
        }

        int earned = RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.LEYLINE_BOONS);
        // With a base limit of 100 and an increase of 50, three earned rewards give a base of 200,
        // so a score of 230 is a progress of 30. The floor of 0 covers an undo that drops the
        // score below that base.
        int baseScore = earned == 0 ? 0 : _settings.BaseLaylineScoreLimit + ((earned - 1) * _settings.LimitLevelIncrease);
        return Math.Max(0, _leylineBuilding.Score - baseScore);
    }

    private void TrackLeyline(ScoreTrackingBuilding leyline)
    {
        _leylineBuilding = leyline;
        BuildLeylineParts(leyline.Renderers);
        AttachHandlers();
    }

    private void BuildLeylineParts(MeshRenderer[] renderers)
    {
        // Renderers must come grouped by detail level, shadows last: with 6 parts, part 2 takes
        // indexes 2, 8, 14 and 20. A missing index leaves that renderer null.
        int parts = _leylineParts.Length;
        for (int i = 0; i < parts; i++)
        {
            _leylineParts[i] = new LeylineFxGlow
            {
                RendererLod0 = At(renderers, i),
                RendererLod1 = At(renderers, i + parts),
                RendererLod2 = At(renderers, i + (2 * parts)),
                RendererShadow = At(renderers, i + (3 * parts)),
                BounceCurve = _settings.LeylineAnimBounceCurve,
                RotationCurve = _settings.LeylineAnimRotationCurve,
            };
        }
    }

    private static MeshRenderer? At(MeshRenderer[] renderers, int index) => index < renderers.Length ? renderers[index] : null;

    private void ForgetLeyline()
    {
        _leylineBuilding = null;
        // Leaves null slots, so loops over the parts must tolerate null.
        Array.Clear(_leylineParts);
    }

    private void OnLeylineBonusScore(Building building, int amount)
    {
        if (_leylineBuilding == null)
        {
            return;
        }

        _leylineBuilding.LastScoreGiven = amount;
        _leylineBuilding.HadInput = true;
        _leylineBuilding.Score += amount;
        // Lighting must be worked out before the earned count rises below. At this point a full
        // progress still lights all parts, which is what starts the reward; afterwards progress is
        // measured from the new, higher base.
        if (_queuedLeylineRewards == 0)
        {
            CalculateActiveLeylineParts();
            PlayAtLastPart(_settings.SfxLeylineGainScore);
        }

        if (LeylineProgress() >= _currentLimitLeyline)
        {
            _currentLimitLeyline = _leylineLimitIncrease;
            _queuedLeylineRewards++;
            // Score needed per part, rounded down: an increase of 100 over 6 parts gives 16.
            _leylinesEffectThreshold = _leylineParts.Length == 0 ? 0 : _leylineLimitIncrease / _leylineParts.Length;
            RootManager.GetManager<MiscTrackerManager>().Increase(MiscTrackerManager.LEYLINE_BOONS);
        }
    }

    private void CalculateActiveLeylineParts()
    {
        // While the reward effect runs it controls the parts, so lighting waits until
        // UpdateLeylineEffects ends it.
        if (_leylineBuilding == null || _leylineRewardFxActive)
        {
            return;
        }

        int parts = _leylineParts.Length;
        int progress = LeylineProgress();
        int lit = _leylinesEffectThreshold == 0 ? 0 : progress / _leylinesEffectThreshold;
        int count = Math.Min(lit, parts);
        // Rounding down can light every part too early: at 16 per part, a progress of 96 gives 6
        // of 6 although the limit is 100. The last part is held back, since all parts glowing
        // would start a reward.
        if (lit >= parts && progress < _currentLimitLeyline && _queuedLeylineRewards == 0)
        {
            count = parts - 1;
        }

        for (int i = 0; i < parts; i++)
        {
            if (i < count)
            {
                _leylineParts[i]?.Glow();
            }
            else
            {
                _leylineParts[i]?.Fade();
            }
        }
    }

    private void UpdateLeylineEffects()
    {
        if (_leylineBuilding == null)
        {
            return;
        }

        bool allGlowing = true;
        bool allDormant = true;
        foreach (LeylineFxGlow? part in _leylineParts)
        {
            if (part == null)
            {
                continue;
            }

            part.Tick();
            allGlowing &= part.IsGlowing;
            allDormant &= part.IsDorment;
        }

        if (allGlowing && !_leylineRewardFxActive)
        {
            StartLeylineReward();
        }
        else if (allDormant && _leylineRewardFxActive && Time.TimeSinceSceneLoad > _leylineRewardTimestamp)
        {
            _leylineRewardFxActive = false;
            _queuedLeylineRewards = Math.Max(0, _queuedLeylineRewards - 1);
            if (_queuedLeylineRewards == 0)
            {
                CalculateActiveLeylineParts();
            }
            else
            {
                // Another reward is waiting, so all parts are lit again; once they all glow, a
                // later pass starts it.
                foreach (LeylineFxGlow? part in _leylineParts)
                {
                    part?.Glow();
                }
            }
        }
    }

    private void StartLeylineReward()
    {
        _leylineRewardFxActive = true;
        _leylineRewardTimestamp = Time.TimeSinceSceneLoad + _settings.LeylineRewardCooldown;
        LeylineFxGlow? last = _leylineParts.Length > 0 ? _leylineParts[^1] : null;
        ShowEffect(_settings.LeylineRewardFX, LeylineRewardFxPool, _leylineRewardActive, LastPartPosition());
        PlayAtLastPart(_settings.SfxLeylineActivated);
        foreach (LeylineFxGlow? part in _leylineParts)
        {
            if (ReferenceEquals(part, last))
            {
                part?.FadeAndBounce();
            }
            else
            {
                part?.Fade();
            }
        }

        if (_settings.LeylineBurnCardReward.Count == 0)
        {
            return;
        }

        _delayedLeylineRewards.Add(_settings.LeylineRewardDelay);
        // The tracker already counts the rewards still queued, this one included: 5 earned with 3
        // queued makes this number 3. The achievement thus follows the reward being played, not
        // the credit that earned it.
        int rewardNumber = RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.LEYLINE_BOONS) - _queuedLeylineRewards + 1;
        if (rewardNumber >= GameAchievements.AchSpectacular.TargetUnlock)
        {
            Unlock(GameAchievements.AchSpectacular);
        }
    }

    private void UpdateLeylineRewardDelays(float dt)
    {
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (int i = _delayedLeylineRewards.Count - 1; i >= 0; i--)
        {
            float remaining = _delayedLeylineRewards[i] - dt;
            if (remaining > 0f)
            {
                _delayedLeylineRewards[i] = remaining;
                continue;
            }

            _delayedLeylineRewards.RemoveAt(i);
            GiveLeylineReward();
        }
    }

    private void GiveLeylineReward()
    {
        if (_settings.LeylineBurnCardReward.Count == 0)
        {
            return;
        }

        BuildingBarHighscore? toolbar = RootManager.FindManager<BuildingRewardManager>()?.BuildingBarHighscore;
        if (toolbar == null)
        {
            return;
        }

        toolbar.AddBurnCards(_settings.LeylineBurnCardReward, false, false, true, false);
        // The cards are added in either case; building mode only decides whether the toggle button
        // plays a drop for each.
        if (!toolbar.IsInBuildingMode)
        {
            return;
        }

        foreach (BurnCard card in _settings.LeylineBurnCardReward)
        {
            toolbar.ToggleButton.PlayDrop(card.Icon, card.Mask);
        }
    }

    private void UpdateLeylineRewardFx() => UpdateEffects(_leylineRewardActive, LeylineRewardFxPool);

    private void OnUndoBuilding(Building building)
    {
        if (_leylineBuilding != null)
        {
            // Only the latest credit can be taken back: clearing HadInput makes a further undo do
            // nothing until a new credit arrives. The earned count and the queue stay as they are.
            if (_leylineBuilding.HadInput)
            {
                _leylineBuilding.HadInput = false;
                _leylineBuilding.Score -= _leylineBuilding.LastScoreGiven;
                CalculateActiveLeylineParts();
                if (!_leylineRewardFxActive)
                {
                    PlayAtLastPart(_settings.SfxLeylineLoseScore);
                }
            }

            return;
        }

        // Reached only while no leyline is tracked.
        UndoSacredRocks();
    }

    private System.Numerics.Vector3 LastPartPosition()
    {
        MeshRenderer? renderer = _leylineParts.Length > 0 ? _leylineParts[^1]?.Renderer : null;
        // Falls back from the last part's renderer to the building, then to the zero vector.
        return renderer?.Transform.Position ?? _leylineBuilding?.Building.Transform.Position ?? default;
    }

    private void PlayAtLastPart(Audio.AudioReference? sound) => sound?.Play(LastPartPosition());
}
