/*
 * Holds an authored method call with its optional condition and alternative, and binds it to a
 * target so it can be invoked. Init must run before Invoke: it stores the links, publishes each
 * slot's object arguments through InitExposedReferences, looks up the methods by handler key and,
 * if a main or alternate method is bound, builds the InvocationManager. Invoke records when it was
 * raised, passes on the frame and leaves the call to that manager.
 * ObjectExposedReferenceManagement keeps the object arguments per slot, and its entries exchange
 * them with the director's reference table by generated name. Copy yields an event that needs its
 * own Init.
 */
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>
/// One authored call of a game method: a condition slot (0), a main slot (1) and an alternate
/// slot (2), each a handler key with its argument texts exactly as stored. <see cref="Init"/>
/// binds the slots to a target once; <see cref="Invoke"/> calls them.
/// </summary>
public sealed class EzEvent
{
    public EzEvent()
    {
    }

    /// <summary>
    /// A null clip is accepted and leaves both links unset; Init overwrites them in either case.
    /// </summary>
    public EzEvent(TimelineEzEventsClip? linkedToTimelineEventClip)
    {
        if (linkedToTimelineEventClip is not null)
        {
            LinkedEzClip = linkedToTimelineEventClip;
            LinkedPlayableDirector = linkedToTimelineEventClip.LinkedPlayableDirector;
        }
    }

    public enum OnClipInvocationTimeEnum
    {
        OnEnter = 0,
        EachFrame = 1,
    }

    public enum OnFreeInvocationTimeEnum
    {
        ManualInvocation = 0,
    }

    public Director? LinkedPlayableDirector { get; set; }

    public TimelineEzEventsContainer? LinkedEzEventsContainer { get; set; }

    public TimelineEzEventsTrack? LinkedEzTrack { get; set; }

    public TimelineEzEventsClip? LinkedEzClip { get; set; }

    /// <summary>
    /// Invoke writes 0 when it is called without frame data, so 0 does not by itself tell whether
    /// the event has been raised.
    /// </summary>
    public double LastRaisedOnClipFrameId { get; set; }

    /// <summary>
    /// Holds -1.0 until the first Invoke that finds an InvocationManager.
    /// </summary>
    public double LastRaisedOnDirectorTime { get; set; } = -1.0;

    public bool IsEnabled { get; set; } = true;

    public bool EvaluateInEditMode { get; set; }

    public bool ConditionResultInverted { get; set; }

    /// <summary>
    /// This and the next three flags are passed to the method search in Init, so they affect which
    /// method a key binds to. Changing one later has no effect on an existing binding.
    /// </summary>
    public bool ShowFirstComponentOnly { get; set; } = true;

    public bool ShowStaticMethods { get; set; }

    public bool ShowBaseMethods { get; set; }

    public bool ShowProperties { get; set; }

    /// <summary>
    /// Not part of the search in Init, which asks for typeof(void) in slots 1 and 2 whatever this
    /// says.
    /// </summary>
    public bool ShowVoidOnlyReturnType { get; set; } = true;

    /// <summary>Exactly three slots: condition, main, alternate.</summary>
    public MethodConfiguration[] MethodConfigurations { get; set; } = { new(), new(), new() };

    public OnClipInvocationTimeEnum OnClipInvocationTime { get; set; }

    public ObjectExposedReferenceManagement ObjectExposedReferenceManager { get; set; } = new();

    /// <summary>
    /// Stays null until Init binds a main or alternate method; while it is null, Invoke does
    /// nothing.
    /// </summary>
    public TimelineEzEventsInvocationManagement? InvocationManager { get; set; }

