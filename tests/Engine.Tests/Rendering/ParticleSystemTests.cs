/*
 * Runs particle systems against the fixture's simulated clock and checks emission, ageing,
 * stopping, copying and the renderer that goes with each system. Make returns an active system
 * with emission rate 0, no speed, one cycle of 1 s and a fixed seed, so particles appear only when
 * a test asks for them. Tests usually stop it, change settings, call Play or Emit, advance Host
 * and then count or inspect the particles.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineFixture
{
    private static ParticleSystem Make(string name = "FX", Transform? parent = null, bool playOnAwake = true)
    {
        var go = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        // Kept inactive while it is set up, because activation is what wakes the system. Its
        // play-on-awake check then sees these values and not the defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.EmissionRate = 0;
        ps.StartLifetime = 10f;
        ps.StartSpeed = 0f;
        ps.Loop = false;
        ps.Duration = 1f;
        ps.RandomSeed = 7;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Bursts_emit_at_their_time_in_each_cycle()
    {
        var ps = Make();
        // Activation has already started a cycle without bursts. Stopping lets Play begin a new
        // one at time 0 with the bursts in place.
        ps.Stop();
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        ps.Bursts.Add(new ParticleBurst(0.5f, 5));
        ps.Loop = true;
        ps.Play();
        // The burst at time 0 is emitted within Play itself, before the host has taken a step.
        Assert.Equal(10, ps.ParticleCount);

        Host.RunSeconds(0.45f);
        // The second burst is due at 0.5 s: not yet at 0.45 s, but passed at 0.55 s. Particles
        // live 10 s here, so the counts only grow.
        Assert.Equal(10, ps.ParticleCount);
        Host.RunSeconds(0.1f);
        Assert.Equal(15, ps.ParticleCount);

        // The next cycle starts at 1 s with its own bursts.
        Host.RunSeconds(0.5f);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_finished_system_stops_playing()
    {
        var ps = Make();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.StartLifetime = 0.5f;
        ps.Bursts.Add(new ParticleBurst(0f, 8));
        ps.Play();
        Host.RunSeconds(0.4f);
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Host.RunSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        // Brings the total to 1.1 s, past the 1 s cycle. With no loop and no particles left, the
        // system counts as finished.
        Host.RunSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Emission_rate_spreads_particles_over_game_time_and_stops_with_time_scale_zero()
    {
        var ps = Make();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.EmissionRate = 20;
        ps.Duration = 5f;
        ps.Play();
        Host.RunSeconds(1f);
        // 20 per second for one second gives 20, with one either way for where the steps fall.
        Assert.InRange(ps.ParticleCount, 19, 21);

        Time.TimeScale = 0f;
        // The host still steps, but at scale 0 no game time passes, so nothing is emitted and
        // nothing ages.
        Host.RunSeconds(1f);
        Assert.InRange(ps.ParticleCount, 19, 21);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Stop_with_children_reaches_child_systems_only_when_asked()
    {
        var parent = Make("Parent");
        var child = Make("Child", parent.Transform);
        foreach (var ps in new[] { parent, child })
        {
            // Each system is stopped and cleared by itself, so both start from zero particles with
            // the new settings.
            ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
            ps.EmissionRate = 50;
            ps.Duration = 10;
        }

        // Play, Stop and Clear reach child systems by default; only the explicit false below
        // limits Stop to the parent.
        parent.Play();
        Assert.True(child.IsPlaying);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsEmitting);
        Assert.True(child.IsEmitting);

        parent.Stop();
        Assert.False(child.IsEmitting);
        int left = child.ParticleCount;
        Host.RunSeconds(0.5f);
        Assert.Equal(left, child.ParticleCount); // no new ones; the old ones live on

        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_on_activation_and_deactivation_resets()
    {
        var ps = Make();
        // Added after activation has already passed time 0, and no host step follows. The three
        // particles below can therefore only come from the restart on reactivation.
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(3, ps.ParticleCount);

        var idle = Make(playOnAwake: false);
        Assert.False(idle.IsPlaying);
    }

    [Fact]
    public void Gravity_pulls_down_and_world_particles_stay_behind_a_moving_emitter()
    {
        var ps = Make();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Type = ParticleShapeType.Sphere;
        // A sphere of radius 0 makes the particle start exactly at the emitter, so its later
        // position can be predicted.
        ps.Shape.Radius = 0f;
        ps.GravityModifier = 1f;
        ps.Transform.Position = new Vector3(0, 10, 0);
        ps.Emit(1);

        Host.RunSeconds(1f);
        // If particles were kept in local space, this move would carry the particle to X = 50. One
        // more step runs so that the move has its chance to show.
        ps.Transform.Position = new Vector3(50, 0, 0);
        Host.Step();
        var p = ps.Particles[0];

        // About g t^2 / 2 below the start after a second (step integration adds a little).
        float fallen = 10f - p.Position.Y;
        Assert.InRange(fallen, 4.9f, 5.2f);
        Assert.Equal(0f, p.Position.X, 3);
    }

    [Fact]
    public void Colour_and_size_change_over_each_life()
    {
        var ps = Make();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartColor = new Color(1, 1, 1, 1);
        ps.ColorOverLifetime = new Gradient((0f, Color.White), (0.5f, Color.Red), (1f, new Color(1, 0, 0, 0)));
        // The pair is a factor at birth and at death, applied to StartSize. At half the lifetime
        // the size is 2 * 0.5 = 1, and ages of 0.49 to 0.53 give the range 1.02 to 0.94 checked
        // below.
        ps.SizeOverLifetime = (1f, 0f);
        ps.Emit(1);
        Host.RunSeconds(0.5f);

        var p = ps.Particles[0];
        var c = ps.CurrentColor(p);
        Assert.InRange(p.NormalizedAge, 0.49f, 0.53f);
        Assert.Equal(1f, c.R, 2);
        Assert.InRange(c.G, 0f, 0.05f);
        Assert.InRange(ps.CurrentSize(p), 0.94f, 1.02f);
    }

    [Fact]
    public void The_particle_cap_holds_and_random_colour_choices_are_used()
    {
        var ps = Make();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.MaxParticles = 20;
        ps.StartColorChoices = new[] { Color.Red, Color.Blue };
        // Emits only up to the cap: 20 of the 50 asked for.
        ps.Emit(50);
        Assert.Equal(20, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.StartColor == Color.Red || p.StartColor == Color.Blue);
        }

        // Whether both colours turn up depends on the draws; the fixed seed set in Make keeps them
        // repeatable.
        Assert.Contains(Color.Blue, ps.Particles.ToArray().Select(p => p.StartColor));
        Assert.Contains(Color.Red, ps.Particles.ToArray().Select(p => p.StartColor));
    }

    [Fact]
    public void A_system_gets_one_renderer_when_it_wakes_and_copies_keep_exactly_one()
    {
        var ps = Make();
        Assert.Single(ps.GetComponents<ParticleSystemRenderer>());
        Assert.Contains(ps.Renderer, RenderRegistry.Current.Renderers);

        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<ParticleSystem>();
        // A template does not wake, so it has no renderer yet. Its copy wakes and gains one, and a
        // copy of that copy already carries one and must not gain a second.
        Assert.Null(template.GetComponent<ParticleSystemRenderer>());
        var copy = EngineObject.Instantiate(template);
        Assert.Single(copy.GetComponents<ParticleSystemRenderer>());
        var again = EngineObject.Instantiate(copy);
        Assert.Single(again.GetComponents<ParticleSystemRenderer>());
    }

    [Fact]
    public void A_copied_effect_starts_without_the_original_particles_and_plays_by_itself()
    {
        var template = SceneObject.CreateTemplate("Pop");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(0f, 4));
        // The template has not woken, so reading Renderer has to create the component here. The
        // colour set on it must then reach the copy.
        ps.Renderer.SharedMaterial!.Color = Color.Yellow;

        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, ps.ParticleCount);
        // The copy wakes during Instantiate and fires its burst at once, while the template stays
        // empty.
        Assert.Equal(4, copy.ParticleCount);
        copy.Bursts.Add(new ParticleBurst(0.5f, 1));
        // The burst list is copied too, so adding to the copy leaves the template with one.
        Assert.Single(ps.Bursts);
        Assert.Equal(Color.Yellow, copy.Renderer.SharedMaterial!.Color);
    }
}
