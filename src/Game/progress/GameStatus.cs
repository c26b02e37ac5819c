using System.Globalization;
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;

namespace Sipario.Game;

public sealed partial class GameProgressManagement
{
    /// <summary>
    /// The current progress and its save game: one JSON text in the preferences store under
    /// "SaveGame". A save that cannot be read is kept under a backup key, never erased.
    /// </summary>
    public sealed class GameStatus
    {
        public const string SaveGameKey = "SaveGame";

        /// <summary>Prefix of the keys under which unreadable saves are kept.</summary>
        public const string BackupKeyPrefix = "SaveGame.unreadable-";

        private readonly Preferences preferences;
        private readonly Log log;

        public GameStatus(Preferences preferences, Log log, MyDictionary defaults)
        {
            this.preferences = preferences;
            this.log = log;
            Default = defaults;
        }

        public MyDictionary Default { get; }

        /// <summary>The live progress; what is saved.</summary>
        public MyDictionaryCur Current { get; private set; } = new();

        /// <summary>The first value of <see cref="VariableEnum.GameData"/>: reached act and language.</summary>
        public ProgressVariable.Value? GameDataVar { get; private set; }

        /// <summary>True once the progress has been loaded or made from the defaults.</summary>
        public bool IsLoaded { get; private set; }

        public ProgressVariable? GetVariable(VariableEnum var) => Current.TryGetValue(var, out var found) ? found : null;

        public void SetVariable(VariableEnum var, bool value)
        {
            var text = value ? "True" : "False";
            log.Debug("SetVariable [" + var + "] = " + text);
            if (GetVariable(var)?.FirstValue is { } first)
            {
                first.BoolValue = value;
            }
        }

        public void SetVariable(VariableEnum var, float value)
        {
            var text = value.ToString(CultureInfo.InvariantCulture);
            log.Debug("SetVariable [" + var + "] = " + text);
            if (GetVariable(var)?.FirstValue is { } first)
            {
                first.FloatValue = value;
            }
        }

        /// <summary>A fresh copy of every default, in default order; the copies share nothing with the defaults.</summary>
        public void CreateCurDictionaryFromDefault()
        {
            var current = new MyDictionaryCur();
            foreach (var pair in Default)
            {
                current[pair.Key] = pair.Value.DeepCopy();
            }

            Current = current;
            Init();
        }

        public void Init()
        {
            GameDataVar = GetVariable(VariableEnum.GameData)?.FirstValue;
            IsLoaded = true;
        }

        /// <summary>Writes the progress to the store and flushes the store to the device; a failure is logged, never thrown.</summary>
        public bool Save() => Store(Current);

        /// <summary>
        /// Stores one variable's current values in the stored save and leaves the rest of it as it
        /// was: a change made mid-act (the language chosen in the menu, a rhythm-game best) must not also store the
        /// act's half-played state. With no readable stored save, the whole progress is saved.
        /// </summary>
        public bool SaveVariable(VariableEnum var)
        {
            if (GetVariable(var) is not { } variable)
            {
                return false;
            }

            var stored = preferences.GetString(SaveGameKey, string.Empty);
            if (stored.Length == 0 || !SaveGameText.TryRead(stored, out var saved, out _))
            {
                return Save();
            }

            saved[var] = variable.DeepCopy();
            return Store(saved);
        }

        /// <summary>Back to the defaults, stored at once.</summary>
        /// <param name="keepLanguage">A language the defaults keep, so the one save written holds it.</param>
        public void Clear(string? keepLanguage = null)
        {
            CreateCurDictionaryFromDefault();
            if (!string.IsNullOrEmpty(keepLanguage) && GameDataVar is not null)
            {
                GameDataVar.Language = keepLanguage;
            }

            preferences.DeleteKey(SaveGameKey);
            Save();
        }