    /// <summary>Links the event to its list, director, track and clip, publishes its object arguments and binds its slots.</summary>
    public void Init(TimelineEzEventsContainer eventsContainer, Director? director, int eventIndex, TimelineEzEventsTrack? track, TimelineEzEventsClip? clip)
    {
        LinkedPlayableDirector = director;
        LinkedEzEventsContainer = eventsContainer;
        LinkedEzTrack = track;
        LinkedEzClip = clip;
        // The loop indexes slots 0 to 2 directly, so the array must have its three entries before
        // it starts.
        EnsureSlots();
        for (var m = 0; m < 3; m++)
        {
            // Runs before the checks below, so object arguments are published even for a slot that
            // has no key or when there is no target.
            InitExposedReferences(director, eventIndex, m, clip);
            var target = eventsContainer.TargetGameObject;
            // The "is null" test looks at the reference itself, while "== null" goes through the
            // type's own operator if it defines one. The alternate slot is bound only when a
            // condition key exists, since without a condition there is nothing to choose between.
            if (target is null || target == null || string.IsNullOrEmpty(MethodConfigurations[m].HandlerKey) || (m == 2 && string.IsNullOrEmpty(MethodConfigurations[0].HandlerKey)))
            {
                continue;
            }

            // The condition has to yield a truth value, so slot 0 is searched with typeof(bool)
            // and the other two with typeof(void).
            var found = TimelineEzEventsHelper.GetSuitableInvocationData(
                target,
                m == 0 ? typeof(bool) : typeof(void),
                noArguments: false,
                firstComponent: ShowFirstComponentOnly,
                staticMethods: ShowStaticMethods,
                baseMethods: ShowBaseMethods,
                properties: ShowProperties,
                fullhandlerKey: MethodConfigurations[m].HandlerKey);
            // The first match wins; with no match, default replaces whatever was bound before.
            MethodConfigurations[m].InvocationData = found.Count > 0 ? found[0] : default;
        }

        // A condition alone builds no manager: with only slot 0 bound there would be nothing to
        // call. This has to follow the loop because the manager receives the bindings of all three
        // slots.
        if (MethodConfigurations[1].InvocationData.HasData() || MethodConfigurations[2].InvocationData.HasData())
        {
            InvocationManager = new TimelineEzEventsInvocationManagement(this, MethodConfigurations[0].InvocationData, MethodConfigurations[1].InvocationData, MethodConfigurations[2].InvocationData);
        }
    }

