/*
 * Credits reach a rock through the setting's bonus score event, which raises its score and target
 * fill; each update then moves the shown fill towards that target. A shown fill of 1 puts the rock
 * in _sacredRockDelayed, and when its countdown ends the rock goes dormant, pays into the score
 * and shows a break-apart effect. HaveFinished together with membership of that list tells a
 * waiting rock from one that has burst, and the undo relies on both. Update, which is shared with
 * the leyline, drives the per-frame methods here.
 */
using System.Numerics;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Environment.Effect;
using Ovra.FX.Buildings;
using Ovra.Scores;
using PlatformToolkit;

namespace Ovra.Buildings;

/// <summary>The sacred rocks: credits, the fill, the burst with its reward and the undo of a credit.</summary>
public sealed partial class IslandPropertiesBuildingManager
{
    private void OnSacredRockBonusScore(Building building, int amount)
    {
        ScoreTrackingBuilding? rock = FindRock(building);
        if (rock == null || !Stands(rock))
        {
            return;
        }

        // Replaces the previous amount, and UndoSacredRocks subtracts just this one. With a limit
        // of 100, a rock at 80 that gets 30 stands at 110 with a target of 1.1; the undo brings
        // back 80 and 0.8.
        rock.LastScoreGiven = amount;
        rock.HadInput = true;
        rock.Score += amount;
        float before = rock.DesiredValue;
        // A limit of 0 counts as full at once, which avoids dividing by zero; the cast keeps the
        // fraction, as 30 / 100 in integers would be 0.
        rock.DesiredValue = _scoreLimitSacredRock == 0 ? 1f : rock.Score / (float)_scoreLimitSacredRock;
        // Counts a rock just on the credit that carries its target to 1, so further credits to a
        // full rock do not raise the count. It covers the credits between two updates, since
        // UpdateSacredRockFill resets it.
        if (before < 1f && rock.DesiredValue >= 1f)
        {
            _sacredRocksExplodedThisFrame++;
            if (_sacredRocksExplodedThisFrame >= GameAchievements.AchCoordinated.TargetUnlock)
            {
                Unlock(GameAchievements.AchCoordinated);
            }
        }

        if (rock.Renderers.Length > 0)
        {
            RootManager.FindManager<EnvironmentEffectManager>()?.BounceGameObject(rock.Renderers[0].SceneObject, new Vector3(_settings.SacredRockBounceModifier), false);
        }

        Vector3 position = building.Transform.Position;
        ShowEffect(_settings.SacredRockGainScoreFX, GainScoreFxPool, _sacredRockScoreActive, position);
        _settings.SfxSacredGainScore?.Play(position);
    }

    private void UpdateSacredRockFill()
    {
        _sacredRocksExplodedThisFrame = 0;
        float step = Time.DeltaTime;
        foreach (ScoreTrackingBuilding rock in _allSacredRocks)
        {
            if (rock.HaveFinished)
            {
                continue;
            }

            rock.CurrentValue = LeylineFxGlow.MoveTowards(rock.CurrentValue, rock.DesiredValue, step);
            SetSacredRockFill(rock);
            // Tests the shown fill and not the target, so the countdown starts only once the rock
            // looks full. HaveFinished then keeps the loop from queueing it a second time.
            if (rock.CurrentValue >= 1f)
            {
                rock.HaveFinished = true;
                _sacredRockDelayed.Add((rock, _settings.SacredRockExplodeDelay));
                _settings.SfxSacredGlow?.Play(FirstRendererPosition(rock));
            }
        }
    }

    private void UpdateSacredRockScoreFX()
    {
        UpdateEffects(_sacredRockScoreActive, GainScoreFxPool);
        for (int i = _sacredRockExplodeActive.Count - 1; i >= 0; i--)
        {
            SacredRockExplode explode = _sacredRockExplodeActive[i];
            explode.Tick();
            if (!explode.SceneObject.ActiveSelf)
            {
                ExplodeFxPool.Add(explode);
                _sacredRockExplodeActive.RemoveAt(i);
            }
        }
    }

