namespace Sipario.Game;

/// <summary>Sets a music's master volume by the character's distance from the box centre while it stays inside.</summary>
public class AnchorPoint_MusicModifier : AnchorPoint_StayingTrigger
{
    private IAnchorVolumeTarget? cachedAudio;

    public enum ModeEnum
    {
        None = 0,
        Volume = 1,
    }

    /// <summary>The audio object to drive; when unset, the music named <see cref="MusicName"/>.</summary>
    public IAnchorVolumeTarget? AudioObj { get; set; }

    public string MusicName { get; set; } = string.Empty;

    public ModeEnum Mode { get; set; } = ModeEnum.Volume;

    public float Volume_Min { get; set; }

    public float Volume_Max { get; set; } = 1f;

    /// <summary>The volume for a distance ratio (0 at the centre, 1 at the edges).</summary>
    public float Volume(float ratio) => Math.Clamp((1f - ratio) * Volume_Max, Math.Min(Volume_Min, Volume_Max), Volume_Max);

    protected override void ApplyEffect(Character ch)
    {
        cachedAudio ??= AudioObj ?? (Main.Instance?.AudioManager as IAnchorMusicSource)?.GetMusic(MusicName);
        if (Mode == ModeEnum.Volume && cachedAudio is not null)
        {
            cachedAudio.MasterVolume = Volume(DistanceRatio(ch));
            cachedAudio.ApplyVolume();
        }
    }
}
