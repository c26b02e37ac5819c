/*
 * Checks real content instead of a fixture: the two cast rigs must offer the animations, skins,
 * props and mixes listed here, and the keys of the rig sandbox scene must act on them. The
 * constructor starts a headless host on the located content folder with a log sink, and the tests
 * expect that sink to hold no errors. The sandbox test drives the scene through Press, which feeds
 * a key to the host and runs frames.
 */
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Skeleton;

namespace Sipario.Engine.Tests.Skeleton;

/// <summary>The shipped rigs and the rig sandbox scene.</summary>
public sealed class CastRigTests
{
    private readonly Log log = new();
    private readonly MemoryLogSink logs = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// The sink is added before the host is built, so errors logged during its start are caught as
    /// well.
    /// </summary>
    public CastRigTests()
    {
        log.AddSink(logs);
        host = new HeadlessHost(ContentLocator.Find()!, log: log);
    }

    [Theory]
    [InlineData("rigs/lia.rig.json", "wave", "everyday", "coat")]
    [InlineData("rigs/bruno.rig.json", "talk", "work", "sunday")]
    public void Each_cast_rig_has_the_locomotion_set_a_gesture_two_costumes_and_prop_slots(string path, string gesture, string costume1, string costume2)
    {
        var rig = RigLibrary.Of(host.Runtime).Get(path);

        Assert.NotNull(rig);
        Assert.Empty(logs.Errors);
        foreach (var name in new[] { "idle", "idle-look", "walk", "run", "slow-walk", gesture })
        {
            // A missing animation gives null, and null > 0 is false, so absence and zero length
            // fail alike.
            Assert.True(rig.FindAnimation(name)?.Duration > 0f, $"{path} lacks a '{name}' animation");
        }

        Assert.NotNull(rig.FindSkin(costume1));
        Assert.NotNull(rig.FindSkin(costume2));
        var skeleton = new Sipario.Engine.Skeleton.Skeleton(rig);
        Assert.True(skeleton.SetAttachment("phone", "phone"));
        Assert.True(skeleton.SetAttachment("hat", "hat"));

        // Walking in and out of idle crossfades instead of snapping.
        Assert.True(rig.Mixes.Get("idle", "walk") > 0f);
        // A pair has a direction, so the way back is checked on its own.
        Assert.True(rig.Mixes.Get("walk", "idle") > 0f);
    }

    [Fact]
    public void The_sandbox_keys_switch_animation_skin_props_and_facing()
    {
        host.Runtime.Scenes.Load("rig-sandbox");
        host.RunFrames(2);
        var lia = host.Runtime.Scenes.Loaded.SelectMany(s => s.RootObjects).Single(o => o.Name == "Lia").GetComponent<RigAnimator>()!;
        var bruno = host.Runtime.Scenes.Loaded.SelectMany(s => s.RootObjects).Single(o => o.Name == "Bruno").GetComponent<RigAnimator>()!;

        Press(Key.D3);
        Assert.Equal("run", lia.State.GetCurrent(0)!.Animation.Name);
        Assert.Equal("run", bruno.State.GetCurrent(0)!.Animation.Name);

        // Worked out before S is pressed, since the key changes the skin from which the next one
        // is counted.
        var liaNext = NextCostume(lia);
        var brunoNext = NextCostume(bruno);
        Press(Key.S);
        Press(Key.P);
        Press(Key.F);
        Assert.Equal(liaNext, lia.Skeleton.SkinName);
        Assert.Equal(brunoNext, bruno.Skeleton.SkinName);
        Assert.Equal("phone", lia.Skeleton.GetSlotAttachment("phone")?.Name);
        Assert.True(lia.FlipX);
        Assert.False(bruno.FlipX);

        Press(Key.G);
        Assert.Equal("wave", lia.State.GetCurrent(0)!.Animation.Name);
        // run waits in the queue behind the gesture, so the walk cycle resumes after the wave.
        Assert.Equal("run", lia.State.GetCurrent(0)!.Next?.Animation.Name);
        Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// The key is down for one frame and up in the next: with FrameCount at 10 it is held in frame
    /// 11 and let go in 12. Both frames run here, so the next Press starts with the key up.
    /// </summary>
    private void Press(Key key)
    {
        var frame = host.Runtime.Time.FrameCount + 1;
        host.At(frame, s => s.KeysHeld.Add(key));
        host.At(frame + 1, s => s.KeysHeld.Remove(key));
        host.RunFrames(2);
    }

    /// <summary>The costume S moves to: the next skin by name after the current one, wrapping.</summary>
    private static string NextCostume(RigAnimator rig)
    {
        var costumes = rig.Skeleton.Data.Skins.Keys.Where(n => n != RigData.DefaultSkinName).Order(StringComparer.Ordinal).ToList();
        // With two costumes, index 1 gives (1 + 1) % 2 = 0, the first again. A skin outside the
        // list, such as the default, has index -1 and also leads to the first. The rig needs at
        // least one costume, or the remainder divides by zero.
        return costumes[(costumes.IndexOf(rig.Skeleton.SkinName!) + 1) % costumes.Count];
    }
}
