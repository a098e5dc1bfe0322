using TileCascade.Engine.Storage;

namespace TileCascade.Progress;

public sealed partial class SaveManager
{
    /// <summary>
    /// Counts that only grow by small steps (coins, levels, launches) stop here, far enough below the
    /// largest int that adding a run's pay, a win or a reward can never wrap round to a negative number.
    /// </summary>
    public const int MAX_COUNT = 1_000_000_000;

    // The profile's stored values: key, default, the rule that keeps the value sound (applied by the
    // setter, so loading and every caller get the same guarantee) and what the profile itself does on
    // every set. Each key is written here once; loading and the setters both go through these. What
    // shows a value subscribes to its field (Changed, Bind) where the scene is wired.
    public readonly Stored<int> notification1 = new("Notification1", 0, Codec.Int);
    public readonly Stored<int> notification2 = new("Notification2", 0, Codec.Int);
    public readonly Stored<int> totalLaunchCount = new("TotalLaunchCount", 0, Codec.Int, static (_, v) => Count(v));
    public readonly Stored<int> totalRunsCount = new("TotalRunsCount", 0, Codec.Int, static (_, v) => Count(v));
    public readonly Stored<float> totalLaunchedTime = new("TotalLaunchedTime", 0, Codec.Float, static (_, v) => Seconds(v));
    public readonly Stored<float> totalPlaytime = new("TotalPlaytime", 0, Codec.Float, static (_, v) => Seconds(v), static (p, v) => p.ReportPlaytime(v));
    public readonly Stored<int> keys = new("Keys", 0, Codec.Int, static (_, v) => Math.Clamp(v, 0, 3));
    public readonly Stored<int> level = new("Level", 0, Codec.Int, static (_, v) => Count(v));
    public readonly Stored<int> coins = new("Coins", 0, Codec.Int, static (_, v) => Count(v), static (p, v) => p.MeasureCoinGoals(v));
    public readonly Stored<int> xpLevelRewarded = new("XpLevelRewarded", 0, Codec.Int, static (_, v) => NotNegative(v));
    public readonly Stored<float> xp = new("Xp", 0, Codec.Float, static (_, v) => Experience(v));
    public readonly Stored<string> version = new("Version", "0.0", Codec.Text);
    public readonly Stored<bool> consent = new("Consent", false, Codec.Flag);
    public readonly Stored<bool> audio = new("Audio", false, Codec.Flag);
    public readonly Stored<bool> music = new("Music", true, Codec.Flag);
    public readonly Stored<bool> vibro = new("Vibro", false, Codec.Flag);
    public readonly Stored<bool> needsTutorial = new("NeedsTutorial", true, Codec.Flag);
    public readonly Stored<bool> needsSlowdown = new("NeedsSlowdown", true, Codec.Flag);
    public readonly Stored<int> skinSelected = new("SkinSelected", 0, Codec.Int, static (p, v) => Wrap(v, p.schemeCount));
    public readonly Stored<int> costumeSelected = new("CostumeSelected", 0, Codec.Int, static (p, v) => Wrap(v, p.costumeCount));
    public readonly Stored<int> throwablesUnlocking = new("ThrowablesUnlocking", 1, Codec.Int, static (_, v) => Math.Clamp(v, 0, THROWABLES_COUNT));
    public readonly Stored<int> currentGoal = new("CurrentGoal", 0, Codec.Int, static (_, v) => NotNegative(v));
    public readonly Stored<bool> ratingScreenShown = new("RatingScreenShown", false, Codec.Flag, effect: static (p, _) => p.store.Flush());

    // Goal progress and levels, and the per-item unlock flags, are keyed by name and index; they load
    // through the same checks (ReadChecked) but live in the goal tracks and the unlock lists.
    static readonly string[] GoalTrackNames = ["goalPaint", "goalSkin", "goalLevels", "goalActivate", "goalSpawn"];
    const string GOAL_PROGRESS = "current";
    const string GOAL_LEVEL = "Level";
    const string SKINS_UNLOCKED = "skinsUnlocked";
    const string COSTUMES_UNLOCKED = "costumesUnlocked";
    const string THROWABLES_UNLOCKED = "throwablesUnlocked";

    /// <summary>
    /// The kind of value the profile stores under <paramref name="key"/> (int, float, string or bool,
    /// the last stored as flag text), or null for a key the profile does not have. Read from the table
    /// above, so that a tool seeding a profile names the keys exactly as loading reads them.
    /// </summary>
    public static Type? StoredKind(string key)
    {
        foreach (string track in GoalTrackNames)
            if (key == track + GOAL_PROGRESS || key == track + GOAL_LEVEL)
                return typeof(int);
        foreach (string list in (ReadOnlySpan<string>)[SKINS_UNLOCKED, COSTUMES_UNLOCKED, THROWABLES_UNLOCKED])
            if (key.StartsWith(list, StringComparison.Ordinal) && IsIndex(key.AsSpan(list.Length)))
                return typeof(bool);
        return StoredKinds.Value.TryGetValue(key, out Type? kind) ? kind : null;
    }

    // An index as the unlock keys write it: decimal digits without a leading zero.
    static bool IsIndex(ReadOnlySpan<char> text) =>
        text.Length is > 0 and < 4 && (text.Length == 1 || text[0] != '0') && !text.ContainsAnyExceptInRange('0', '9');

    static readonly Lazy<Dictionary<string, Type>> StoredKinds = new(() =>
    {
        var kinds = new Dictionary<string, Type>(StringComparer.Ordinal);
        var profile = new SaveManager();
        foreach (System.Reflection.FieldInfo field in typeof(SaveManager).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(Stored<>))
                kinds[(string)field.FieldType.GetProperty(nameof(Stored<int>.Key))!.GetValue(field.GetValue(profile))!] = field.FieldType.GetGenericArguments()[0];
        return kinds;
    });

