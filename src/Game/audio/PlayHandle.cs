namespace Sipario.Game;

public sealed partial class AudioManagement
{
    /// <summary>
    /// One play of a pooled object, as handed to entity effects. Once the object has gone back to
    /// its pool and been used again, the handle no longer reaches it.
    /// </summary>
    private sealed class PlayHandle : IEffectSound
    {
        private readonly AudioObjBase audioObj;
        private readonly int play;

        public PlayHandle(AudioObjBase audioObj)
        {
            this.audioObj = audioObj;
            play = audioObj.PlayCount;
        }

        public bool IsPlaying => IsCurrent && audioObj.IsPlaying();

        public void Stop()
        {
            if (IsCurrent)
            {
                audioObj.Stop(delayedDispose: false);
            }
        }

        private bool IsCurrent => !audioObj.IsGone && audioObj.PlayCount == play && audioObj.Owner.ActiveSelf;
    }
}
