using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

public sealed partial class AudioManagement
{
    /// <summary>
    /// What music and sound effects share: where playing and idle objects live, the list of
    /// objects in use, and giving objects back.
    /// </summary>
    public abstract class ManagementBase
    {
        /// <summary>Parent of the objects that are playing; made below the audio manager when not given.</summary>
        public Transform? PlayingContainer { get; set; }

        /// <summary>Parent of idle objects; made below the audio manager when not given.</summary>
        public Transform? StorageContainer { get; set; }

        public List<AudioObjBase> PlayingAudioList { get; } = new();

        protected AudioManagement? linkedAudioManager;

        protected abstract string ContainerName { get; }

        public virtual void Init(AudioManagement audioManager)
        {
            linkedAudioManager = audioManager;
            if (!StorageContainer.IsLive())
            {
                StorageContainer = audioManager.Owner.CreateChild(ContainerName + " storage").Transform;
            }

            if (!PlayingContainer.IsLive())
            {
                PlayingContainer = audioManager.Owner.CreateChild(ContainerName + " playing").Transform;
            }
        }

        public abstract void DoReset();

        public abstract void AddConfigurationData(IEnumerable<AudioConfigurationData.AudioBaseConfiguration> confs);

        /// <summary>Nothing for none; a fade-out that stops, or a stop given back on the object's next frame.</summary>
        public virtual void Stop(AudioObjBase? audioObject, float fadeOutTime = 0f)
        {
            if (audioObject is null || audioObject.IsGone)
            {
                return;
            }

            if (fadeOutTime > 0f)
            {
                audioObject.FadeOut(fadeOutTime, stopAfterFade: true);
            }
            else
            {
                audioObject.Stop(delayedDispose: true);
            }
        }

        /// <summary>Switches the object off, stores it (scene-placed effects stay where they are) and drops it from the list.</summary>
        public virtual void Dispose(AudioObjBase audioObject)
        {
            PlayingAudioList.Remove(audioObject);
            if (audioObject.IsGone)
            {
                return;
            }

            audioObject.Owner.SetActive(false);
            if (audioObject is not AudioObjSoundEffectSelf && StorageContainer.IsLive())
            {
                audioObject.Transform.SetParent(StorageContainer, keepWorldPosition: false);
            }
        }

        public virtual void AddToAudioPlayingList(AudioObjBase audioObject)
        {
            if (!PlayingAudioList.Contains(audioObject))
            {
                PlayingAudioList.Add(audioObject);
            }
        }

        public virtual void DoUpdate()
        {
        }

        /// <summary>The configuration of that name, or none with a development-log error.</summary>
        public AudioConfigurationData.AudioBaseConfiguration? GetConfiguration(string name)
        {
            var conf = linkedAudioManager?.FindConfiguration(name ?? string.Empty);
            if (conf is null)
            {
                DEBUG.Log(DEBUG.TypeEnum.ERROR, "Audio configuration : " + name + " not found");
            }

            return conf;
        }

        protected void MoveUnder(AudioObjBase audioObject, Transform? container)
        {
            if (container.IsLive() && audioObject.Transform.Parent != container)
            {
                audioObject.Transform.SetParent(container, keepWorldPosition: false);
            }
        }
    }

    /// <summary>One object per music track, addressed by the track's name.</summary>
    public sealed class MusicManagement : ManagementBase
    {
        private readonly Dictionary<string, AudioObjBase> storedMusicDict = new(StringComparer.Ordinal);
        private float duck = 1f;

        /// <summary>The music's level while an effect that ducks it plays.</summary>
        public float DuckLevel { get; set; } = 0.55f;

        /// <summary>Real seconds the music takes to go down under an effect, and to come back after it.</summary>
        public float DuckDownTime { get; set; } = 0.12f;

        public float DuckUpTime { get; set; } = 0.8f;

        /// <summary>The music's current duck factor (1 = full level).</summary>
        public float CurrentDuck => duck;

