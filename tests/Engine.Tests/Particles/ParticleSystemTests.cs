/*
 * Checks the life of a particle emitter and its child: bursts, steady emission, stopping,
 * clearing, the particle cap and drawing. Emitters builds the shared setup, and each test then
 * adjusts the parent, plays it and advances the host by frames of 0.1 s. Expected counts follow
 * from that frame length, so changing FrameDelta or the emitter values there shifts the numbers in
 * the tests.
 */
using System.Numerics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Particles;

namespace Sipario.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem Parent, ParticleSystem Child) Emitters()
    {
        var host = new HeadlessHost(AppContext.BaseDirectory) { FrameDelta = 0.1f };
        var camera = host.Runtime.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Rendering.Camera>();
        var parent = host.Runtime.CreateObject("Dust").AddComponent<ParticleSystem>();
        // At 10 particles per second a 0.1 s frame adds one particle, and a lifetime of 1 s spans
        // ten frames.
        parent.EmissionRate = 10f;
        parent.Lifetime = 1f;
        parent.Burst = 3;
        var child = parent.Owner.CreateChild("Sparks").AddComponent<ParticleSystem>();
        // With no steady emission, the child's particles come only from its burst of 2, which
        // makes it easy to tell whether Play reached it.
        child.EmissionRate = 0f;
        child.Burst = 2;
        return (host, parent, child);
    }

    [Fact]
    public void Play_bursts_then_emits_at_its_rate_and_reaches_the_children()
    {
        var (host, parent, child) = Emitters();

        parent.Play();
        Assert.Equal(3, parent.ParticleCount);
        Assert.Equal(2, child.ParticleCount);

        host.RunFrames(5);

        // The burst of 3 plus one particle in each of 5 frames makes 8. Only 0.5 s have passed, so
        // none has reached its 1 s lifetime.
        Assert.Equal(8, parent.ParticleCount);
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void Stop_lets_living_particles_finish_and_clear_removes_them()
    {
        var (host, parent, child) = Emitters();
        parent.Play();
        host.RunFrames(2);

        parent.Stop();
        Assert.False(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        var left = parent.ParticleCount;
        host.RunFrames(3);
        // Stopping ends emission without removing particles: some must remain, but never more than
        // at the moment of the stop.
        Assert.InRange(parent.ParticleCount, 1, left);
        // By now 1.5 s have passed since Play, longer than any parent particle lives, so the
        // emitter has nothing left to do.
        host.RunFrames(10);
        Assert.False(parent.IsAliveAndBusy);

        parent.Play(withChildren: false);
        // Clear empties the emitter without stopping it, the reverse of Stop. The child was left
        // out of this Play and must stay stopped.
        parent.Clear();
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void A_non_looping_emitter_ends_after_its_duration_and_the_cap_holds()
    {
        var (host, parent, _) = Emitters();
        parent.Looping = false;
        parent.Duration = 0.3f;
        // A rate of 1000 asks for 100 particles per 0.1 s frame, twice the cap of 50, so the cap
        // is what decides the count.
        parent.EmissionRate = 1000f;
        parent.MaxParticles = 50;

        parent.Play(withChildren: false);
        host.RunFrames(2);
        Assert.Equal(50, parent.ParticleCount);

        // Four frames make 0.4 s, past the 0.3 s duration. The first check, at 0.2 s, still fell
        // inside it.
        host.RunFrames(2);
        Assert.False(parent.IsPlaying);
    }

    [Fact]
    public void Particles_move_fade_and_draw_as_world_quads()
    {
        var (host, parent, child) = Emitters();
        child.Owner.SetActive(false);
        parent.StartVelocity = new Vector2(0f, 1f);
        parent.EmissionRate = 0f;
        // One burst particle and no emission leave exactly one quad to examine.
        parent.Burst = 1;
        parent.Play();

        host.RunFrames(5);
        var list = host.Runtime.BuildDrawList();
        var quads = list.Commands.Where(c => c.Source == "Dust").ToList();

        Assert.Single(quads);
        // After 0.5 s of a 1 s life the particle is about half faded, hence an alpha around 0.5.
        Assert.InRange(quads[0].Color.A, 0.4f, 0.6f);
        Assert.True(quads[0].P0.Y > 360f);
    }

    [Fact]
    public void Switching_the_object_off_stops_and_clears()
    {
        var (_, parent, child) = Emitters();
        parent.Play();

        parent.Owner.SetActive(false);

        Assert.False(parent.IsPlaying);
        Assert.Equal(0, parent.ParticleCount);
        // Only the parent's object was switched off, yet the child's burst must be gone too.
        Assert.Equal(0, child.ParticleCount);
    }
}
