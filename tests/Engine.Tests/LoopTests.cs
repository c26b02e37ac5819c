/*
 * Pins down how one host frame turns into fixed steps and frame callbacks, and what time and input
 * those callbacks see. Each test builds its own TestWorld, sets Time.Scale, FrameDelta or scripted
 * host input, then runs frames through world.Host and reads the results. Two private components
 * act as probes: StepCounter keeps counts and the last deltas, and EdgeWatcher notes the frame
 * number at which it saw an input edge. Settings have to be in place before the frames run,
 * because only those runs drive the callbacks.
 */
using Sipario.Engine.Input;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests;

public class LoopTests
{
    /// <summary>
    /// Expected steps are scale times frameDelta divided by the 0.02 s step, rounded down. Scale
    /// 0.5 with a 0.1 s frame gives 0.05 s of game time, which is 2.5 steps, so only 2 run in that
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0.5f, 0.1f, 2)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(1f, 0.02f, 1)]
    public void Physics_steps_come_from_scaled_time_at_fifty_per_second(float scale, float frameDelta, int expectedSteps)
    {
        using var world = new TestWorld();
        var counter = world.Create("Counter").AddComponent<StepCounter>();
        world.Runtime.Time.Scale = scale;
        world.Host.FrameDelta = frameDelta;
        world.Host.RunFrame();
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void At_time_scale_zero_frames_run_on_unscaled_time_and_no_step_runs()
    {
        using var world = new TestWorld();
        var counter = world.Create("Counter").AddComponent<StepCounter>();
        world.Runtime.Time.Scale = 0f;
        // With no FrameDelta set, 120 frames add up to 2.0 s of unscaled time, so the default
        // frame is 1/60 s. Scaled time must stay at exactly 0, while the unscaled sum is compared
        // to three decimals because it gathers float error.
        world.Host.RunFrames(120);

        Assert.Equal(0, counter.Steps);
        Assert.Equal(120, counter.Frames);
        Assert.Equal(0.0, world.Runtime.Time.Now);
        Assert.Equal(2.0, world.Runtime.Time.UnscaledNow, 3);
        Assert.Equal(120, world.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Button_and_key_edges_stay_latched_for_every_step_of_the_frame_and_clear_on_the_next()
    {
        using var world = new TestWorld();
        var watcher = world.Create("Watcher").AddComponent<EdgeWatcher>();
        world.Host.FrameDelta = 0.06f; // three steps per frame
        // The press lands in frame 2 and the release in frame 3, so each edge has one frame of its
        // own. Frame 4 changes nothing and would expose an edge that failed to clear.
        world.Host.At(2, s =>
        {
            s.ButtonsHeld[0] = true;
            s.KeysHeld.Add(Key.Right);
        });
        world.Host.At(3, s =>
        {
            s.ButtonsHeld[0] = false;
            s.KeysHeld.Remove(Key.Right);
        });

        world.Host.RunFrames(4);

        // Three entries of 2 mean that all three steps of frame 2 saw the edge. A shorter list
        // would mean the first step used it up, and a 3 would mean it leaked into the next frame.
        Assert.Equal(new[] { 2L, 2L, 2L }, watcher.DownSeenInSteps);
        Assert.Equal(new[] { 3L, 3L, 3L }, watcher.UpSeenInSteps);
        Assert.Equal(new[] { 2L, 2L, 2L }, watcher.KeyDownSeenInSteps);
        // The frame callback runs once per frame, so the same press is seen there a single time.
        Assert.Equal(new[] { 2L }, watcher.DownSeenInFrames);
    }

    [Fact]
    public void Presses_are_frame_events_reported_by_the_host_or_taken_from_the_down_edge_and_new_fingers()
    {
        using var world = new TestWorld();
        var input = world.Runtime.Input;

        // A host that knows when the press happened reports it, even one released within the frame.
        world.Host.TapNext(new System.Numerics.Vector2(10, 20), age: 0.03f);
        world.Host.RunFrame();
        Assert.Equal(new[] { new PointerPress(new System.Numerics.Vector2(10, 20), 0, 0.03f) }, input.Presses);
        // The tap produces a press although button 0 does not read as held after the frame, so
        // code that only polls the held state would miss it.
        Assert.False(input.IsButtonHeld(0));

        world.Host.RunFrame();
        Assert.Empty(input.Presses);

        world.Host.Input.PointerPosition = new System.Numerics.Vector2(5, 5);
        // Here the host reports no press itself. The button going down and the touch in its Began
        // phase must each yield one, with the pointer's press listed ahead of the finger's.
        world.Host.Input.ButtonsHeld[0] = true;
        world.Host.Input.Touches.Add(new Touch(1, new System.Numerics.Vector2(50, 60), TouchPhase.Began));
        world.Host.RunFrame();
        Assert.Equal(new[] { new System.Numerics.Vector2(5, 5), new System.Numerics.Vector2(50, 60) }, input.Presses.Select(p => p.Position));

        // Only the touch is removed and button 0 is still held, so the empty list also proves that
        // holding a button does not repeat its press.
        world.Host.Input.Touches.Clear();
        world.Host.RunFrame();
        Assert.Empty(input.Presses);
    }

    [Fact]
    public void Step_callbacks_see_the_step_length_as_delta_and_frames_see_the_scaled_frame_delta()
    {
        using var world = new TestWorld();
        var counter = world.Create("Counter").AddComponent<StepCounter>();
        world.Runtime.Time.Scale = 2f;
        world.Host.FrameDelta = 0.05f;
        world.Host.RunFrame();
        // Both callbacks read the same Time.Delta, whose value depends on who is running: 0.02
        // inside a step whatever the scale, and 0.05 × 2 = 0.1 inside a frame. UnscaledDelta keeps
        // the raw 0.05.
        Assert.Equal(0.02f, counter.LastStepDelta);
        Assert.Equal(0.1f, counter.LastFrameDelta, 5);
        Assert.Equal(0.05f, world.Runtime.Time.UnscaledDelta, 5);
    }

    [Fact]
    public void Window_size_changes_are_reported_once()
    {
        using var world = new TestWorld();
        var sizes = new List<System.Numerics.Vector2>();
        world.Runtime.Input.WindowResized += sizes.Add;
        // This frame runs before the size changes, with the handler already attached. The final
        // list holds only 800 by 600, so the starting size must not be reported as a change.
        world.Host.RunFrame();
        world.Host.Input.WindowSize = new System.Numerics.Vector2(800, 600);
        // Three frames at the same new size must still give one report.
        world.Host.RunFrames(3);
        Assert.Equal(new[] { new System.Numerics.Vector2(800, 600) }, sizes);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public int Frames { get; private set; }

        public float LastStepDelta { get; private set; }

        public float LastFrameDelta { get; private set; }

        protected internal override void OnStep()
        {
            Steps++;
            // Overwritten on every step, so a test reads the value from the last step that ran.
            LastStepDelta = Runtime.Time.Delta;
        }

        protected internal override void OnFrame()
        {
            Frames++;
            LastFrameDelta = Runtime.Time.Delta;
        }
    }

    /// <summary>
    /// Stores frame numbers rather than flags, so one list shows both in which frame an edge was
    /// seen and how many callbacks saw it.
    /// </summary>
    private sealed class EdgeWatcher : Component
    {
        public List<long> DownSeenInSteps { get; } = new();

        public List<long> UpSeenInSteps { get; } = new();

        public List<long> KeyDownSeenInSteps { get; } = new();

        public List<long> DownSeenInFrames { get; } = new();

        protected internal override void OnStep()
        {
            var input = Runtime.Input;
            var frame = Runtime.Time.FrameCount;
            if (input.IsButtonDown(0))
            {
                DownSeenInSteps.Add(frame);
            }

            if (input.IsButtonUp(0))
            {
                UpSeenInSteps.Add(frame);
            }

            if (input.IsKeyDown(Key.Right))
            {
                KeyDownSeenInSteps.Add(frame);
            }
        }

        protected internal override void OnFrame()
        {
            if (Runtime.Input.IsButtonDown(0))
            {
                DownSeenInFrames.Add(Runtime.Time.FrameCount);
            }
        }
    }
}
