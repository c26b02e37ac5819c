using Sipario.Engine.Scene;

namespace Sipario.Engine.Timeline;

/// <summary>
/// The timelines of one runtime: the track kinds, the cache of read timeline files and the
/// directors, which it advances and evaluates after the frame callbacks of every frame.
/// </summary>
public sealed class TimelineSystem
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Timeline?> files = new(StringComparer.Ordinal);
    private readonly List<Director> directors = new();
    private readonly List<Director> snapshot = new();
    private readonly List<Director> deferred = new();
    private bool updating;

    private TimelineSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Reader = new TimelineReader(Kinds);
        runtime.Phases.OnAfterFrame(Update);
    }

    public TrackKindRegistry Kinds { get; } = new();

    public TimelineReader Reader { get; }

    /// <summary>The runtime's timeline system, made on first use.</summary>
    public static TimelineSystem Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new TimelineSystem(r));

    /// <summary>The timeline read from a content file, read once; null (with a log line) when the file is missing.</summary>
    public Timeline? Load(string contentPath, string? requester = null)
    {
        if (files.TryGetValue(contentPath, out var cached))
        {
            return cached;
        }

        var text = runtime.Content.ReadText(contentPath);
        if (text is null)
        {
            runtime.Log.ContentError(requester ?? contentPath, null, $"timeline file '{contentPath}' not found");
            files[contentPath] = null;
            return null;
        }

        var timeline = Reader.Read(text, new TimelineReadContext(contentPath, runtime.Log));
        files[contentPath] = timeline;
        return timeline;
    }

    /// <summary>
    /// Reads a timeline file again after a writer saved it. A file that reads without errors
    /// replaces the cached timeline, which directors take at their next start from stopped; a
    /// missing or broken file logs its errors and the last good timeline stays. True when replaced.
    /// </summary>
    public bool Reload(string contentPath)
    {
        var text = runtime.Content.ReadText(contentPath);
        if (text is null)
        {
            runtime.Log.ContentError(contentPath, null, "the timeline file cannot be read: the last good version stays");
            return false;
        }

        var context = new TimelineReadContext(contentPath, runtime.Log);
        var timeline = Reader.Read(text, context);
        if (timeline is null || context.ErrorCount > 0)
        {
            runtime.Log.ContentError(contentPath, null, $"{context.ErrorCount} problem(s) on reading it again: the last good version stays");
            return false;
        }

        files[contentPath] = timeline;
        return true;
    }

    /// <summary>Forgets read files so the next load reads them again.</summary>
    public void ClearCache() => files.Clear();

    internal void Add(Director director)
    {
        if (!directors.Contains(director))
        {
            directors.Add(director);
        }
    }

    internal void Remove(Director director) => directors.Remove(director);

    internal void RequestEvaluation(Director director)
    {
        if (!deferred.Contains(director))
        {
            deferred.Add(director);
        }
    }

    private void Update()
    {
        if (updating)
        {
            return;
        }

        updating = true;
        try
        {
            // Events may enable, disable or destroy directors while others evaluate: walk a copy.
            snapshot.Clear();
            snapshot.AddRange(directors);
            foreach (var director in snapshot)
            {
                if (director.IsAlive && director.IsActiveAndEnabled)
                {
                    // A playing director's own evaluation covers what was asked before it;
                    // requests made during it stay for the second pass.
                    if (director.WillAdvance)
                    {
                        deferred.Remove(director);
                    }

                    director.Advance(runtime.Time.FrameDelta);
                }
            }

            // Evaluations asked for this frame (also by the evaluations above) run once more here.
            snapshot.Clear();
            snapshot.AddRange(deferred);
            deferred.Clear();
            foreach (var director in snapshot)
            {
                if (director.IsAlive)
                {
                    director.Evaluate();
                }
            }
        }
        finally
        {
            updating = false;
        }
    }

    internal Runtime Runtime => runtime;

    internal static SceneObject? Resolve(Director director, string path)
    {
        if (path.Length == 0)
        {
            return null;
        }

        var context = new Content.BindContext(director.Runtime, director.Timeline?.Source ?? string.Empty, director.Owner.Scene, director.Owner);
        return context.ResolveObject(path);
    }
}
