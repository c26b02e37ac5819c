using System.Runtime.CompilerServices;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game;

/// <summary>
/// The pauses and resumes of one director made by commands, and the completion callbacks that
/// commands hand to what they start. A callback works once, and only until the director next
/// changes between paused and playing: the first completion that arrives resumes the timeline,
/// and a late, repeated or sibling completion can never resume it at an unrelated later moment.
/// </summary>
public sealed class TimelineWaits
{
    private static readonly ConditionalWeakTable<Director, TimelineWaits> ByDirector = new();
    private int generation;

    /// <summary>Bumped each time the director is paused or resumed through commands, and each time a callback fires.</summary>
    public int Generation => generation;

    /// <summary>The waits of a director, shared by every dispatcher that drives it.</summary>
    public static TimelineWaits Of(Director director) => ByDirector.GetValue(director, static _ => new TimelineWaits());

    /// <summary>Pauses a playing director (its time stays).</summary>
    public void Pause(Director director)
    {
        if (director.State == PlayState.Playing)
        {
            director.Pause();
            generation++;
        }
    }

    /// <summary>Resumes a paused director from its current time; a playing one is left as it is.</summary>
    public void Resume(Director director)
    {
        if (director.State == PlayState.Paused)
        {
            director.Resume();
            generation++;
        }
    }

    /// <summary>The director's play operation: resumes a paused director, starts a stopped one from its initial time.</summary>
    public void Play(Director director)
    {
        var before = director.State;
        director.Play();
        if (director.State != before)
        {
            generation++;
        }
    }

    /// <summary>
    /// A completion callback that runs <paramref name="completed"/> at its first call, if no
    /// pause, resume or other callback of this director came in between; later calls do nothing.
    /// </summary>
    public EventHandler Issue(EventHandler completed)
    {
        var issuedAt = generation;
        var used = false;
        return (sender, args) =>
        {
            if (used || issuedAt != generation)
            {
                return;
            }

            used = true;
            generation++;
            completed(sender, args);
        };
    }
}
