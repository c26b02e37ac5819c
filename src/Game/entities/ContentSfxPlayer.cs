using System.Numerics;
using Sipario.Engine.Audio;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Plays effect sounds straight from the content folder ("audio/sfx/NAME.wav") on a few sound
/// sources of its own, for scenes that run without the audio management. It offers itself to
/// the entities of its runtime when created. An unknown name is reported once and plays nothing.
/// </summary>
public sealed class ContentSfxPlayer : Component, IEffectSoundPlayer
{
    private readonly List<SoundSource> voices = new();
    private readonly Dictionary<string, SoundClip?> clips = new(StringComparer.Ordinal);

    /// <summary>Content folder of the sound files.</summary>
    public string Folder { get; set; } = "audio/sfx";

    public int MaxVoices { get; set; } = 8;

    public IEffectSound? PlaySfx(string sfxName, bool loop, float volume, Transform? follow, Vector3 position)
    {
        if (Clip(sfxName) is not { } clip || FreeVoice() is not { } voice)
        {
            return null;
        }

        voice.Transform.SetParent(follow.IsLive() ? follow : Transform, keepWorldPosition: false);
        voice.Transform.LocalPosition = Vector3.Zero;
        if (!follow.IsLive())
        {
            voice.Transform.Position = position;
        }

        voice.Clip = clip;
        voice.Loop = loop;
        voice.Volume = volume;
        voice.Play();
        return new Voice(voice);
    }

    protected override void OnCreated() => Runtime.Services.Set<IEffectSoundPlayer>(this);

    private SoundClip? Clip(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            var path = Folder.TrimEnd('/') + "/" + name + ".wav";
            clip = SoundClipStore.Of(Runtime).TryLoad(path, out var problem);
            if (clip is null)
            {
                Runtime.Log.ContentError(path, Owner.Path, problem ?? "sound not found: effects with it stay silent");
            }

            clips[name] = clip;
        }

        return clip;
    }

    private SoundSource? FreeVoice()
    {
        voices.RemoveAll(static v => !v.IsLive());
        foreach (var voice in voices)
        {
            if (!voice.IsPlaying)
            {
                return voice;
            }
        }

        if (voices.Count >= Math.Max(1, MaxVoices))
        {
            return null;
        }

        var made = Owner.CreateChild("Voice " + voices.Count).AddComponent<SoundSource>();
        voices.Add(made);
        return made;
    }

    private sealed class Voice : IEffectSound
    {
        private readonly SoundSource source;

        public Voice(SoundSource source) => this.source = source;

        public bool IsPlaying => source.IsLive() && source.IsPlaying;

        public void Stop()
        {
            if (source.IsLive())
            {
                source.Stop();
            }
        }
    }
}
