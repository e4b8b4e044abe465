/*
 * Checks that an object bounced again in mid-bounce still returns to its true scale, with Run
 * advancing the host and the manager together frame by frame.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Environment.Effect;

namespace Ovra.Game.Tests.Islands;

public sealed class EnvironmentEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_second_bounce_during_the_first_restarts_it_and_both_end_at_the_original_scale()
    {
        var effects = new EnvironmentEffectManager(new EnvironmentEffectManagerSettings(), null);
        var bush = new SceneObject("Bush");
        bush.Transform.LocalScale = new Vector3(1.5f);
        effects.BounceGameObject(bush, new Vector3(0.4f), false);
        Run(effects, 10);
        Assert.NotEqual(new Vector3(1.5f), bush.Transform.LocalScale);

        effects.BounceGameObject(bush, new Vector3(0.2f), false);
        Assert.Single(effects.Bounces);
        // The restarted bounce must keep the scale from before the first one. Had it taken the
        // scale of the moment, the bush would stay deformed once the bounce ended.
        Assert.Equal(new Vector3(1.5f), effects.Bounces[0].StartScale);
        Run(effects, 120);
        Assert.Empty(effects.Bounces);
        Assert.Equal(new Vector3(1.5f), bush.Transform.LocalScale);
    }

    private void Run(EnvironmentEffectManager effects, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The host steps first, so that the update which follows works with the new frame's
            // time.
            _host.Step(1);
            effects.Update();
        }
    }
}
