/*
 * Gives audio tests a headless world with a fixed frame length and a backend that records instead
 * of sounding. AudioFixture makes sources with silent clips and steps the frames; RecordingBackend
 * hands out voices that all write to its one Calls list, so the order of calls across voices can
 * be compared as well.
 */
using Sipario.Engine.Audio;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests.Audio;

/// <summary>A headless world whose frames last 0.1 real seconds, with helpers for sources.</summary>
internal sealed class AudioFixture : IDisposable
{
    /// <summary>
    /// The World initializer runs before this body, so the world exists when the frame length is
    /// set.
    /// </summary>
    public AudioFixture() => World.Host.FrameDelta = 0.1f;

    public TestWorld World { get; } = new();

    public AudioSystem Audio => AudioSystem.Of(World.Runtime);

    public SoundSource AddSource(string name, float seconds = 1f, bool loop = false, SceneObject? parent = null)
    {
        // Object and clip share one name, and the clip's is the one that appears in a
        // RecordingBackend journal.
        var source = World.Create(name, parent).AddComponent<SoundSource>();
        source.Clip = SoundClip.Silence(name, seconds, sampleRate: 1000);
        source.Loop = loop;
        return source;
    }

    public void Run(int frames = 1) => World.Host.RunFrames(frames);

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every call its voices get into one journal.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Read at each Start and not when a voice is created, so creation still succeeds and is
    /// recorded.
    /// </summary>
    public bool FailOnStart { get; set; }

    public bool Disposed { get; private set; }

    public string Name => "recording";

    public IAudioVoice CreateVoice(SoundClip clip)
    {
        Calls.Add($"create {clip.Name}");
        return new Voice(this, clip.Name);
    }

    public void Dispose() => Disposed = true;

    private sealed class Voice(RecordingBackend owner, string name) : IAudioVoice
    {
        public void Start(double seconds, bool loop)
        {
            // Throws before writing, so a failed start leaves no line in the journal.
            if (owner.FailOnStart)
            {
                throw new InvalidOperationException("device lost");
            }

            // Positions are rounded to at most two decimals: 1.25 stays 1.25 and a whole 0 is
            // written as 0.
            owner.Calls.Add($"start {name} {seconds:0.##} {(loop ? "loop" : "once")}");
        }

        public void Stop() => owner.Calls.Add($"stop {name}");

        public void Pause() => owner.Calls.Add($"pause {name}");

        public void Resume() => owner.Calls.Add($"resume {name}");

        public void Seek(double seconds) => owner.Calls.Add($"seek {name} {seconds:0.##}");

        public void SetLoop(bool loop) => owner.Calls.Add($"loop {name} {loop}");

        public void SetOutput(float gain, float pan, float pitch) => owner.Calls.Add($"output {name} {gain:0.##} {pan:0.##} {pitch:0.##}");

        public void Dispose() => owner.Calls.Add($"dispose {name}");
    }
}
