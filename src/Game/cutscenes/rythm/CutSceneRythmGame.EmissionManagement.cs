/*
 * Sends the rhythm game's notes out on a fixed beat, keeps them moving while they are in play and
 * recycles their objects. Each DoUpdate goes from the current level to the sequence the game
 * points at, whose current pattern supplies a group of couples; for each couple a note and a tap
 * zone come out of the pool and join the in-play lists. TickInPlay moves what is in those lists,
 * and pushing an object back to the pool is what takes it off them. Init must come first, since it
 * links levels and pool to the game; Begin then picks the level, and BeginSequence prepares each
 * sequence. All times come from the caller's clock, so emission and movement must be given the
 * same one.
 */
using System.Globalization;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Game;

public sealed partial class CutSceneRythmGame
{
    /// <summary>Pictures of a note and of its glow.</summary>
    public sealed class NotesConfigurationTemplate
    {
        public Sprite? Texture { get; set; }

        public Sprite? TextureGlow { get; set; }
    }

    /// <summary>Emission levels with their sequences, the note pool and the notes in play.</summary>
    public sealed class EmissionManagement
    {
        /// <summary>
        /// Filled by Emit and emptied through Returned, which the pool calls on a push. A tick can
        /// therefore shorten this list while it is being walked.
        /// </summary>
        private readonly List<RythmNoteTapZone> zonesInPlay = new();
        private readonly List<RythmNote> notesInPlay = new();
        private CutSceneRythmGame? linkedCutSceneRythmGame;
        private RythmNoteEmissionPattern[] emissionPatternDefinitions = Array.Empty<RythmNoteEmissionPattern>();
        /// <summary>
        /// An index outside Levels is allowed: GetCurLevel then gives null, and updates and
        /// credited hits do nothing.
        /// </summary>
        private int curLevelIndex;
        private double startTime;

        public NotesPoolManagement NotesPoolManager { get; set; } = new();

        /// <summary>Parent of the notes and tap zones in play.</summary>
        public Transform? Container_NotesPlaying { get; set; }

        public Level[] Levels { get; set; } = Array.Empty<Level>();

        public IReadOnlyList<RythmNoteTapZone> ZonesInPlay => zonesInPlay;

        public IReadOnlyList<RythmNote> NotesInPlay => notesInPlay;

        internal CutSceneRythmGame? Game => linkedCutSceneRythmGame;

        public void Init(CutSceneRythmGame rythmGame)
        {
            // Set before the pool and the levels are initialised, because both reach the game
            // through it, for logging and for the random source.
            linkedCutSceneRythmGame = rythmGame;
            emissionPatternDefinitions = rythmGame.Owner.GetComponentsInChildren<RythmNoteEmissionPattern>(includeInactive: true).ToArray();
            // Patterns are initialised before the levels, whose sequences then filter their own
            // pattern lists and build an order over them.
            foreach (var pattern in emissionPatternDefinitions)
            {
                pattern.Init();
            }

            // Filling the pool pushes every new object, and a push calls Returned on the game's
            // EmissionManager, so the game must already expose that manager here.
            NotesPoolManager.Init(rythmGame);
            Levels ??= Array.Empty<Level>();
            for (var i = 0; i < Levels.Length; i++)
            {
                Levels[i] ??= new Level();
                Levels[i].Init(this, i);
            }
        }

        /// <summary>Starts emission level <paramref name="rythmGameLevelIndex"/> at clock time <paramref name="now"/>.</summary>
        public void Begin(int rythmGameLevelIndex, double now)
        {
            curLevelIndex = rythmGameLevelIndex;
            startTime = now;
            // Clears the sequences' Unlocked flags and sets the beat, but leaves their hit counts
            // and pattern positions alone; BeginSequence resets those.
            GetCurLevel()?.Begin(now);
        }

        public Level? GetCurLevel() => curLevelIndex >= 0 && curLevelIndex < Levels.Length ? Levels[curLevelIndex] : null;

