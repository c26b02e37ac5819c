using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Skeleton;

/// <summary>
/// Gives its object a rig: a <see cref="Skeleton"/> posed every frame by an
/// <see cref="AnimationState"/>. The state moves on by scaled time and poses the skeleton
/// before other components' frame callbacks, so they read this frame's pose. A
/// <see cref="RigRenderer"/> on the same object draws it. A rig file that cannot be used leaves
/// an empty skeleton: every operation still works and nothing is drawn.
/// </summary>
[RunOrder(-1000)]
public sealed class RigAnimator : Component
{
    private string rig = string.Empty;
    private string? animation;
    private string? skin;
    private bool flipX;
    private Color color = Color.White;
    private float timeScale = 1f;

    public RigAnimator()
    {
        Skeleton = new Skeleton(RigData.Empty);
        State = new AnimationState(RigData.Empty);
    }

    /// <summary>Content path of the rig file. Setting it after creation loads the new rig.</summary>
    public string Rig
    {
        get => rig;
        set
        {
            rig = value ?? string.Empty;
            if (IsCreated)
            {
                Load();
            }
        }
    }

    /// <summary>Skin chosen when the rig loads; setting it later switches skin (an unknown name changes nothing).</summary>
    public string? Skin
    {
        get => IsCreated && IsLoaded ? Skeleton.SkinName : skin;
        set
        {
            skin = value;
            if (IsCreated)
            {
                Skeleton.SetSkin(value);
            }
        }
    }

    /// <summary>
    /// Animation playing on track 0 from the start. Setting it later plays it at once; a name the
    /// rig lacks (or none) stops track 0 instead.
    /// </summary>
    public string? Animation
    {
        get => animation;
        set
        {
            animation = value;
            if (IsCreated)
            {
                if (State.SetAnimation(0, value, Loop) is null)
                {
                    State.ClearTrack(0);
                }
            }
        }
    }

    /// <summary>Whether the starting animation loops.</summary>
    public bool Loop { get; set; } = true;

    public bool FlipX
    {
        get => Skeleton.FlipX;
        set
        {
            flipX = value;
            Skeleton.FlipX = value;
        }
    }

    /// <summary>Multiplies every slot's colour; alpha is the rig's transparency.</summary>
    public Color Color
    {
        get => Skeleton.Color;
        set
        {
            color = value;
            Skeleton.Color = value;
        }
    }

    /// <summary>Speed of every track of the animation state.</summary>
    public float TimeScale
    {
        get => State.TimeScale;
        set
        {
            timeScale = value;
            State.TimeScale = value;
        }
    }

    public Skeleton Skeleton { get; private set; }

    public AnimationState State { get; private set; }

    /// <summary>False when no rig is set or its file could not be used.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Plays an animation at once on a track; null for an unknown name.</summary>
    public TrackEntry? Play(int trackIndex, string animationName, bool loop) => State.SetAnimation(trackIndex, animationName, loop);

    /// <summary>Queues an animation after the track's last entry; null for an unknown name.</summary>
    public TrackEntry? Queue(int trackIndex, string animationName, bool loop, float delay = 0f) => State.AddAnimation(trackIndex, animationName, loop, delay);

    /// <summary>Moves the animation on by <paramref name="delta"/> seconds and poses the skeleton.</summary>
    public void Advance(float delta)
    {
        State.Update(delta);
        State.Apply(Skeleton);
    }

    protected internal override void OnCreated() => Load();

    protected internal override void OnFrame() => Advance(Runtime.Time.Delta);

    private void Load()
    {
        var data = rig.Length == 0 ? null : RigLibrary.Of(Runtime).Get(rig, Owner.Path);
        IsLoaded = data is not null;
        data ??= RigData.Empty;
        Skeleton = new Skeleton(data) { FlipX = flipX, Color = color };
        State = new AnimationState(data) { TimeScale = timeScale };
        if (!IsLoaded)
        {
            return;
        }

        if (!string.IsNullOrEmpty(skin) && !Skeleton.SetSkin(skin))
        {
            Runtime.Log.ContentError(rig, Owner.Path, $"no skin '{skin}' (skins: {string.Join(", ", data.Skins.Keys)}): using the default skin");
        }

        Skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(animation) && State.SetAnimation(0, animation, Loop) is null)
        {
            Runtime.Log.ContentError(rig, Owner.Path, $"no animation '{animation}' (animations: {string.Join(", ", data.Animations.Keys)})");
        }

        Advance(0f);
    }
}