        /// <summary>
        /// Moves the music's level towards <see cref="DuckLevel"/> while an effect plays and back to
        /// full after, quickly down and slowly up, so effects are heard over the music without a
        /// jump and the sum has room under full scale.
        /// </summary>
        public void DuckUnder(bool effectPlaying, float deltaSeconds)
        {
            var target = effectPlaying ? Math.Clamp(DuckLevel, 0f, 1f) : 1f;
            var time = target < duck ? DuckDownTime : DuckUpTime;
            var step = time <= 0f || !float.IsFinite(deltaSeconds) ? 1f : Math.Clamp(deltaSeconds / time, 0f, 1f) * (1f - Math.Clamp(DuckLevel, 0f, 1f));
            duck = target < duck ? Math.Max(target, duck - step) : Math.Min(target, duck + step);
            foreach (var music in PlayingAudioList)
            {
                if (music.IsLive() && music.Duck != duck)
                {
                    music.Duck = duck;
                }
            }
        }

        public IReadOnlyDictionary<string, AudioObjBase> StoredMusic => storedMusicDict;

        protected override string ContainerName => "Music";

        public override void DoReset() => Stop(string.Empty, 0f);

        public override void AddConfigurationData(IEnumerable<AudioConfigurationData.AudioBaseConfiguration> confs)
        {
            foreach (var conf in confs)
            {
                if (storedMusicDict.ContainsKey(conf.Name))
                {
                    linkedAudioManager?.Runtime.Log.Warning($"Music '{conf.Name}' is configured twice: the first one is kept");
                    continue;
                }

                var music = AudioObjBase.Create<AudioObjMusic>(this, conf);
                storedMusicDict[conf.Name] = music;
                Dispose(music);
            }
        }

        /// <summary>The track's object, or none with an error line.</summary>
        public AudioObjBase? Get(string name)
        {
            if (storedMusicDict.TryGetValue(name ?? string.Empty, out var music) && !music.IsGone)
            {
                return music;
            }

            linkedAudioManager?.Runtime.Log.Error("Music: " + name + " not found");
            return null;
        }

        /// <summary>
        /// Plays a track. A fade starts from silence when the track is stopped or on restart; a
        /// track already playing carries on where it is.
        /// </summary>
        public AudioObjBase? Play(string name, float startTime, bool? loop, bool restart, float fadeInDuration, float volume, float masterVolume = -1f)
        {
            var music = Get(name);
            if (music is null)
            {
                return null;
            }

            MoveUnder(music, PlayingContainer);
            AddToAudioPlayingList(music);
            var fades = fadeInDuration > 0f && (restart || !music.IsPlaying());
            if (fades)
            {
                if (volume > -1f)
                {
                    music.Fade(0f, volume, fadeInDuration);
                }
                else
                {
                    music.FadeIn(0f, fadeInDuration);
                }
            }

            if (!music.IsPlaying() || restart)
            {
                music.Play(startTime, loop, fadeInDuration > 0f ? -1f : volume);
            }

            if (masterVolume > -1f)
            {
                music.MasterVolume = masterVolume;
            }

            return music;
        }

        public void SetMasterVolume(string name, float masterVol)
        {
            if (Get(name) is { } music)
            {
                music.MasterVolume = masterVol;
            }
        }

        public void SetVolume(string name, float volume)
        {
            if (Get(name) is { } music)
            {
                music.Volume = volume;
            }
        }

        public void FadeIn(string name, float duration) => Get(name)?.FadeIn(duration);

        public void FadeOut(string name, float duration, bool stopAfterFade = true) => Get(name)?.FadeOut(duration, stopAfterFade);

        public void Stop(string name, float fadeOutDuration)
        {
            if (!string.IsNullOrEmpty(name))
            {
                if (Get(name) is { } music)
                {
                    StopOne(music, fadeOutDuration);
                }

                return;
            }

            foreach (var music in PlayingAudioList.ToArray())
            {
                StopOne(music, fadeOutDuration);
            }
        }