        public void DoUpdate(double now) => GetCurLevel()?.DoUpdate(now);

        /// <summary>Sends one note per couple of <paramref name="group"/>, each with a tap zone at its destination worth its share of one note.</summary>
        public void Emit(NotesConfigurationTemplate? noteConfigTemplate, NotesPoolManagement.RythmNoteTypeEnum noteType, RythmNoteEmissionCoupleGroup group, float duration, double now)
        {
            var couples = group.GetCouples();
            if (couples.Count == 0 || linkedCutSceneRythmGame is null)
            {
                return;
            }

            var parent = Container_NotesPlaying.IsLive() ? Container_NotesPlaying : linkedCutSceneRythmGame.Transform;
            // The shares of a group add up to one note however many couples it has: with 4 couples
            // each tap is worth 0.25, so hitting three of them credits 0.75.
            var worth = 1f / couples.Count;
            for (var c = 0; c < couples.Count; c++)
            {
                var couple = couples[c];
                var note = NotesPoolManager.Pop(noteType, parent);
                var zone = NotesPoolManager.Pop(parent);
                if (note is null || zone is null)
                {
                    return;
                }

                // Listed before Spawn and Emit run, so that a push from inside either would find
                // the entry to remove. Objects outside these lists get no tick.
                zonesInPlay.Add(zone);
                notesInPlay.Add(note);
                // Zone and note receive the same duration and start time, which keeps the note's
                // arrival in step with its zone. The start time is the beat, which can lie
                // slightly before the current frame.
                zone.Spawn(note, couple.Dest!.Position, worth, duration, now);
                note.Emit(noteConfigTemplate, zone, couple.Transform.Position, couple.Dest.Position, duration, now);
            }
        }

        /// <summary>
        /// The credit goes to the sequence that is current at the moment of the hit, even if the
        /// note was sent by an earlier one. The level's NotesPassed is not changed here.
        /// </summary>
        public void AddNoteClickedSucces(float worth) => GetCurLevel()?.GetSequence(linkedCutSceneRythmGame?.CurSequenceIndex ?? 0)?.AddClickedNoteSuccess(worth);

        /// <summary>Every zone in play ends without a result (its note too); they go back to the pool when their end is over.</summary>
        public void DestroyRunningNotes(double now)
        {
            // Walked from the end so that a zone leaving the list during StartDestroy does not
            // shift the ones still to be visited.
            for (var i = zonesInPlay.Count - 1; i >= 0; i--)
            {
                zonesInPlay[i].StartDestroy(now);
            }
        }

        /// <summary>Moves the zones, then the notes, to clock time <paramref name="now"/>; what ended goes back to the pool.</summary>
        public void TickInPlay(double now, float inputLatency = 0f)
        {
            // Backwards: what ends here leaves the list.
            for (var i = zonesInPlay.Count - 1; i >= 0; i--)
            {
                // One tick may remove several entries, leaving the index past the end. With five
                // zones, if the tick at 4 removes three, indexes 3 and 2 are skipped and the walk
                // goes on at 1.
                if (i < zonesInPlay.Count)
                {
                    zonesInPlay[i].Tick(now, inputLatency);
                }
            }

            for (var i = notesInPlay.Count - 1; i >= 0; i--)
            {
                if (i < notesInPlay.Count)
                {
                    notesInPlay[i].Tick(now);
                }
            }
        }

        /// <summary>Everything in play back to the pool at once (the act is unloaded).</summary>
        public void ReturnAllToPool()
        {
            // Works on a copy because Push removes the zone from zonesInPlay, and changing a list
            // during its own foreach throws.
            foreach (var zone in zonesInPlay.ToArray())
            {
                NotesPoolManager.Push(zone);
            }

            foreach (var note in notesInPlay.ToArray())
            {
                NotesPoolManager.Push(note);
            }
        }