    /// <summary>Names the object arguments of one slot and publishes them in the director's table (a directly held object wins).</summary>
    public void InitExposedReferences(Director? director, int eventIndex, int methodIndex, TimelineEzEventsClip? clip = null)
    {
        var list = ObjectExposedReferenceManager.Get(methodIndex);
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            // The authored object is only a fallback: it is used when no object is resolved yet,
            // so an earlier resolved one is kept.
            if (!TimelineEzEventsHelper.IsPresent(entry.ResolvedObj) && entry.Object is { } authored && authored != null)
            {
                entry.ResolvedObj = authored;
            }

            entry.EventIndex = eventIndex;
            var name = TimelineEzEventsHelper.GenerateObjectReferenceExposedName(clip, eventIndex, methodIndex, entry.ArgIndex);
            entry.Name = name;
            // Passes the entry's own values back in so that Reference takes the new name as well.
            // Store resolves by Reference.Name, and without this step would look under the old
            // one. As i is below the count, no entry is added.
            ObjectExposedReferenceManager.Set(name, i, eventIndex, methodIndex, entry.ArgIndex, entry.ResolvedObj);
            // An object already held is written over the table's value; only when there is none is
            // the table, then the default object, consulted.
            entry.Store(director, resolve: !TimelineEzEventsHelper.IsPresent(entry.ResolvedObj));
        }
    }

    /// <summary>Calls the event: the condition, then the main or alternate method. Returns the called method's result, or null.</summary>
    public object? Invoke(EvaluationFrame? frameData, double curTime = 0.0)
    {
        if (InvocationManager is null)
        {
            return null;
        }

        // Both stamps and the frame are set before the call, so the invoked method already sees
        // the current values if it reads them from this event.
        LastRaisedOnDirectorTime = curTime;
        LastRaisedOnClipFrameId = frameData?.Id ?? 0;
        InvocationManager.CurrentFrameData = frameData;
        return InvocationManager.Invoke();
    }

    /// <summary>A copy of the authored data; run-time links, bindings and caches are not copied.</summary>
    public EzEvent Copy()
    {
        EnsureSlots();
        // The argument array is cloned so that editing one event's texts leaves the other's alone.
        // The copy has no InvocationManager, so its Invoke returns null until Init has run on it.
        return new EzEvent
        {
            IsEnabled = IsEnabled,
            EvaluateInEditMode = EvaluateInEditMode,
            ConditionResultInverted = ConditionResultInverted,
            ShowFirstComponentOnly = ShowFirstComponentOnly,
            ShowStaticMethods = ShowStaticMethods,
            ShowBaseMethods = ShowBaseMethods,
            ShowProperties = ShowProperties,
            ShowVoidOnlyReturnType = ShowVoidOnlyReturnType,
            OnClipInvocationTime = OnClipInvocationTime,
            MethodConfigurations = MethodConfigurations.Select(m => new MethodConfiguration { HandlerKey = m.HandlerKey, ArgValues = (string[])m.ArgValues.Clone() }).ToArray(),
            ObjectExposedReferenceManager = ObjectExposedReferenceManager.Copy(),
        };
    }

    /// <summary>
    /// Brings a null or wrongly sized array to three slots while reusing the existing objects: one
    /// entry stays as slot 0 and gains two blank ones, and of five entries the last two are
    /// dropped.
    /// </summary>
    private void EnsureSlots()
    {
        if (MethodConfigurations is { Length: 3 })
        {
            return;
        }

        var slots = new MethodConfiguration[3];
        for (var i = 0; i < 3; i++)
        {
            slots[i] = MethodConfigurations is not null && i < MethodConfigurations.Length && MethodConfigurations[i] is { } existing ? existing : new MethodConfiguration();
        }

        MethodConfigurations = slots;
    }

    /// <summary>One method slot: the stored key and argument texts, and the binding made by <see cref="Init"/>.</summary>
    public sealed class MethodConfiguration
    {
        public string HandlerKey { get; set; } = string.Empty;

        public string[] ArgValues { get; set; } = Array.Empty<string>();

        public TimelineEzEventsHelper.BehaviourMethodData InvocationData { get; set; }
    }

    /// <summary>The object arguments of the three slots: the k-th entry of a slot feeds its k-th "Object" parameter.</summary>
    public sealed class ObjectExposedReferenceManagement
    {
        public MethodsObjectExposedInfo[] methodsExposedInfo { get; set; } = { new(), new(), new() };

        /// <summary>
        /// An index outside the list gives null, but a method index outside the slots still throws,
        /// because the list is fetched through the other overload.
        /// </summary>
        public ObjectExposedInfo? Get(int methodIndex, int index)
        {
            var list = Get(methodIndex);
            return index >= 0 && index < list.Count ? list[index] : null;
        }

        /// <summary>
        /// Returns the live list, not a copy, so changes made to it are changes to the slot.
        /// </summary>
        public List<ObjectExposedInfo> Get(int methodIndex)
        {
            EnsureSlot(methodIndex);
            return methodsExposedInfo[methodIndex].InfoList;
        }

        public ObjectExposedInfo Set(string name, int index, int eventIndex, int methodIndex, int argIndex, object? obj = null)
        {
            var list = Get(methodIndex);
            // Pads with blank entries up to the index: setting index 2 in an empty list creates
            // entries 0 and 1 as well.
            while (list.Count < index + 1)
            {
                list.Add(new ObjectExposedInfo());
            }

            var entry = list[index];
            entry.Name = name;
            // The with expression changes only the name and keeps the default object.
            entry.Reference = entry.Reference with { Name = name };
            entry.EventIndex = eventIndex;
            entry.ArgIndex = argIndex;
            // Leaving out obj clears the resolved object, so callers that want to keep it must
            // pass it in.
            entry.ResolvedObj = obj;
            return entry;
        }

        /// <summary>
        /// The store flag becomes the resolve argument of the entry's Store: true means look the
        /// object up first, false means write the one already held. A missing entry gives false.
        /// </summary>
        public bool Store(int methodIndex, int index, Director? director, bool store) =>
            Get(methodIndex, index) is { } entry && entry.Store(director, store);

        public int GetMethodsExposedCount() => methodsExposedInfo?.Length ?? 0;

        /// <summary>
        /// Unlike Get, this creates nothing and does not throw; a missing slot or an index out of
        /// range counts as 0.
        /// </summary>
        public int GetExposedInfoCount(int methodIndex) =>
            methodsExposedInfo is null || methodIndex < 0 || methodIndex >= methodsExposedInfo.Length || methodsExposedInfo[methodIndex] is null ? 0 : methodsExposedInfo[methodIndex].InfoList.Count;

        /// <summary>
        /// Each entry is copied, but the scene objects the entries point to are shared between both
        /// managers.
        /// </summary>
        public ObjectExposedReferenceManagement Copy() => new()
        {
            methodsExposedInfo = Enumerable.Range(0, 3).Select(m => new MethodsObjectExposedInfo { InfoList = Get(m).Select(e => e.Copy()).ToList() }).ToArray(),
        };

        private void EnsureSlot(int methodIndex)
        {
            // An array longer than three is kept as it is; only a null or shorter one is rebuilt,
            // with its existing slots carried over.
            if (methodsExposedInfo is null || methodsExposedInfo.Length < 3)
            {
                var slots = new MethodsObjectExposedInfo[3];
                for (var i = 0; i < 3; i++)
                {
                    slots[i] = methodsExposedInfo is not null && i < methodsExposedInfo.Length && methodsExposedInfo[i] is { } existing ? existing : new MethodsObjectExposedInfo();
                }

                methodsExposedInfo = slots;
            }

            // Checked after the rebuild, so with a null array index 2 is valid while -1 and 3
            // throw.
            if (methodIndex < 0 || methodIndex >= methodsExposedInfo.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(methodIndex));
            }

            methodsExposedInfo[methodIndex] ??= new MethodsObjectExposedInfo();
        }

        public sealed class MethodsObjectExposedInfo
        {
            public List<ObjectExposedInfo> InfoList { get; set; } = new();
        }

        /// <summary>A name into the director's reference table and the object used when the table has none.</summary>
        public readonly record struct ExposedReference(string Name, object? DefaultObject);

        /// <summary>One object argument.</summary>
        public sealed class ObjectExposedInfo
        {
            public string Name { get; set; } = string.Empty;

            public int EventIndex { get; set; }

            /// <summary>
            /// Goes into the generated name and is separate from the entry's position in the list,
            /// which Set takes as its own argument.
            /// </summary>
            public int ArgIndex { get; set; }

            public ExposedReference Reference { get; set; } = new(string.Empty, null);

            public object? ResolvedObj { get; set; }

            /// <summary>Path of the object in timeline files: from the director's scene roots, or relative to the director.</summary>
            public string ObjectPath { get; set; } = string.Empty;

            /// <summary>The object as scene files give it (by path) for lists held by components; used when nothing else resolved it.</summary>
            public SceneObject? Object { get; set; }

            /// <summary>
            /// Renames the entry but leaves Reference.Name alone, so a later Resolve still searches
            /// under the previous name until Set brings the two together.
            /// </summary>
            public void UpdateMatch(TimelineEzEventsClip? clip, int methodIndex, int eventIndex)
            {
                EventIndex = eventIndex;
                Name = TimelineEzEventsHelper.GenerateObjectReferenceExposedName(clip, eventIndex, methodIndex, ArgIndex);
            }

            public object? Resolve(Director? director)
            {
                // The table's value wins whenever the name is present; the default object serves
                // only when the name is missing or there is no director. Either way the earlier
                // ResolvedObj is replaced.
                ResolvedObj = director is not null && director.TryGetReference(Reference.Name, out var value) ? value : Reference.DefaultObject;
                return ResolvedObj;
            }

            public bool ObjIsStored(Director? director, string name) =>
                director is not null && Name.Length > 0 && director.TryGetReference(name, out _);

            public bool Store(Director? director, bool resolve)
            {
                // Without a director or a name nothing is written or resolved, and ResolvedObj
                // stays as it was.
                if (director is null || director == null || Name.Length == 0)
                {
                    return false;
                }

                // Reads under Reference.Name but writes under Name, so when the two differ the
                // object is carried over to the new name.
                director.SetReference(Name, resolve ? Resolve(director) : ResolvedObj);
                return true;
            }

            public ObjectExposedInfo Copy() => new() { Name = Name, EventIndex = EventIndex, ArgIndex = ArgIndex, Reference = Reference, ResolvedObj = ResolvedObj, ObjectPath = ObjectPath, Object = Object };
        }
    }
}