        private void StopOne(AudioObjBase music, float fadeOutDuration)
        {
            if (fadeOutDuration > 0f)
            {
                music.FadeOut(fadeOutDuration, stopAfterFade: true);
            }
            else
            {
                Stop(music, 0f);
            }
        }
    }

    /// <summary>Sound effects by name from pools, and scene-placed effects.</summary>
    public sealed class SoundFxManagement : ManagementBase
    {
        /// <summary>Whether an effect that ducks the music is playing now.</summary>
        public bool IsDuckingEffectPlaying()
        {
            foreach (var playing in PlayingAudioList)
            {
                if (playing.IsLive() && playing.IsPlaying() && (playing.Configuration is not AudioConfigurationData.CSoundEffects conf || conf.DucksMusic))
                {
                    return true;
                }
            }

            return false;
        }

        public PoolManagement? PoolManager { get; private set; }

        protected override string ContainerName => "Sound effects";

        public override void Init(AudioManagement audioManager)
        {
            base.Init(audioManager);
            PoolManager = new PoolManagement(this);
        }

        public override void AddConfigurationData(IEnumerable<AudioConfigurationData.AudioBaseConfiguration> confs)
        {
            foreach (var conf in confs.OfType<AudioConfigurationData.CSoundEffects>())
            {
                PoolManager?.GenerateInstances(conf);
            }
        }

        public AudioObjSoundEffect? Play(string name, bool? loop, float fadeDuration, float volume)
        {
            _ = fadeDuration;
            var effect = PoolManager?.Pop(name, PlayingContainer);
            if (effect is null)
            {
                return null;
            }

            effect.Play(0f, loop, volume);
            AddToAudioPlayingList(effect);
            return effect;
        }

        public AudioObjSoundEffect? Play(string name, Vector3 pos, bool? loop, float volume)
        {
            var effect = Play(name, loop, 0f, volume);
            if (effect is not null)
            {
                effect.Transform.Position = pos;
            }

            return effect;
        }

        public AudioObjSoundEffect? Play(string name, Transform? attachTo, bool? loop, float volume)
        {
            var effect = PoolManager?.Pop(name, PlayingContainer);
            if (effect is null)
            {
                return null;
            }

            effect.Play(attachTo, loop, volume);
            AddToAudioPlayingList(effect);
            return effect;
        }

        public AudioObjSoundEffect? Play(AudioObjSoundEffect? ao, bool? loop, float volume)
        {
            if (ao is null || ao.IsGone)
            {
                return null;
            }

            ao.Play(0f, loop, volume);
            AddToAudioPlayingList(ao);
            return ao;
        }

        public AudioObjSoundEffect? Play(AudioObjSoundEffect? ao, Vector3 pos, bool? loop, float volume)
        {
            if (ao is null || ao.IsGone)
            {
                return null;
            }

            ao.Play(pos, loop, volume);
            AddToAudioPlayingList(ao);
            return ao;
        }

        public void Stop(AudioObjSoundEffect? ao, float fadeDuration)
        {
            if (ao is not null)
            {
                base.Stop(ao, fadeDuration);
                return;
            }

            foreach (var playing in PlayingAudioList.ToArray())
            {
                base.Stop(playing, fadeDuration);
            }
        }

        public void FadeOut(AudioObjSoundEffect? ao, float fadeDuration)
        {
            foreach (var effect in Targets(ao))
            {
                effect.FadeOut(fadeDuration, stopAfterFade: false);
            }
        }

        public void FadeIn(AudioObjSoundEffect? ao, float fadeDuration)
        {
            foreach (var effect in Targets(ao))
            {
                effect.FadeIn(fadeDuration);
            }
        }

        /// <summary>Back to idle; pooled effects go back on their stack, destroyed ones are forgotten.</summary>
        public override void Dispose(AudioObjBase audioObject)
        {
            base.Dispose(audioObject);
            if (audioObject is AudioObjSoundEffect effect and not AudioObjSoundEffectSelf && !effect.IsGone)
            {
                PoolManager?.Push(effect);
            }
        }

