using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Blender;

public sealed partial class TimelineTransformBlender
{
    /// <summary>The object references of one blender, kept in one list; entry 0 is the target.</summary>
    public sealed class ObjectExposedReferenceManagement
    {
        private readonly List<ObjectExposedInfo> exposedInfoList = new();

        public ObjectExposedInfo? Get(int index) => index >= 0 && index < exposedInfoList.Count ? exposedInfoList[index] : null;

        public IReadOnlyList<ObjectExposedInfo> Get() => exposedInfoList;

        public int GetCount() => exposedInfoList.Count;

        /// <summary>Grows the list to <paramref name="index"/> + 1 entries, then fills that entry.</summary>
        public ObjectExposedInfo Set(int index, string name, int trackIndex, int clipIndex, int eventIndex, int argIndex, object? obj = null)
        {
            while (exposedInfoList.Count < index + 1)
            {
                exposedInfoList.Add(new ObjectExposedInfo());
            }

            var entry = exposedInfoList[index];
            entry.Name = name;
            entry.Reference = new ExposedReference(name, entry.Reference.DefaultObject);
            entry.TrackIndex = trackIndex;
            entry.ClipIndex = clipIndex;
            entry.EventIndex = eventIndex;
            entry.ArgIndex = argIndex;
            entry.ResolvedObj = obj;
            return entry;
        }

        public bool Store(int index, Director? director, bool store) => Get(index) is { } entry && entry.Store(director, store);

        public void Clear() => exposedInfoList.Clear();

        /// <summary>The entry's object when it is of the asked type (a scene object gives its transform); otherwise none.</summary>
        public T? GetResolvedObject<T>(int index)
            where T : class
        {
            var value = Get(index)?.ResolvedObj;
            if (typeof(T) == typeof(Transform))
            {
                return AsTransform(value) as T;
            }

            return value is EngineObject engineObject && !engineObject.IsAlive ? null : value as T;
        }

        public ObjectExposedReferenceManagement Copy()
        {
            var copy = new ObjectExposedReferenceManagement();
            foreach (var entry in exposedInfoList)
            {
                copy.exposedInfoList.Add(entry.Copy());
            }

            return copy;
        }

        /// <summary>A name into a director's reference table and the object used when the table has none.</summary>
        public readonly record struct ExposedReference(string Name, object? DefaultObject);

        /// <summary>One object reference of a blender.</summary>
        public sealed class ObjectExposedInfo
        {
            public string Name { get; set; } = string.Empty;

            public int TrackIndex { get; set; } = -1;

            public int ClipIndex { get; set; } = -1;

            public int EventIndex { get; set; }

            public int ArgIndex { get; set; }

            public ExposedReference Reference { get; set; } = new(string.Empty, null);

            public object? ResolvedObj { get; set; }

            public void UpdateMatch(int trackIndex, int clipIndex, int eventIndex)
            {
                TrackIndex = trackIndex;
                ClipIndex = clipIndex;
                EventIndex = eventIndex;
                Name = TimelineTransformBlenderHelper.GenerateObjectReferenceExposedName(trackIndex, clipIndex, eventIndex, ArgIndex);
            }

            public object? Resolve(Director? director)
            {
                ResolvedObj = director is not null && director.TryGetReference(Reference.Name, out var value) && value is not null ? value : Reference.DefaultObject;
                return ResolvedObj;
            }

            /// <summary>True only when the director's table holds a non-empty value under <paramref name="name"/>.</summary>
            public bool ObjIsStored(Director? director, string name) =>
                director is not null && Name.Length > 0 && director.TryGetReference(name, out var value) && value is not null;

            /// <summary>Writes the object into the director's table; an empty object clears the entry instead.</summary>
            public bool Store(Director? director, bool resolve)
            {
                if (!director.IsLive() || Name.Length == 0)
                {
                    return false;
                }

                var value = resolve ? Resolve(director) : ResolvedObj;
                if (value is null || (value is EngineObject engineObject && !engineObject.IsAlive))
                {
                    director.ClearReference(Name);
                }
                else
                {
                    director.SetReference(Name, value);
                }

                return true;
            }

            public ObjectExposedInfo Copy() => (ObjectExposedInfo)MemberwiseClone();
        }
    }
}
