/*
 * Runs the camera-sandbox scene from the real content folder on a headless host and checks camera,
 * input and sound together. It is one continuous run: 700 frames of free walking come first, then
 * a Tab press, then a Space press, and each stage starts from the state the previous one left. The
 * recorded camera switches carry over between stages, so changing the frame counts shifts what the
 * later assertions see.
 */
using System.Numerics;
using Sipario.Engine.Audio;
using Sipario.Engine.Cameras;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Tests.Cameras;

public class CameraSandboxSceneTests
{
    [Fact]
    public void The_camera_sandbox_keeps_its_view_inside_the_bounds_switches_with_a_blend_shakes_and_pans_the_bell()
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var host = new HeadlessHost(content, log: log);
        var scene = host.Runtime.Scenes.Load("camera-sandbox");
        var brain = scene.FindByPath("Game Camera")!.GetComponent<CameraBrain>()!;
        var camera = brain.Camera!;
        var walker = scene.FindByPath("Walker")!.Transform;
        var bell = scene.FindByPath("Bell")!.GetComponent<SoundSource>()!;
        var music = scene.FindByPath("Music")!.GetComponent<SoundSource>()!;
        var switches = new List<string>();
        brain.LiveCameraChanged += (incoming, _) => switches.Add(incoming.Name);

        var pans = new List<float>();
        var heldAtEdgeWithWalkerOffCentre = false;
        for (var frame = 0; frame < 700; frame++)
        {
            host.RunFrame();
            var distance = walker.Position.Z - camera.Transform.Position.Z;
            // The visible width depends on depth, so it is measured at the walker's Z: half the
            // view height there, times the aspect ratio.
            var halfWidth = camera.ViewHeightAt(distance) / 2f * Letterbox.Aspect;
            // The strip spans -20 to 20 on X; the extra 0.01 beyond each end absorbs float
            // rounding.
            Assert.InRange(camera.Transform.Position.X - halfWidth, -20.01f, 20f);
            Assert.InRange(camera.Transform.Position.X + halfWidth, -20f, 20.01f);
            // One such frame is enough: the right edge touches the end while the walker is over 2
            // units right of the camera's centre, so the camera was held and not centred on the
            // walker.
            heldAtEdgeWithWalkerOffCentre |= camera.Transform.Position.X + halfWidth > 19.99f && walker.Position.X > camera.Transform.Position.X + 2f;
            pans.Add(bell.OutputPan);
        }

        Assert.Empty(logs.Errors);
        Assert.DoesNotContain(logs.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(heldAtEdgeWithWalkerOffCentre, "at the strip's end the camera should stop while the walker walks on");
        Assert.Equal(new[] { "Wide camera" }, switches);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Contains(pans, p => p < -0.5f);
        Assert.Contains(pans, p => p > 0.5f);

        // Input is scheduled by frame number, counted from the current frame: Tab goes down on the
        // next frame and up on the one after.
        host.At(host.Runtime.Time.FrameCount + 1, s => s.KeysHeld.Add(Key.Tab));
        host.At(host.Runtime.Time.FrameCount + 2, s => s.KeysHeld.Remove(Key.Tab));
        host.RunFrames(3);
        Assert.Equal(new[] { "Wide camera", "Close camera" }, switches);
        Assert.True(brain.IsMidBlend);

        var noise = scene.FindByPath("Close camera")!.GetComponent<CameraNoise>()!;
        host.At(host.Runtime.Time.FrameCount + 1, s => s.KeysHeld.Add(Key.Space));
        host.At(host.Runtime.Time.FrameCount + 2, s => s.KeysHeld.Remove(Key.Space));
        host.RunFrames(2);
        Assert.InRange(noise.Gain, 0.5f, 1f);
        // The gain must reach exactly zero within these 120 frames, and the blend that Tab began
        // must be over too.
        host.RunFrames(120);
        Assert.Equal(0f, noise.Gain);
        Assert.False(brain.IsMidBlend);
    }
}