        /// <summary>Reads the stored progress and reconciles it with the defaults; no or unreadable save gives the defaults.</summary>
        public void Load()
        {
            var text = preferences.GetString(SaveGameKey, string.Empty);
            if (text.Length == 0)
            {
                Clear();
                return;
            }

            if (!SaveGameText.TryRead(text, out var parsed, out var problem))
            {
                KeepAside(text, problem);
                Clear();
                return;
            }

            var unknown = parsed.Keys.Where(k => !Default.ContainsKey(k)).ToList();
            if (unknown.Count > 0)
            {
                // Variables this build does not know cannot be reconciled: keep the whole text aside, drop them.
                KeepAside(text, "unknown variables " + string.Join(", ", unknown.Select(k => ((int)k).ToString(CultureInfo.InvariantCulture))));
                foreach (var key in unknown)
                {
                    parsed.Remove(key);
                }
            }

            foreach (var pair in Default)
            {
                if (!parsed.ContainsKey(pair.Key))
                {
                    parsed[pair.Key] = ProgressVariable.Fresh(false, pair.Value.Values.Length);
                }
            }

            foreach (var pair in parsed)
            {
                pair.Value.Reconcile(Default[pair.Key].Values.Length);
            }

            Current = parsed;
            Init();
            if (preferences.RestoredFromBackup)
            {
                log.Warning("The save game was restored from the backup: " + Describe());
            }
        }

        /// <summary>What the progress holds, in words for the log: the reached act and the chosen language.</summary>
        public string Describe()
        {
            var reached = GameDataVar?.ReachedLevelID ?? 0;
            var language = string.IsNullOrEmpty(GameDataVar?.Language) ? "none chosen" : GameDataVar!.Language;
            var acts = reached == 0 ? "no act completed yet" : $"{reached.ToString(CultureInfo.InvariantCulture)} act(s) completed";
            return $"{acts}, language {language}";
        }

        /// <summary>At the start of each act: every non-permanent variable but the per-act records shrinks to one fresh value.</summary>
        public void ResetNotPermanentGameplayVars()
        {
            log.Debug("*ResetNotPermanentGameplayVars*");
            foreach (var pair in Current)
            {
                if (pair.Key is VariableEnum.GameData or VariableEnum.RythmGame or VariableEnum.GameResponsesPercentage || pair.Value.Permanent)
                {
                    continue;
                }

                pair.Value.DoReset(1);
            }
        }

        /// <summary>The variables the save keeps for the whole game: an act's checkpoint neither holds nor restores them.</summary>
        public static bool IsGameRecord(VariableEnum var) => var is VariableEnum.GameData or VariableEnum.RythmGame or VariableEnum.GameResponsesPercentage;

        /// <summary>A copy of the act's variables: every current variable but the game's records.</summary>
        public MyDictionaryCur CopyActProgress()
        {
            var copy = new MyDictionaryCur();
            foreach (var pair in Current)
            {
                if (!IsGameRecord(pair.Key))
                {
                    copy[pair.Key] = pair.Value.DeepCopy();
                }
            }

            return copy;
        }

        /// <summary>
        /// Puts an act's variables back (a resumed act). The game's records stay as the save has
        /// them; a variable this build does not know is dropped with one line; value counts are
        /// kept as the act had them (the act's start may have shrunk a variable), with every empty slot filled.
        /// </summary>
        public void RestoreActProgress(MyDictionaryCur progress)
        {
            foreach (var pair in progress)
            {
                if (IsGameRecord(pair.Key))
                {
                    continue;
                }

                if (!Default.ContainsKey(pair.Key))
                {
                    log.Warning("The checkpoint holds variable " + ((int)pair.Key).ToString(CultureInfo.InvariantCulture) + ", which this build does not know: dropped");
                    continue;
                }

                var value = pair.Value.DeepCopy();
                value.Reconcile(Math.Max(1, value.Values.Length));
                Current[pair.Key] = value;
            }

            Init();
        }

