/*
 * Switches a track's bound object on or off at each evaluation, through a mixer that keeps the
 * track's setup and reads the clip weights computed for that moment.
 */
namespace Sipario.Engine.Timeline;

/// <summary>"activation": the bound object is active while any clip of the track has weight.</summary>
public sealed class ActivationTrackKind : TrackKind
{
    public ActivationTrackKind()
        : base("activation")
    {
    }

    public override ClipCaps ClipCaps => ClipCaps.Extrapolation;

    public override TrackMixer CreateMixer(TrackSetup setup) => new Mixer(setup);

    private sealed class Mixer : TrackMixer
    {
        private readonly TrackSetup setup;

        public Mixer(TrackSetup setup) => this.setup = setup;

        public override void ProcessFrame(EvaluationFrame frame, ReadOnlySpan<MixerInput> inputs)
        {
            var target = setup.Binding;
            if (target == null)
            {
                return;
            }

            // Starts false, so a track without clips or a gap between them turns the object off; a
            // held clip still weighs 1.
            var active = false;
            foreach (var input in inputs)
            {
                active |= input.Weight > 0;
            }

            target!.SetActive(active);
        }
    }
}