        /// <summary>
        /// Removing a zone that is not listed has no effect, so newly created zones can go through
        /// the same Push as used ones.
        /// </summary>
        internal void Returned(RythmNoteTapZone zone) => zonesInPlay.Remove(zone);

        internal void Returned(RythmNote note) => notesInPlay.Remove(note);

        /// <summary>Authoring: each sequence's share of the music in notes, and faster later sequences.</summary>
        public void Editor_CalculateEmissionsDuration(float musicDuration)
        {
            foreach (var level in Levels)
            {
                level.Editor_CalculateEmissionsDuration(musicDuration);
            }
        }

        /// <summary>One emission level: flight time and interval, the note budget and the sequences.</summary>
        public sealed class Level
        {
            private EmissionManagement? linkedEmissionManager;
            /// <summary>
            /// Clock time of the last beat, not of the frame that handled it. It moves in whole
            /// intervals, so frame timing does not make the rhythm drift.
            /// </summary>
            private double lastEmissionTime;

            public float NoteDuration { get; set; } = 2f;

            public float NoteGroupInterval { get; set; } = 1f;

            /// <summary>
            /// Init replaces this with the sum of the sequences' NotesToUnlock whenever the two
            /// differ, so a value set by hand does not survive on its own.
            /// </summary>
            public int TotalNotesToEmit { get; set; }

            public float NotesPassed { get; set; }

            public Sequence[] Sequences { get; set; } = Array.Empty<Sequence>();

            internal EmissionManagement? Manager => linkedEmissionManager;

            /// <summary>
            /// Counts the flags only; reaching the needed hits does not raise it until Unlocked is
            /// set.
            /// </summary>
            public int UnlockedCount => Sequences.Count(s => s.Unlocked);

            /// <summary>Links the sequences and corrects values that would stall or end the game at once, one line each.</summary>
            public void Init(EmissionManagement manager, int index)
            {
                // Linked first, because Positive and Report find the log through the manager.
                linkedEmissionManager = manager;
                var where = $"emission level {index.ToString(CultureInfo.InvariantCulture)}";
                NoteDuration = Positive(NoteDuration, nameof(NoteDuration), where);
                // A positive interval is what lets the loop in DoUpdate end: with 0 the beat would
                // not advance and the loop would run forever.
                NoteGroupInterval = Positive(NoteGroupInterval, nameof(NoteGroupInterval), where);
                Sequences ??= Array.Empty<Sequence>();
                for (var i = 0; i < Sequences.Length; i++)
                {
                    Sequences[i] ??= new Sequence();
                    Sequences[i].Init(this, i);
                }

                // Summed after the sequences are initialised, since that raises budgets below 1.
                // Sequences of 5, 0 and 7 notes become 5, 1 and 7, and the total is 13.
                var sum = Sequences.Sum(s => s.NotesToUnlock);
                if (TotalNotesToEmit != sum)
                {
                    Report($"{where}: TotalNotesToEmit {TotalNotesToEmit.ToString(CultureInfo.InvariantCulture)} differs from the sequences' NotesToUnlock ({sum.ToString(CultureInfo.InvariantCulture)}): the sum is used");
                    TotalNotesToEmit = sum;
                }
            }

            public void Begin(double now)
            {
                NotesPassed = 0f;
                foreach (var sequence in Sequences)
                {
                    sequence.Unlocked = false;
                }

                // The first group leaves at once; later ones follow on a fixed beat.
                lastEmissionTime = now - Interval(GetSequence(0));
            }