        /// <summary>
        /// Effects whose object was switched off with what carried them are given back at once:
        /// their own frame step, which would give them back later, no longer runs.
        /// </summary>
        public override void DoUpdate()
        {
            // Backwards, without a copy: this runs every frame, and giving an object back removes it.
            for (var i = PlayingAudioList.Count - 1; i >= 0; i--)
            {
                if (i >= PlayingAudioList.Count)
                {
                    continue;
                }

                var playing = PlayingAudioList[i];
                if (playing.IsGone)
                {
                    PlayingAudioList.RemoveAt(i);
                    continue;
                }

                if (playing.Transform.Parent == StorageContainer || playing.Owner.ActiveInHierarchy)
                {
                    continue;
                }

                if (playing is AudioObjSoundEffectSelf)
                {
                    // A placed effect keeps its own switch, so it plays again when its place comes back.
                    playing.Source?.Stop();
                    PlayingAudioList.Remove(playing);
                }
                else
                {
                    playing.Stop(delayedDispose: false);
                }
            }
        }

        /// <summary>Every playing effect stops at once and goes back to its pool.</summary>
        public override void DoReset()
        {
            PlayingAudioList.RemoveAll(a => a is null || a.IsGone);
            foreach (var playing in PlayingAudioList.ToArray())
            {
                playing.Stop(delayedDispose: false);
            }
        }

        private IEnumerable<AudioObjBase> Targets(AudioObjSoundEffect? ao) =>
            ao is not null ? new AudioObjBase[] { ao } : PlayingAudioList.ToArray();

        /// <summary>Stacks of idle effects by name: the most recently returned is used first.</summary>
        public sealed class PoolManagement
        {
            private readonly SoundFxManagement linkedSoundfxManager;
            private readonly Dictionary<string, Stack<AudioObjSoundEffect>> audioObjectsPoolDict = new(StringComparer.Ordinal);

            public PoolManagement(SoundFxManagement manager) => linkedSoundfxManager = manager;

            /// <summary>Idle objects of that name, most recently returned first.</summary>
            public IReadOnlyCollection<AudioObjSoundEffect> Idle(string name) =>
                audioObjectsPoolDict.TryGetValue(name, out var stack) ? stack : Array.Empty<AudioObjSoundEffect>();

            /// <summary>An idle object of that effect (a new one when none is idle), moved under the container; none for an unknown name.</summary>
            public AudioObjSoundEffect? Pop(string name, Transform? playingContainer)
            {
                if (linkedSoundfxManager.GetConfiguration(name) is not AudioConfigurationData.CSoundEffects conf)
                {
                    return null;
                }

                var stack = StackOf(conf.Name);
                AudioObjSoundEffect? effect = null;
                while (effect is null && stack.Count > 0)
                {
                    var candidate = stack.Pop();
                    effect = candidate.IsLive() && !candidate.IsGone ? candidate : null;
                }

                effect ??= AudioObjBase.Create<AudioObjSoundEffect>(linkedSoundfxManager, conf);
                linkedSoundfxManager.MoveUnder(effect, playingContainer);
                return effect;
            }

            public void Push(AudioObjSoundEffect ao)
            {
                var stack = StackOf(ao.Name);
                if (!stack.Contains(ao))
                {
                    stack.Push(ao);
                }
            }

            public void GenerateInstances(AudioConfigurationData.CSoundEffects conf)
            {
                StackOf(conf.Name);
                for (var i = 0; i < conf.NumberOfInstances; i++)
                {
                    linkedSoundfxManager.Dispose(AudioObjBase.Create<AudioObjSoundEffect>(linkedSoundfxManager, conf));
                }
            }

            private Stack<AudioObjSoundEffect> StackOf(string name)
            {
                if (!audioObjectsPoolDict.TryGetValue(name, out var stack))
                {
                    stack = new Stack<AudioObjSoundEffect>();
                    audioObjectsPoolDict[name] = stack;
                }

                return stack;
            }
        }
    }
}
