using Sipario.Engine.Logging;

namespace Sipario.Engine.Dialogue;

/// <summary>Where a running conversation stands: the entry reached and what follows it.</summary>
public sealed class ConversationState
{
    internal ConversationState(DialogueEntry entry, Subtitle subtitle, IReadOnlyList<Response> responses, DialogueEntry? next)
    {
        Entry = entry;
        Subtitle = subtitle;
        Responses = responses;
        Next = next;
    }

    public DialogueEntry Entry { get; }

    /// <summary>The id of the conversation the current entry belongs to (links may lead into others).</summary>
    public int ConversationId => Entry.ConversationId;

    public Subtitle Subtitle { get; }

    /// <summary>Valid player destinations; when any exist they are offered as a menu.</summary>
    public IReadOnlyList<Response> Responses { get; }

    /// <summary>The first valid non-player destination, when there are no responses.</summary>
    public DialogueEntry? Next { get; }

    public bool HasResponses => Responses.Count > 0;

    /// <summary>Nothing valid follows: the conversation ends after this entry.</summary>
    public bool IsEnd => !HasResponses && Next is null;
}

/// <summary>
/// Runs one conversation at a time over a <see cref="DialogueDatabase"/>. Entering an entry runs
/// its script, then its links are tried in order: valid destinations spoken by a player actor
/// become a response menu (even a single one); otherwise the first valid other destination is
/// the next line; with neither the conversation ends. Entries without text (such as the start
/// entry) are passed through without being shown. <see cref="LineFinished"/> is raised after the
/// runner has moved on, so after the last line handlers see no active conversation.
/// </summary>
public sealed class DialogueRunner
{
    /// <summary>Text-less entries followed in one go before the runner gives up on a loop.</summary>
    public const int MaxPassThrough = 1000;

    private readonly Log log;
    private IDialogueView? view;
    private DialogueDatabase database = new();
    private DialogueDatabase? stateDatabase;
    private bool active;
    private int generation;
    private bool lineShowing;
    private bool menuShowing;
    private float lineSecondsLeft;

    public DialogueRunner(Log log)
    {
        this.log = log;
        Scripts = new DialogueScripts(Variables, log);
        Scripts.RegisterFunction(ChosenAnswers.ScriptFunctionName, args => (double)Answers.Get(args.Count > 0 ? args[0] as string : null));
    }

    /// <summary>Raised after every finished line and every chosen response, once the runner has advanced or ended.</summary>
    public event Action? LineFinished;

    public event Action? ConversationStarted;

    /// <summary>
    /// Raised for every line said, in order: when a line shows, and when a chosen answer is passed
    /// over because its button already showed the whole line. Handlers may keep the entry, not the text.
    /// </summary>
    public event Action<DialogueEntry>? LineSaid;

    /// <summary>Raised when a conversation ends or is stopped.</summary>
    public event Action? ConversationEnded;

    /// <summary>
    /// The conversations. It may be replaced while a conversation runs (a writer's edit, reloaded):
    /// the line on show stays, and what follows it comes from the new database by conversation and
    /// entry id.
    /// </summary>
    public DialogueDatabase Database
    {
        get => database;
        set => database = value ?? new DialogueDatabase();
    }

    public VariableStore Variables { get; } = new();

    public DialogueScripts Scripts { get; }

    /// <summary>The answer chosen in each conversation's menu, for conditions of conversations and timelines.</summary>
    public ChosenAnswers Answers { get; } = new();

    /// <summary>Language code of shown texts; empty or the database's default language shows the default texts.</summary>
    public string Language { get; set; } = "";

    /// <summary>When set, a chosen response is not shown again as a line: the runner goes on past it. Views can ask for this too.</summary>
    public bool SkipChosenResponseLine { get; set; }

    public IDialogueView? View => view;

    public bool IsConversationActive => active;

    /// <summary>The conversation started last (links may have moved the state into another).</summary>
    public Conversation? StartedConversation { get; private set; }

    public ConversationState? CurrentState { get; private set; }

    /// <summary>Timed lines stand still while this is set; presentations may ignore clicks meanwhile.</summary>
    public bool IsDialogueTimePaused { get; private set; }

    public bool IsLineShowing => lineShowing;

    public bool IsMenuShowing => menuShowing;

