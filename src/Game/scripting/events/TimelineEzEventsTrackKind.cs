using System.Text.Json;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>The "events" track kind: reads event clips from timeline files and sets event tracks up in directors.</summary>
public sealed class TimelineEzEventsTrackKind : TrackKind
{
    public const string KindName = "events";

    public TimelineEzEventsTrackKind()
        : base(KindName)
    {
    }

    public override ClipCaps ClipCaps => TimelineEzEventsClip.clipCaps;

    public override ClipContent? ReadClipContent(JsonElement? data, TimelineReadContext context) => EventClipReader.Read(data, context);

    public override TrackMixer CreateMixer(TrackSetup setup) => new TimelineEzEventsTrack().CreateTrackMixer(setup);

    public override object? CreateClipState(ClipSetup setup) =>
        setup.Clip.Content is TimelineEzEventsClip clip ? clip.CreatePlayable(setup.Director) : null;
}
