using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Blender;

namespace Sipario.Game;

public partial class CommandsDispatching
{
    /// <summary>
    /// Enables or disables a transform-blender track of this dispatcher's timeline; blender tracks
    /// are counted among themselves in output order from 0. No such track: nothing.
    /// </summary>
    public virtual void Track_TransformBlender_EnableState(int blenderTrackIndex, bool enabled)
    {
        var tracks = TimelineTransformBlenderHelper.GetTracks(Director.IsLive() ? Director : null);
        if (blenderTrackIndex >= 0 && blenderTrackIndex < tracks.Count)
        {
            tracks[blenderTrackIndex].IsDisabled = !enabled;
        }
    }
}
