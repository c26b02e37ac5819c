using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Plays a music track each time the zone above it starts. A track that already plays carries
/// on, so zones that share a track keep it running across a travel.
/// </summary>
public sealed class ZoneMusic : Component
{
    /// <summary>The track's name in the audio database.</summary>
    public string MusicName { get; set; } = string.Empty;

    /// <summary>Seconds of fade-in when the track starts.</summary>
    public float FadeTime { get; set; } = 1f;

    public float Volume { get; set; } = 1f;

    protected override void OnCreated()
    {
        if (Owner.GetComponentInParent<Zone>() is { } zone)
        {
            zone.AddListener_OnActivation((_, _) => Play());
        }
        else
        {
            Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Scene?.Name ?? "scene", Owner.Path, "zone music outside a zone never plays");
        }
    }

    private void Play()
    {
        if (!string.IsNullOrEmpty(MusicName))
        {
            AudioManagement.Find(Runtime)?.PlayMusic(MusicName, fadeDuration: FadeTime, volume: Volume);
        }
    }
}