            /// <summary>Emits every group that is due by <paramref name="now"/>, each at its own beat, so the notes keep to the music.</summary>
            public void DoUpdate(double now)
            {
                var game = linkedEmissionManager?.Game;
                var sequence = game is null ? null : GetSequence(game.CurSequenceIndex);
                // An unlocked sequence sends nothing more, and lastEmissionTime stands still until
                // the game moves to a sequence that is not unlocked.
                if (sequence is null || sequence.Unlocked)
                {
                    return;
                }

                var interval = Interval(sequence);

                // After a long stop (a paused window) the beat starts again instead of firing a burst.
                if (now - lastEmissionTime > interval * 4)
                {
                    // With interval 0.5 and the last beat at 10, a call at 13 is 3 behind, more
                    // than the limit of 2. The beat moves to 12.5 and a single group leaves at 13.
                    lastEmissionTime = now - interval;
                }

                // Shorter delays are caught up. With interval 0.5 and the last beat at 10, a call
                // at 11.2 sends groups stamped 10.5 and 11.0, and the remaining 0.2 counts towards
                // the next beat.
                while (now >= lastEmissionTime + interval)
                {
                    lastEmissionTime += interval;
                    sequence.Emit(lastEmissionTime);
                }
            }

            public int GetTotalSequences() => Sequences.Length;

            public Sequence? GetSequence(int index) => index >= 0 && index < Sequences.Length ? Sequences[index] : null;

            /// <summary>
            /// Needed for each sequence in addition to the level's Begin; without it, hits from an
            /// earlier run would still count towards unlocking.
            /// </summary>
            public void BeginSequence(int index) => GetSequence(index)?.Begin();

            /// <summary>
            /// The tolerance absorbs float rounding: notes passed in shares such as 1/3 may add up
            /// to slightly less than a whole number.
            /// </summary>
            public bool HasFinished() => NotesPassed >= TotalNotesToEmit - WorthTolerance;

            /// <summary>
            /// Authoring: with n sequences, sequence i gets the multiplier 1 − 0.4·i/n and as many notes as its
            /// share of the music holds at that pace (at least 1); the budget is their sum.
            /// </summary>
            public void Editor_CalculateEmissionsDuration(float musicDuration)
            {
                var n = Sequences.Length;
                // With no sequences the budget stays 0 and the division by n below is not reached.
                TotalNotesToEmit = 0;
                for (var i = 0; i < n; i++)
                {
                    var sequence = Sequences[i];
                    sequence.Index = i;
                    sequence.DurationMultiplier = 1f - (0.4f * i / n);
                    // For 80 seconds, 4 sequences and an interval of 1, each share is 20 seconds.
                    // The multipliers 1, 0.9, 0.8 and 0.7 give 20, 22, 25 and 29 notes, 96 in all.
                    sequence.NotesToUnlock = Math.Max(1, (int)MathF.Round(musicDuration / n / (NoteGroupInterval * sequence.DurationMultiplier), MidpointRounding.AwayFromZero));
                    TotalNotesToEmit += sequence.NotesToUnlock;
                }
            }

            /// <summary>
            /// The bound is MinimumDuration, not zero: smaller values, NaN and infinities are all
            /// replaced by it and reported.
            /// </summary>
            internal float Positive(float value, string name, string where)
            {
                if (float.IsFinite(value) && value >= MinimumDuration)
                {
                    return value;
                }

                Report($"{where}: {name} {value.ToString(CultureInfo.InvariantCulture)} is too small: {MinimumDuration.ToString(CultureInfo.InvariantCulture)} is used");
                return MinimumDuration;
            }

            internal void Report(string message)
            {
                var game = linkedEmissionManager?.Game;
                // Logs nothing while the level is not linked to a game.
                game?.Runtime.Log.ContentError(game.Owner.Scene?.Name ?? string.Empty, game.Owner.Path, message);
            }

            /// <summary>
            /// The beat of a sequence; a missing sequence counts as multiplier 1, so Begin also
            /// works on a level without sequences.
            /// </summary>
            private float Interval(Sequence? sequence) => NoteGroupInterval * (sequence?.DurationMultiplier ?? 1f);

