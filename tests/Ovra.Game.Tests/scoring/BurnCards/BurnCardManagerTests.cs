/*
 * Plays cards through a BurnCardManager and checks the order of what happens to them. The
 * recording cards and the handlers on the manager's static events write to one shared list, so
 * event calls and card calls can be compared as a single sequence. A card goes through
 * ActivateCard and then FinishedCurrentCard, whose effect depends on the card's type and on the
 * force argument. The last test uses ShrinkBuilding alone, without the manager.
 */
using Ovra.BurnCards;
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Tools;

namespace Ovra.Game.Tests.Scoring.BurnCards;

/// <summary>How the boon-card manager plays a card: activation, finishing per type, deactivation and the card of the last placement.</summary>
public sealed class BurnCardManagerTests : IDisposable
{
    private readonly List<string> _events = new();
    private readonly BurnCardManager _manager = new(new BurnCardManagerSettings());
    private readonly HeadlessHost _host = new();

    public BurnCardManagerTests()
    {
        Ovra.Game.Tests.Menus.General.UiRig.StartAudio();
        BurnCardManager.OnCardActivated += OnActivated;
        BurnCardManager.OnCardFinished += OnFinished;
    }

    public void Dispose()
    {
        // The events are static and outlive the test, so handlers left attached would keep this
        // instance alive and record cards played by later tests.
        BurnCardManager.OnCardActivated -= OnActivated;
        BurnCardManager.OnCardFinished -= OnFinished;
        _host.Dispose();
    }

    [Fact]
    public void A_reward_card_is_activated_then_finished_inside_its_activation_and_leaves_nothing_active()
    {
        var card = new SelfFinishingCard(_manager, _events) { Name = "Reward", Type = BurnCardType.Reward };
        _manager.ActivateCard(card);
        // The activation event comes before the card's own Activate. The card finishes itself
        // inside that call, so the manager must already treat it as active by then.
        Assert.Equal(new[] { "activated Reward", "act Reward", "finished Reward", "deactivate Reward" }, _events);
        Assert.False(_manager.HaveActiveCard);

        _events.Clear();
        // With no active card, finishing raises no event and calls no card.
        _manager.FinishedCurrentCard(false, false);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_tool_card_stays_active_with_its_tool_unless_forced()
    {
        var card = new RecordingCard(_events) { Name = "Tool", Type = BurnCardType.CustomTool };
        _manager.ActivateCard(card);
        _manager.FinishedCurrentCard(false, false);
        Assert.Same(card, _manager.ActiveCard);
        Assert.DoesNotContain("deactivate Tool", _events);

        // The first argument forces the end. The unforced call has already raised the finished
        // event without deactivating the card, so a second one is counted below.
        _manager.FinishedCurrentCard(true, false);
        Assert.False(_manager.HaveActiveCard);
        Assert.Equal(2, _events.Count(e => e == "finished Tool"));
        Assert.Contains("deactivate Tool", _events);
        Assert.DoesNotContain("cleanup Tool", _events);
    }

    [Fact]
    public void A_building_effect_card_is_remembered_for_one_undo_and_activating_another_cleans_up_the_first()
    {
        var effect = new RecordingCard(_events) { Name = "Effect", Type = BurnCardType.BuildingEffect };
        _manager.ActivateCard(effect);
        _manager.FinishedCurrentCard(false, false);
        Assert.Same(effect, _manager.LastUsedBuildingCard);
        // The first undo uses up the remembered card, so the second has nothing to undo and
        // returns false.
        Assert.True(_manager.TryToUndoLastBuildingBurnCard());
        Assert.False(_manager.TryToUndoLastBuildingBurnCard());

        var other = new RecordingCard(_events) { Name = "Other", Type = BurnCardType.BuildingEffect };
        _manager.ActivateCard(effect);
        // Effect is still active here because it was not finished, so activating Other has to
        // clean it up first.
        _manager.ActivateCard(other);
        Assert.Contains("cleanup Effect", _events);
        _manager.ResetLastBuildingBurnCard();
        Assert.False(_manager.TryToUndoLastBuildingBurnCard());
    }

    [Fact]
    public void Shrink_building_gives_the_preview_its_size_back_and_does_not_fail_once_the_preview_is_gone()
    {
        var shrink = new ShrinkBuilding();
        var preview = new SceneObject("Preview");
        preview.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var state = new BuildingToolState { Building = preview, Transform = preview.Transform };
        shrink.ApplyEffectToBuildingState(state);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), preview.Transform.LocalScale);
        shrink.Deactivate();
        Assert.Equal(new Vector3(2f, 2f, 2f), preview.Transform.LocalScale);

        shrink.ApplyEffectToBuildingState(state);
        SceneObject.Destroy(preview);
        // The host step runs between Destroy and Deactivate so that the card meets a preview that
        // is already gone. The calls after it have no assertion; the test passes if they do not
        // throw.
        _host.Step();
        shrink.Deactivate();
        shrink.CleanUp();
    }

    private void OnActivated(BurnCard card) => _events.Add("activated " + card.Name);

    private void OnFinished(BurnCard card) => _events.Add("finished " + card.Name);

    private class RecordingCard(List<string> events) : BurnCard
    {
        protected List<string> Events => events;

        public override void Activate() => events.Add("act " + Name);

        public override void Deactivate() => events.Add("deactivate " + Name);

        public override void CleanUp() => events.Add("cleanup " + Name);
    }

    private sealed class SelfFinishingCard(BurnCardManager manager, List<string> events) : RecordingCard(events)
    {
        public override void Activate()
        {
            // Records the activation before finishing, which keeps "act" ahead of "finished" in
            // the list.
            base.Activate();
            manager.FinishedCurrentCard(false, false);
        }
    }
}