    private void UpdateRewardDelays()
    {
        if (LoadingScreenShown())
        {
            return;
        }

        float dt = Time.DeltaTime;
        UpdateLeylineRewardDelays(dt);
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _sacredRockDelayed.Count - 1; i >= 0; i--)
        {
            (ScoreTrackingBuilding rock, float remaining) = _sacredRockDelayed[i];
            remaining -= dt;
            // With a delay of 1 second the glow climbs from 3 at the start through 6.5 halfway to
            // about 10 at the burst.
            SetEmissive(rock, ((1f - remaining) * EMISSIVE_RAMP) + EMISSIVE_BASE);
            if (remaining > 0f)
            {
                _sacredRockDelayed[i] = (rock, remaining);
                continue;
            }

            // The entry goes even when the building is gone, so a demolished rock leaves the list
            // without paying.
            _sacredRockDelayed.RemoveAt(i);
            if (Stands(rock))
            {
                Burst(rock);
            }
        }
    }

    private void Burst(ScoreTrackingBuilding rock)
    {
        Building building = rock.Building;
        SetEmissive(rock, EMISSIVE_BASE);
        building.SetDormant();
        int reward = _settings.SacredRockReward;
        RootManager.GetManager<ScoreManager>().ModifyScore(reward, false);
        ScoreCoinVisualManager coins = RootManager.GetManager<ScoreCoinVisualManager>();
        coins.CreateNewQue();
        coins.AddToQue(building.ArtInstance, RootManager.GetManager<CameraManager>().CameraObject, reward, CoinTarget.ToUI, true);
        SpawnSacredRockExplode(building);
        _settings.SfxSacredActivated?.Play(building.Transform.Position);
    }

    private void SpawnSacredRockExplode(Building building)
    {
        if (_settings.SacredRockExplode == null)
        {
            return;
        }

        Transform art = building.Transform;
        SacredRockExplode? explode = TakeFromPool(ExplodeFxPool);
        if (explode != null)
        {
            explode.Transform.SetPositionAndRotation(art.Position, art.Rotation);
            explode.Transform.LocalScale = art.LocalScale;
            explode.Restore();
        }
        else
        {
            SceneObject made = _settings.SacredRockExplode.Instantiate(art.Position, art.Rotation);
            made.SetActive(true);
            explode = made.GetComponent<SacredRockExplode>();
            if (explode == null)
            {
                return;
            }
        }

        _sacredRockExplodeActive.Add(explode);
    }

    private void UndoSacredRocks()
    {
        foreach (ScoreTrackingBuilding rock in _allSacredRocks)
        {
            if (!rock.HadInput)
            {
                continue;
            }

            bool stands = Stands(rock);
            rock.Score -= rock.LastScoreGiven;
            if (rock.LastScoreGiven > 0 && stands)
            {
                _settings.SfxSacredLoseScore?.Play(rock.Building.Transform.Position);
            }

            rock.DesiredValue = _scoreLimitSacredRock == 0 ? 1f : rock.Score / (float)_scoreLimitSacredRock;
            if (stands && rock.HaveFinished && rock.Score < _scoreLimitSacredRock)
            {
                // Being in the list means the burst has not happened: removing the entry cancels
                // it, and the fill sinks from 0.99 to the target over the next updates. Otherwise
                // the rock is already dormant, so it is woken and its fill set straight to the
                // target. The paid reward is not taken back here; CalculateUndoScoreForBuilding
                // reports it.
                bool wasWaiting = _sacredRockDelayed.RemoveAll(entry => ReferenceEquals(entry.Rock, rock)) > 0;
                rock.HaveFinished = false;
                if (wasWaiting)
                {
                    rock.CurrentValue = SACRED_ROCK_UNDO_FILL;
                }
                else
                {
                    rock.Building.RemoveDormant();
                    rock.CurrentValue = rock.DesiredValue;
                }

                SetEmissive(rock, EMISSIVE_BASE);
                SetSacredRockFill(rock);
            }

            // Cleared so that a second undo cannot subtract the same credit again.
            rock.HadInput = false;
        }
    }

    private static void SetSacredRockFill(ScoreTrackingBuilding rock)
    {
        // Limits just the value sent to the material; CurrentValue stays as it is, since the test
        // for a full rock reads it.
        float fill = Math.Clamp(rock.CurrentValue, 0.001f, SacredRockExplode.FULL_FILL);
        foreach (MeshRenderer renderer in rock.Renderers)
        {
            renderer.GetInstanceMaterial().SetFloat(SacredRockExplode.SACRED_ROCK_FILL, fill);
        }
    }

    private static void SetEmissive(ScoreTrackingBuilding rock, float value)
    {
        if (rock.Renderers.Length > 0)
        {
            rock.Renderers[0].GetInstanceMaterial().SetFloat(EMISSIVE_INTENSITY, value);
        }
    }

    private static Vector3 FirstRendererPosition(ScoreTrackingBuilding rock) =>
        rock.Renderers.Length > 0 ? rock.Renderers[0].Transform.Position : rock.Building.Transform.Position;
}