    /// <summary>The goal track stored under <see cref="GoalTrackNames"/>[<paramref name="index"/>].</summary>
    ref GoalStruct GoalTrack(int index)
    {
        switch (index)
        {
            case 0: return ref goalPaint;
            case 1: return ref goalSkin;
            case 2: return ref goalLevels;
            case 3: return ref goalActivate;
            case 4: return ref goalSpawn;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    static int Count(int v) => Math.Clamp(v, 0, MAX_COUNT);

    static float Seconds(float v) => float.IsFinite(v) ? Math.Max(v, 0f) : 0f;

    // Whole XP levels plus progress, kept to one decimal with ties to even. Held to the counts' ceiling
    // first: a value near the largest float would round to infinity, and then be read as bad again.
    static float Experience(float v) => float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, MAX_COUNT) * 10f, MidpointRounding.ToEven) / 10f : 0f;

    // Callers step a selection with +1 (or -1): it wraps round the catalogue either way.
    static int Wrap(int v, int count) => (v % count + count) % count;

    /// <summary>
    /// Reads one key for loading. An absent key gives <paramref name="fallback"/>; a value of the wrong
    /// kind, or one the rule changes, is repaired: the file as it was is kept aside once and a warning
    /// names the key, what was found and what is used.
    /// </summary>
    T ReadChecked<T>(string key, T fallback, Codec<T> codec, Func<T, T>? normalise = null)
    {
        if (!store.HasKey(key))
            return fallback;
        bool readable = codec.Read(store, key, fallback, out T value);
        T sound = normalise == null ? value : normalise(value);
        if (readable && EqualityComparer<T>.Default.Equals(sound, value))
            return sound;
        store.Repaired(key, codec.Show(sound));
        return sound;
    }

    /// <summary>How one kind of value is read from and written to the store, and shown in a warning.</summary>
    internal sealed class Codec<T>(Codec<T>.Reader read, Action<SettingsStore, string, T> write, Func<T, string> show)
    {
        /// <returns>False when the stored value is not of this kind; <paramref name="value"/> is then what to use.</returns>
        public delegate bool Reader(SettingsStore store, string key, T fallback, out T value);

        public bool Read(SettingsStore store, string key, T fallback, out T value) => read(store, key, fallback, out value);

        public void Write(SettingsStore store, string key, T value) => write(store, key, value);

        public string Show(T value) => show(value);
    }

    internal static class Codec
    {
        public static readonly Codec<int> Int = new(
            static (SettingsStore s, string key, int fallback, out int value) => s.TryGetInt(key, out value) || Use(fallback, out value),
            static (s, key, v) => s.SetInt(key, v),
            static v => v.ToString());

        public static readonly Codec<float> Float = new(
            static (SettingsStore s, string key, float fallback, out float value) => s.TryGetFloat(key, out value) || Use(fallback, out value),
            static (s, key, v) => s.SetFloat(key, v),
            static v => v.ToString("R"));

        public static readonly Codec<string> Text = new(
            static (SettingsStore s, string key, string fallback, out string value) =>
            {
                bool found = s.TryGetString(key, out string? text);
                value = text ?? fallback;
                return found;
            },
            static (s, key, v) => s.SetString(key, v),
            static v => $"\"{v}\"");

        /// <summary>
        /// Booleans are the text "True" or "False", read ignoring case and blanks. Other text reads as
        /// false (and is reported); a value that is not text gives the key's default.
        /// </summary>
        public static readonly Codec<bool> Flag = new(
            static (SettingsStore s, string key, bool fallback, out bool value) =>
            {
                if (!s.TryGetString(key, out string? text))
                    return Use(fallback, out value);
                string word = text.Trim();
                value = string.Equals(word, "true", StringComparison.OrdinalIgnoreCase);
                return value || string.Equals(word, "false", StringComparison.OrdinalIgnoreCase);
            },
            static (s, key, v) => s.SetString(key, v ? "True" : "False"),
            static v => v ? "True" : "False");

        static bool Use<T>(T fallback, out T value)
        {
            value = fallback;
            return false;
        }
    }

    /// <summary>
    /// One stored value of the profile (see the table above), which its views watch: set through the
    /// profile's property, it is kept sound, written to the store, told to the profile and, when it
    /// changed, to its watchers.
    /// </summary>
    public sealed class Stored<T> : Observable<T>
    {
        readonly T fallback;
        readonly Codec<T> codec;
        readonly Func<SaveManager, T, T>? normalise;
        readonly Action<SaveManager, T>? effect;

        internal Stored(string key, T defaultValue, Codec<T> codec, Func<SaveManager, T, T>? normalise = null, Action<SaveManager, T>? effect = null)
            : base(defaultValue)
        {
            Key = key;
            fallback = defaultValue;
            this.codec = codec;
            this.normalise = normalise;
            this.effect = effect;
        }

        public string Key { get; }

        /// <summary>Keeps the value sound, stores it (also when it is unchanged), runs the profile's own rule, then tells the watchers of a change.</summary>
        internal void Set(SaveManager owner, T newValue)
        {
            T sound = normalise == null ? newValue : normalise(owner, newValue);
            codec.Write(owner.store, Key, sound);
            effect?.Invoke(owner, sound);
            Set(sound);
        }

        /// <summary>Reads the stored value (repairing a bad one) and sets it, so it is written back sound.</summary>
        internal void Load(SaveManager owner) =>
            Set(owner, owner.ReadChecked(Key, fallback, codec, normalise == null ? null : v => normalise(owner, v)));
    }
}