            /// <summary>A part of the game won by <see cref="NotesToUnlock"/> successful notes; it unlocks one slide.</summary>
            public sealed class Sequence
            {
                /// <summary>
                /// A position in patternSuccessionArr, not an index into EmissionPatterns.
                /// </summary>
                private int curPatternSuccessionIndex;
                private int singleNotesEmitted;
                private Level? linkedLevel;
                /// <summary>
                /// Holds indexes into EmissionPatterns, so it has to be rebuilt when that array is
                /// replaced.
                /// </summary>
                private int[]? patternSuccessionArr;

                public int Index { get; set; }

                public RythmNoteEmissionPattern?[] EmissionPatterns { get; set; } = Array.Empty<RythmNoteEmissionPattern?>();

                /// <summary>
                /// Scales both the interval and the flight time, so a smaller value is faster: 0.8
                /// turns an interval of 1 and a flight of 2 into 0.8 and 1.6.
                /// </summary>
                public float DurationMultiplier { get; set; } = 1f;

                public int NotesToUnlock { get; set; }

                public float NotesClickedSuccess { get; set; }

                public bool RandomPattern { get; set; } = true;

                /// <summary>
                /// Stops the emission while true. HasUnlocked only tests the hits and does not set
                /// this flag.
                /// </summary>
                public bool Unlocked { get; set; }

                public int SingleNotesEmitted => singleNotesEmitted;

                /// <summary>How often a pattern has told this sequence it finished.</summary>
                public int PatternsFinished { get; private set; }

                public IReadOnlyList<int> PatternSuccession => patternSuccessionArr ?? Array.Empty<int>();

                public void Init(Level level, int index)
                {
                    // The link comes before the checks and the order, which use the level for
                    // reporting and for the game's random source.
                    linkedLevel = level;
                    Index = index;
                    var where = $"sequence {index.ToString(CultureInfo.InvariantCulture)}";
                    DurationMultiplier = level.Positive(DurationMultiplier, nameof(DurationMultiplier), where);
                    if (NotesToUnlock < 1)
                    {
                        level.Report($"{where}: NotesToUnlock {NotesToUnlock.ToString(CultureInfo.InvariantCulture)} is below 1: 1 is used");
                        NotesToUnlock = 1;
                    }

                    // Null and dead entries are dropped before the order is built, because the
                    // order is made from the length of this array.
                    EmissionPatterns = (EmissionPatterns ?? Array.Empty<RythmNoteEmissionPattern?>()).Where(p => p.IsLive()).ToArray();
                    generateSuccession();
                }

                public void Begin()
                {
                    curPatternSuccessionIndex = 0;
                    singleNotesEmitted = 0;
                    NotesClickedSuccess = 0f;
                    foreach (var pattern in EmissionPatterns)
                    {
                        pattern?.Begin(this);
                    }

                    // Each start builds the order again, handing over the previous one; between
                    // starts it stays the same.
                    generateSuccession();
                }

                /// <summary>The current pattern's next group flies, leaving at clock time <paramref name="now"/>.</summary>
                public void Emit(double now)
                {
                    // When nothing can be sent the beat still passes, because DoUpdate has already
                    // advanced its time.
                    if (EmissionPatterns.Length == 0 || patternSuccessionArr is null || linkedLevel?.Manager is not { } manager)
                    {
                        return;
                    }

                    // The position is looked up in the order first: with the order 2, 0, 1,
                    // position 1 picks pattern 0.
                    var pattern = EmissionPatterns[patternSuccessionArr[curPatternSuccessionIndex % patternSuccessionArr.Length]];
                    // The pattern is chosen before this call, so if it reports PatternFinished
                    // from inside, its group still flies and the next pattern starts with the next
                    // beat.
                    if (pattern?.GetCoupleGroup(this) is not { } group)
                    {
                        return;
                    }

                    var duration = linkedLevel.NoteDuration * DurationMultiplier;
                    manager.Emit(manager.NotesPoolManager.FirstTemplate, NotesPoolManagement.RythmNoteTypeEnum.Tap, group, duration, now);
                    // Counts couples rather than groups: a group of three adds 3.
                    singleNotesEmitted += group.GetCouples().Count;
                }