        /// <summary>Unlocks every act and every rhythm-game slide, and saves.</summary>
        public void UnlockAll()
        {
            if (GameDataVar is not null)
            {
                GameDataVar.ReachedLevelID = 9;
            }

            if (GetVariable(VariableEnum.RythmGame) is { } rythm)
            {
                foreach (var value in rythm.Values)
                {
                    value.FloatValue = 17f;
                }
            }

            Save();
        }

        /// <summary>Writes a progress dictionary to the store and flushes the store to the device; a failure is logged, never thrown.</summary>
        private bool Store(MyDictionaryCur dictionary)
        {
            try
            {
                // Stored as a JSON object of the preferences file; older files hold the same text as a string.
                preferences.SetJson(SaveGameKey, SaveGameText.Write(dictionary));
                if (!preferences.Save())
                {
                    if (!preferences.CanSave)
                    {
                        // A read-only data folder was reported once when it was opened; the game plays on unsaved.
                        return false;
                    }

                    log.Error("Cant write SaveGame: the preferences file could not be written");
                    return false;
                }

                return true;
            }
            catch (Exception ex)
            {
                log.Error("Cant write SaveGame: " + ex.Message);
                return false;
            }
        }

        private void KeepAside(string text, string problem)
        {
            var key = BackupKeyPrefix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            for (var n = 2; preferences.HasKey(key); n++)
            {
                key = BackupKeyPrefix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
            }

            preferences.SetString(key, text);
            log.Error($"The save game could not be read ({problem}); it is kept under the key '{key}'");
        }

        /// <summary>Authored defaults, in the order they were added.</summary>
        public sealed class MyDictionary : OrderedDictionary<VariableEnum, ProgressVariable>
        {
        }

        /// <summary>The live progress, in the order its entries were added (the saved order).</summary>
        public sealed class MyDictionaryCur : OrderedDictionary<VariableEnum, ProgressVariable>
        {
        }

        /// <summary>One progress variable: whether it survives the act reset, and its values.</summary>
        public sealed class ProgressVariable
        {
            public bool Permanent { get; set; }

            /// <summary>Index 0 is "the" value of a single-valued variable. Slots are never null once loaded.</summary>
            public Value[] Values { get; set; } = { new() };

            public Value? FirstValue => Values.Length > 0 ? Values[0] : null;

            public static ProgressVariable Fresh(bool permanent, int count)
            {
                var variable = new ProgressVariable { Permanent = permanent };
                variable.DoReset(count);
                return variable;
            }

            /// <summary>Replaces the values by <paramref name="arrayLength"/> fresh ones.</summary>
            public void DoReset(int arrayLength = 1)
            {
                Values = new Value[Math.Max(0, arrayLength)];
                for (var i = 0; i < Values.Length; i++)
                {
                    Values[i] = new Value();
                }
            }

            public ProgressVariable DeepCopy() => new() { Permanent = Permanent, Values = Values.Select(v => v?.Copy() ?? new Value()).ToArray() };

            /// <summary>Resizes to the default count (dropping values past the end) and fills every empty slot.</summary>
            internal void Reconcile(int count)
            {
                var values = Values ?? Array.Empty<Value>();
                if (values.Length != count)
                {
                    Array.Resize(ref values, count);
                }

                for (var i = 0; i < values.Length; i++)
                {
                    values[i] ??= new Value();
                }

                Values = values;
            }

            /// <summary>One value: a flag, a number, an act number and a language code.</summary>
            public sealed class Value
            {
                private float floatValue;

                public string? Language { get; set; }

                public int ReachedLevelID { get; set; }

                public bool BoolValue { get; set; }

                /// <summary>Always finite, so the save can always be written: overflows stop at the largest number.</summary>
                public float FloatValue
                {
                    get => floatValue;
                    set => floatValue = float.IsNaN(value) ? 0f : Math.Clamp(value, float.MinValue, float.MaxValue);
                }

                public Value Copy() => new() { Language = Language, ReachedLevelID = ReachedLevelID, BoolValue = BoolValue, FloatValue = FloatValue };
            }
        }
    }
}
