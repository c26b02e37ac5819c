/*
 * Checks how super-states, which are named sets of props, change the attachments in a character's
 * skeleton slots. Dressed builds a character with four super-states and three props and hands back
 * its skeleton, so a test can alter slots directly, call SetSuperState or SuperStateRefresh, and
 * read the slots again. Look and Prop create the configuration entries. The duplicate-name test
 * builds its own character because it needs clashing entries.
 */
using System.Numerics;
using Sipario.Engine.Skeleton;

namespace Sipario.Game.Tests.Entities;

public class SuperStateTests
{
    /// <summary>
    /// HatOnly hides the phone, but AddPhone has DisableOtherProps off, so coming from HatOnly both
    /// props end up shown. "Nowhere" is not configured: its name still becomes the current
    /// super-state, while the props stay as HatOnly left them.
    /// </summary>
    public static TheoryData<string?, string, bool, bool, string?> Looks => new()
    {
        // start shown: hat, phone; apply → hat shown, phone shown, current super-state
        { null, "HatOnly", true, false, "HatOnly" },
        { "HatOnly", "AddPhone", true, true, "AddPhone" },
        { "HatOnly", "Bare", false, false, "Bare" },
        { "HatOnly", "Nowhere", true, false, "Nowhere" },
        { "Bare", "AddPhone", false, true, "AddPhone" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Super_states_show_their_props_and_hide_or_keep_the_others(string? first, string second, bool hat, bool phone, string? current)
    {
        var lia = Dressed(out var skeleton);
        // Both props start visible, so an empty slot afterwards can only come from a super-state
        // hiding it.
        skeleton.SetAttachment("hat", "hat");
        skeleton.SetAttachment("phone", "phone");
        if (first is not null)
        {
            lia.SetSuperState(first);
        }

        lia.SetSuperState(second);

        Assert.Equal(hat, skeleton.GetSlotAttachment("hat") is not null);
        Assert.Equal(phone, skeleton.GetSlotAttachment("phone") is not null);
        Assert.Equal(current, lia.GetCurSuperState());
    }

    /// <summary>
    /// Dressed configures four super-states with valid indices 0 to 3, so 4 is the first index past
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(400)]
    public void A_super_state_index_outside_the_list_does_nothing(int index)
    {
        var lia = Dressed(out var skeleton);
        lia.SetSuperState("HatOnly");

        lia.SetSuperState(index);

        Assert.Equal("HatOnly", lia.GetCurSuperState());
        Assert.NotNull(skeleton.GetSlotAttachment("hat"));
    }

    [Fact]
    public void An_empty_name_picks_the_first_super_state()
    {
        var lia = Dressed(out var skeleton);
        skeleton.SetAttachment("phone", "phone");

        // HatOnly is first in the list, and applying it must also clear the phone that was just
        // shown.
        lia.SetSuperState(string.Empty);

        Assert.Equal("HatOnly", lia.GetCurSuperState());
        Assert.Null(skeleton.GetSlotAttachment("phone"));
    }

    [Fact]
    public void Hiding_a_prop_leaves_a_different_attachment_in_its_slot()
    {
        var lia = Dressed(out var skeleton);
        lia.SetSuperState("Blinking");
        Assert.Equal("eyes_closed", skeleton.GetSlotAttachment("eyes")?.Name);

        // The Blink prop owns "eyes_closed" in this slot. With "eyes" there instead, Bare finds an
        // attachment that is not the prop's and must leave it, or the character would lose its
        // eyes.
        skeleton.SetAttachment("eyes", "eyes");
        lia.SetSuperState("Bare");

        Assert.Equal("eyes", skeleton.GetSlotAttachment("eyes")?.Name);
    }

    [Fact]
    public void Duplicate_names_are_reported_and_the_first_one_stays()
    {
        var world = new EntityWorld();
        // The second "Twice" and the second "Hat" both lead to the phone slot, so a filled hat
        // slot is what the first entries ask for.
        var lia = world.Character("Lia", Vector2.Zero, rig: true, configure: m => m.ExtraStatesManager = new StateMachineBase.ExtraStatesManagement
        {
            SuperStates = new[] { Look("Twice", "Hat"), Look("Twice", "Phone") },
            PropConfigs = new[] { Prop("Hat", "hat", "hat"), Prop("Phone", "phone", "phone"), Prop("Hat", "phone", "phone") },
        });
        var skeleton = lia.SkeletonAnim!.Skeleton;

        lia.SetSuperState("Twice");

        Assert.Contains("SuperStateName: Twice is Duplicate!", world.Sink.Errors);
        Assert.Contains("PropName: Hat is Duplicate!", world.Sink.Errors);
        Assert.NotNull(skeleton.GetSlotAttachment("hat"));
    }

    [Fact]
    public void Refreshing_puts_back_what_an_animation_changed()
    {
        var lia = Dressed(out var skeleton);
        lia.SetSuperState("HatOnly");
        // Empties the slot behind the super-state's back, as an animation could, while HatOnly
        // stays current.
        skeleton.SetAttachment("hat", null);

        lia.SuperStateRefresh();

        Assert.NotNull(skeleton.GetSlotAttachment("hat"));
    }

    /// <summary>
    /// Called without props it gives an empty EnabledProps, so applying the look only hides.
    /// DisableOtherProps keeps its default, which hides the props not listed.
    /// </summary>
    internal static StateMachineBase.SuperStateConfiguration Look(string name, params string[] props) => new() { Name = name, EnabledProps = props };

    internal static StateMachineBase.PropConfiguration Prop(string name, string slot, string attachment) =>
        new() { Name = name, Configs = new[] { new StateMachineBase.SlotConfiguration { SlotName = slot, Attachment = attachment } } };

    /// <summary>
    /// The order of the super-states matters to callers: the empty-name test relies on HatOnly
    /// being first, and the index test on there being exactly four. Pass a world to inspect its log
    /// or share it; otherwise a new one is made.
    /// </summary>
    internal static Character Dressed(out Skeleton skeleton, EntityWorld? world = null)
    {
        world ??= new EntityWorld();
        var lia = world.Character("Lia", Vector2.Zero, rig: true, configure: m => m.ExtraStatesManager = new StateMachineBase.ExtraStatesManagement
        {
            SuperStates = new[]
            {
                Look("HatOnly", "Hat"),
                new StateMachineBase.SuperStateConfiguration { Name = "AddPhone", EnabledProps = new[] { "Phone" }, DisableOtherProps = false },
                Look("Bare"),
                Look("Blinking", "Blink"),
            },
            PropConfigs = new[] { Prop("Hat", "hat", "hat"), Prop("Phone", "phone", "phone"), Prop("Blink", "eyes", "eyes_closed") },
        });
        skeleton = lia.SkeletonAnim!.Skeleton;
        return lia;
    }
}