                public void AddClickedNoteSuccess(float worth) => NotesClickedSuccess += worth;

                /// <summary>The pattern in use has given all its groups: the next pattern of the order takes over.</summary>
                public void PatternFinished(RythmNoteEmissionPattern pattern)
                {
                    // Begin does not reset this, so it keeps counting over repeated starts of the
                    // sequence.
                    PatternsFinished++;
                    if (EmissionPatterns.Length > 0)
                    {
                        // Wraps round, so three patterns are taken at positions 0, 1, 2 and then 0
                        // again in the same order.
                        curPatternSuccessionIndex = (curPatternSuccessionIndex + 1) % EmissionPatterns.Length;
                    }
                }

                /// <summary>
                /// Six hits worth 1/3 each should unlock a sequence of 2 notes even if their float
                /// sum falls a little short.
                /// </summary>
                public bool HasUnlocked() => NotesClickedSuccess >= NotesToUnlock - WorthTolerance;

                /// <summary>
                /// Recalculates every sequence of the level, not just this one, and does nothing
                /// before Init has linked the level.
                /// </summary>
                public void Editor_CalculateEmissionsDuration(float musicDuration) => linkedLevel?.Editor_CalculateEmissionsDuration(musicDuration);

                private void generateSuccession()
                {
                    // The game's own random source is preferred; the shared one serves only while
                    // the sequence is not linked to a game.
                    var random = linkedLevel?.Manager?.Game?.Runtime.Random ?? Random.Shared;
                    patternSuccessionArr = BuildSuccession(patternSuccessionArr, EmissionPatterns.Length, RandomPattern, random);
                }
            }
        }

        /// <summary>Idle notes and tap zones, kept inactive under <see cref="Container_Stored"/> and reused.</summary>
        public sealed class NotesPoolManagement
        {
            public const int InitialCount = 10;

            /// <summary>
            /// Holds idle notes only, one stack per type; a note in play is in notesInPlay instead.
            /// </summary>
            private readonly Dictionary<RythmNoteTypeEnum, Stack<RythmNote>> notesPoolDict = new();
            private readonly Stack<RythmNoteTapZone> notesTapZoneStack = new();
            private CutSceneRythmGame? linkedCutSceneRythmGame;
            private bool warnedNoTemplate;

            public enum RythmNoteTypeEnum
            {
                Tap = 0,
            }

            public NotesConfigurationTemplate[] NotesConfigTemplates { get; set; } = Array.Empty<NotesConfigurationTemplate>();

            public SceneObject? RythmNoteTap_Prefab { get; set; }

            public SceneObject? RythmNoteTapZone_Prefab { get; set; }

            public Transform? Container_Stored { get; set; }

            public NotesConfigurationTemplate? FirstTemplate => NotesConfigTemplates is { Length: > 0 } ? NotesConfigTemplates[0] : null;

            /// <summary>Idle objects waiting in the pool.</summary>
            public int IdleNotes => notesPoolDict.TryGetValue(RythmNoteTypeEnum.Tap, out var stack) ? stack.Count : 0;

            public int IdleZones => notesTapZoneStack.Count;

            public void Init(CutSceneRythmGame rythmGame)
            {
                // Set before the instances are made: without the game CreateNote returns null, and
                // Push could not tell the manager.
                linkedCutSceneRythmGame = rythmGame;
                notesPoolDict.Clear();
                notesTapZoneStack.Clear();
                GenerateInstances();
            }

            public void GenerateInstances()
            {
                foreach (var type in Enum.GetValues<RythmNoteTypeEnum>())
                {
                    notesPoolDict[type] = new Stack<RythmNote>();
                    // Zones have no type but are made in the same loop, so the pool starts with
                    // InitialCount zones for each note type.
                    for (var i = 0; i < InitialCount; i++)
                    {
                        if (CreateNote(type) is { } note)
                        {
                            Push(note);
                        }

                        if (CreateZone() is { } zone)
                        {
                            Push(zone);
                        }
                    }
                }

                if (Container_Stored.IsLive())
                {
                    Container_Stored.Owner.SetActive(false);
                }
            }

