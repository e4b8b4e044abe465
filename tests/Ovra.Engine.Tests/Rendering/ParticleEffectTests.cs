/*
 * Drives ParticleEffect through a headless host in steps of 0.1 seconds and checks emission,
 * bursts, gravity, exposed properties, drawing and copies from a template. Make gives an effect a
 * fixed lifetime and a one second duration, so particle counts follow from the number of steps.
 * The tests advance time with _host.Step, and a step also renders, which is how the drawing test
 * finds its result.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDeltaTime = 0.1f });

    public void Dispose() => _host.Dispose();

    private static ParticleEffect Make(float rate, float lifetime)
    {
        var effect = new SceneObject("Fx").AddComponent<ParticleEffect>();
        effect.EmissionRate = rate;
        effect.LifetimeMin = lifetime;
        effect.LifetimeMax = lifetime;
        effect.Duration = 1f;
        return effect;
    }

    [Fact]
    public void Particles_live_their_lifetime_and_a_stopped_effect_ends_when_the_last_one_dies()
    {
        var effect = Make(10f, 0.55f);
        _host.Step(1);
        Assert.True(effect.IsEmitting);

        // Steady state: about rate x lifetime particles alive.
        _host.Step(10);
        // 10 per second x 0.55 seconds is 5.5 alive on average, hence 4 to 6.
        Assert.InRange(effect.ParticleCount, 4, 6);

        effect.Stop();
        Assert.True(effect.IsRunning);
        // 0.5 seconds is less than the 0.55 lifetime, so the newest particles remain; the two
        // steps after it bring the total to 0.7 and outlast them.
        _host.Step(5);
        Assert.True(effect.IsRunning);
        _host.Step(2);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsRunning);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_non_looping_effect_stops_emitting_after_its_duration()
    {
        var effect = Make(0f, 10f);
        effect.Bursts.Add(new ParticleBurst(0f, 5));
        effect.Bursts.Add(new ParticleBurst(0.5f, 3));
        _host.Step(1);
        Assert.Equal(5, effect.ParticleCount);
        // 0.6 seconds in, the burst at 0.5 has added 3. Five more steps reach 1.1, a new cycle,
        // and the burst at 0 adds 5 again to make 13.
        _host.Step(5);
        Assert.Equal(8, effect.ParticleCount);
        _host.Step(5);
        Assert.Equal(13, effect.ParticleCount);

        var once = Make(0f, 10f);
        once.Looping = false;
        once.Bursts.Add(new ParticleBurst(0f, 2));
        _host.Step(15);
        // 1.5 seconds is past the duration, so emission has ended, but the 10 second particles
        // keep the effect running.
        Assert.False(once.IsEmitting);
        Assert.Equal(2, once.ParticleCount);
        Assert.True(once.IsRunning);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_the_cap_holds()
    {
        var effect = Make(1000f, 10f);
        effect.SpeedMin = effect.SpeedMax = 0f;
        effect.GravityModifier = 1f;
        // At 1000 per second, three steps would emit about 300, so the cap is what limits the
        // count to 20.
        effect.MaxParticles = 20;
        effect.Transform.Position = new Vector3(0f, 10f, 0f);
        _host.Step(3);
        Assert.Equal(20, effect.ParticleCount);
        Assert.True(effect.WorldBounds.Min.Y < 10f);
        Assert.True(effect.WorldBounds.Max.Y <= 10f + effect.StartSize + 1e-4f);
    }

    [Fact]
    public void Exposed_properties_are_set_by_name_and_unknown_names_change_nothing()
    {
        var effect = Make(200f, 10f);
        // With no speed, radius or cone angle, particles would stay at the emitter; the spread
        // seen later has to come from the properties set by name.
        effect.SpeedMin = effect.SpeedMax = 0f;
        effect.ExposeFloat(ParticleEffect.RADIUS_PROPERTY, 0f);
        effect.ConeAngle = 0f;
        effect.ExposeVector4("Color", Vector4.One);
        effect.ExposeVector2("Direction", Vector2.Zero);

        Assert.True(effect.HasVector4("Color"));
        // The name exists only as a Vector2, and lookups go by type as well as name.
        Assert.False(effect.HasVector4("Direction"));
        Assert.False(effect.SetFloat("Missing", 3f));
        Assert.False(effect.HasFloat("Missing"));
        Assert.True(effect.SetFloat(ParticleEffect.RADIUS_PROPERTY, 4f));
        Assert.True(effect.SetVector2("Direction", new Vector2(1f, 0f)));
        Assert.Equal(new Vector2(1f, 0f), effect.GetVector2("Direction"));

        _host.Step(2);
        Assert.True(effect.WorldBounds.Max.X > effect.StartSize + 0.05f, "the direction pushes along +x");
        Assert.True(effect.WorldBounds.Size.Z > 2f, "the radius spreads the spawn points");
    }

    [Fact]
    public void Live_particles_are_drawn_as_one_transparent_billboard_mesh()
    {
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var effect = Make(50f, 10f);
        _host.Step(2);

        var item = Assert.Single(RenderPipeline.LastTransparents.AsSpan().ToArray());
        Assert.Same(effect, item.Renderer);
        // Six indices per quad, sized for the cap and not for the particles alive now.
        Assert.Equal(effect.MaxParticles * 6, item.Mesh!.Indices.Length);
        Assert.True(effect.IsVisible);
    }

    [Fact]
    public void A_copy_of_a_template_sets_its_exposed_values_and_emits_on_its_own()
    {
        var root = SceneObject.CreateDetached("Puff");
        var source = root.AddComponent<ParticleEffect>();
        source.ExposeFloat(ParticleEffect.RADIUS_PROPERTY, 1f);
        source.EmissionRate = 20f;
        var template = new Template(root);

        var first = template.Instantiate().GetComponent<ParticleEffect>()!;
        var second = template.Instantiate().GetComponent<ParticleEffect>()!;
        Assert.True(first.SetFloat(ParticleEffect.RADIUS_PROPERTY, 4f));
        Assert.Equal(1f, second.GetFloat(ParticleEffect.RADIUS_PROPERTY));
        Assert.Equal(1f, source.GetFloat(ParticleEffect.RADIUS_PROPERTY));

        _host.Step(1);
        // Stopping first keeps the cleared effect from emitting again in the steps that follow.
        second.Stop();
        second.Clear();
        _host.Step(5);
        Assert.True(first.ParticleCount > 0);
        Assert.Equal(0, second.ParticleCount);
    }
}