    /// <summary>The runner of a runtime, made on first use; its timed lines follow scaled frame time.</summary>
    public static DialogueRunner Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r =>
    {
        var runner = new DialogueRunner(r.Log);
        r.Phases.OnAfterFrame(() => runner.Update(r.Time.FrameDelta));
        return runner;
    });

    /// <summary>The view used by conversations started from now on.</summary>
    public void UseView(IDialogueView? newView)
    {
        view = newView;
        view?.Bind(this);
    }

    /// <summary>
    /// Starts the conversation with exactly this title at its start entry, or at the entry with
    /// <paramref name="initialEntryId"/> when it is 0 or more. A running conversation is stopped
    /// first. A missing title or entry starts nothing. True when a conversation runs afterwards.
    /// </summary>
    public bool StartConversation(string? title, int initialEntryId = -1)
    {
        StopConversation();
        var conversation = database.FindConversation(title);
        if (conversation is null)
        {
            log.Warning($"Dialogue: no conversation titled '{title}'.");
            return false;
        }

        var entry = initialEntryId < 0 ? conversation.StartEntry : conversation.FindEntry(initialEntryId);
        if (entry is null)
        {
            log.Warning($"Dialogue: conversation '{conversation.Title}' has no entry {(initialEntryId < 0 ? DialogueEntry.StartId : initialEntryId)}.");
            return false;
        }

        StartedConversation = conversation;
        Scripts.Output.Reset();
        IsDialogueTimePaused = false;
        active = true;
        generation++;
        view?.Open();
        ConversationStarted?.Invoke();
        Enter(entry, show: true);
        return IsConversationActive;
    }

    /// <summary>Ends the line being shown. Ignored while a menu waits for a choice or nothing runs.</summary>
    public void Continue()
    {
        if (!active || CurrentState is not { } state || !lineShowing)
        {
            return;
        }

        lineShowing = false;
        view?.HideSubtitle(state.Subtitle);
        Advance(state);
        RaiseLineFinished();
    }

    /// <summary>Chooses one of the responses on show. The UI may call this later than the click; stale responses are ignored.</summary>
    public void SelectResponse(Response response)
    {
        if (!active || CurrentState is not { } state || !menuShowing || !state.Responses.Contains(response))
        {
            return;
        }

        menuShowing = false;
        RecordAnswer(state, response);
        view?.HideResponses();
        var destination = Current(response.Destination);
        var skip = SkipChosenResponseLine || view?.SkipChosenResponseLine == true
            || (view?.SkipChosenLineShownOnButton == true && response.Text == GetText(destination));
        if (skip && !destination.Text.IsEmpty)
        {
            RaiseLineSaid(destination);
        }

        Enter(destination, show: !skip);
        if (skip)
        {
            RaiseLineFinished();
        }
    }

    /// <summary>Stops the running conversation at once; no line is reported as finished.</summary>
    public void StopConversation()
    {
        if (active)
        {
            End();
        }
    }

    public void Pause() => IsDialogueTimePaused = true;

    public void Unpause() => IsDialogueTimePaused = false;

    /// <summary>Advances timed lines by scaled seconds; nothing moves while paused.</summary>
    public void Update(float deltaSeconds)
    {
        if (!lineShowing || IsDialogueTimePaused || view?.ContinueMode != ContinueMode.Timed || !float.IsFinite(deltaSeconds))
        {
            return;
        }

        lineSecondsLeft -= deltaSeconds;
        if (lineSecondsLeft <= 0f)
        {
            Continue();
        }
    }

    /// <summary>The entry's line in the current language with variables put in.</summary>
    public string GetText(DialogueEntry entry) => TextMarkup.Substitute(entry.GetText(Language), Variables);

    public string GetMenuText(DialogueEntry entry) => TextMarkup.Substitute(entry.GetMenuText(Language), Variables);

    public string GetDisplayName(Actor? actor) => actor?.GetDisplayName(Language) ?? "";

    /// <summary>Names an entry in log lines.</summary>
    public string Describe(DialogueEntry entry)
    {
        var title = database.FindConversation(entry.ConversationId)?.Title ?? entry.ConversationId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var place = $"conversation '{title}' entry {entry.Id}";
        return database.SourceFile.Length > 0 ? $"{database.SourceFile}: {place}" : place;
    }

    private void Enter(DialogueEntry entry, bool show)
    {
        for (var passes = 0; passes < MaxPassThrough; passes++)
        {
            var run = generation;
            Scripts.RunScript(entry.Script, Describe(entry));
            if (!active || run != generation)
            {
                return; // the script stopped this conversation or started another
            }

            var state = BuildState(entry);
            CurrentState = state;
            if (show && !entry.Text.IsEmpty)
            {
                ShowLine(state);
                return;
            }

            show = true;
            if (state.HasResponses)
            {
                ShowMenu(state);
                return;
            }

            if (state.Next is null)
            {
                End();
                return;
            }

            entry = state.Next;
        }

        log.Error($"Dialogue: {Describe(entry)} is in a loop of entries without text; the conversation was stopped.");
        End();
    }

    private void Advance(ConversationState state)
    {
        state = Refreshed(state);
        if (state.HasResponses)
        {
            ShowMenu(state);
        }
        else if (state.Next is { } next)
        {
            Enter(next, show: true);
        }
        else
        {
            End();
        }
    }

    /// <summary>The entry as the current database has it (the same one unless the database was replaced).</summary>
    private DialogueEntry Current(DialogueEntry entry) =>
        stateDatabase == database ? entry : database.FindEntry(new EntryLink(entry.ConversationId, entry.Id)) ?? entry;

    /// <summary>After the database was replaced, what follows the entry is read again from the new one.</summary>
    private ConversationState Refreshed(ConversationState state)
    {
        if (stateDatabase == database)
        {
            return state;
        }

        var entry = Current(state.Entry);
        var refreshed = BuildState(entry);
        CurrentState = refreshed;
        return refreshed;
    }

    private void RecordAnswer(ConversationState state, Response response)
    {
        if (database.FindConversation(state.ConversationId) is not { } conversation)
        {
            return;
        }

        var number = 0;
        foreach (var link in state.Entry.Links)
        {
            if (database.FindEntry(link) is { } destination && database.FindActor(destination.SpeakerId)?.IsPlayer == true)
            {
                number++;
                if (destination.Id == response.Destination.Id && destination.ConversationId == response.Destination.ConversationId)
                {
                    Answers.Record(conversation.Title, number);
                    return;
                }
            }
        }
    }

    private void ShowLine(ConversationState state)
    {
        lineShowing = true;
        lineSecondsLeft = SequenceTiming.LineSeconds(state.Subtitle);
        RaiseLineSaid(state.Entry);
        view?.ShowSubtitle(state.Subtitle);
    }

    private void ShowMenu(ConversationState state)
    {
        menuShowing = true;
        view?.ShowResponses(state.Entry.Text.IsEmpty ? null : state.Subtitle, state.Responses, 0f);
    }

    private ConversationState BuildState(DialogueEntry entry)
    {
        stateDatabase = database;
        var responses = new List<Response>();
        DialogueEntry? next = null;
        foreach (var link in entry.Links)
        {
            var destination = database.FindEntry(link);
            if (destination is null)
            {
                log.Error($"Dialogue: {Describe(entry)} links to a missing entry {link.EntryId} of conversation {link.ConversationId}.");
                continue;
            }

            if (!Scripts.EvaluateCondition(destination.Conditions, Describe(destination)))
            {
                continue;
            }

            var speaker = database.FindActor(destination.SpeakerId);
            if (speaker?.IsPlayer == true)
            {
                responses.Add(new Response(destination, GetMenuText(destination), speaker));
            }
            else
            {
                next ??= destination;
            }
        }

        return new ConversationState(entry, MakeSubtitle(entry), responses, responses.Count > 0 ? null : next);
    }

    private Subtitle MakeSubtitle(DialogueEntry entry)
    {
        var speaker = database.FindActor(entry.SpeakerId);
        var listener = database.FindActor(entry.ListenerId);
        return new Subtitle(entry, speaker, listener, GetDisplayName(speaker), GetText(entry));
    }

    private void End()
    {
        var shownLine = lineShowing ? CurrentState?.Subtitle : null;
        var shownMenu = menuShowing;
        active = false;
        generation++;
        CurrentState = null;
        lineShowing = false;
        menuShowing = false;
        IsDialogueTimePaused = false;
        if (shownLine is not null)
        {
            view?.HideSubtitle(shownLine);
        }

        if (shownMenu)
        {
            view?.HideResponses();
        }

        view?.Close();
        ConversationEnded?.Invoke();
    }

    private void RaiseLineSaid(DialogueEntry entry)
    {
        if (LineSaid is not { } handlers)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<DialogueEntry>>())
        {
            try
            {
                handler(entry);
            }
            catch (Exception ex)
            {
                log.Error($"Dialogue: a line-said handler failed: {ex.Message}");
            }
        }
    }

    private void RaiseLineFinished()
    {
        if (LineFinished is not { } handlers)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                log.Error($"Dialogue: a finished-line handler failed: {ex.Message}");
            }
        }
    }
}