            public RythmNote? Pop(RythmNoteTypeEnum noteType, Transform parent)
            {
                // An empty stack is no limit: a further note is created and later joins the pool.
                // The result is null only when none can be created. Pop sets the parent but does
                // not activate the note.
                var note = notesPoolDict.TryGetValue(noteType, out var stack) && stack.Count > 0 ? stack.Pop() : CreateNote(noteType);
                note?.Transform.SetParent(parent, keepWorldPosition: false);
                return note;
            }

            public RythmNoteTapZone? Pop(Transform parent)
            {
                var zone = notesTapZoneStack.Count > 0 ? notesTapZoneStack.Pop() : CreateZone();
                zone?.Transform.SetParent(parent, keepWorldPosition: false);
                return zone;
            }

            public void Push(RythmNote note)
            {
                linkedCutSceneRythmGame?.EmissionManager.Returned(note);
                // A note whose type has no stack yet gets one here, so it is kept for reuse.
                if (!notesPoolDict.TryGetValue(note.NoteType, out var stack))
                {
                    notesPoolDict[note.NoteType] = stack = new Stack<RythmNote>();
                }

                // A note pushed twice must not be stacked twice, or two later pops would hand the
                // same object to two couples.
                if (!stack.Contains(note))
                {
                    stack.Push(note);
                }

                note.Owner.SetActive(false);
                Store(note.Transform);
            }

            public void Push(RythmNoteTapZone zone)
            {
                linkedCutSceneRythmGame?.EmissionManager.Returned(zone);
                // The same guard as for notes: one zone must not serve two notes at once.
                if (!notesTapZoneStack.Contains(zone))
                {
                    notesTapZoneStack.Push(zone);
                }

                zone.Owner.SetActive(false);
                Store(zone.Transform);
            }

            private void Store(Transform transform)
            {
                // Without a live container the object keeps its current parent.
                if (Container_Stored.IsLive())
                {
                    transform.SetParent(Container_Stored, keepWorldPosition: false);
                }
            }

            private RythmNote? CreateNote(RythmNoteTypeEnum type)
            {
                if (linkedCutSceneRythmGame is not { } game || !RythmNoteTap_Prefab.IsLive())
                {
                    WarnNoTemplate();
                    return null;
                }

                // Push goes along as a callback, which lets the note return itself to this pool
                // when it ends.
                var note = RythmNote.Create(game, RythmNoteTap_Prefab, Push);
                if (note is not null)
                {
                    // Set before the note can be pushed, since Push chooses the stack by this
                    // type.
                    note.NoteType = type;
                    Store(note.Transform);
                }

                return note;
            }

            private RythmNoteTapZone? CreateZone()
            {
                if (!RythmNoteTapZone_Prefab.IsLive())
                {
                    WarnNoTemplate();
                    return null;
                }

                var zone = RythmNoteTapZone.Create(RythmNoteTapZone_Prefab, Push);
                if (zone is not null)
                {
                    Store(zone.Transform);
                }

                return zone;
            }

            private void WarnNoTemplate()
            {
                // Both templates share one warning. If both are missing, filling the pool fails 20
                // times but logs one line. Without a game the flag stays unset, so the warning can
                // still appear once the pool is linked.
                if (warnedNoTemplate || linkedCutSceneRythmGame is not { } game)
                {
                    return;
                }

                warnedNoTemplate = true;
                game.Runtime.Log.ContentError(game.Owner.Scene?.Name ?? string.Empty, game.Owner.Path, "the note pool has no note or tap-zone template (RythmNoteTap_Prefab, RythmNoteTapZone_Prefab): no notes fly");
            }
        }
    }
}
