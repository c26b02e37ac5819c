using System.Globalization;
using Sipario.Engine;
using Sipario.Engine.Audio;
using Sipario.Engine.Hosting;
using Sipario.Engine.Storage;

namespace Sipario.Game;

/// <summary>How fast lines are revealed.</summary>
public enum TextSpeedEnum
{
    Slow = 0,
    Normal = 1,
    Fast = 2,
    Instant = 3,
}

/// <summary>How large the lines of conversations are drawn.</summary>
public enum TextSizeEnum
{
    Small = 0,
    Medium = 1,
    Large = 2,
}

/// <summary>
/// The player's settings of one runtime, kept in the preferences under "Settings.*" (the rhythm
/// game's input latency under its own key): read on first use, written and applied at once on
/// every change. Volumes reach the audio channels, full screen the host window; text speed and
/// size are read by what reveals and lays out lines, which hears <see cref="Changed"/>.
/// A stored value that does not read is taken as its default.
/// </summary>
public sealed class PlayerSettings
{
    public const string Key_MusicVolume = "Settings.MusicVolume";
    public const string Key_EffectsVolume = "Settings.EffectsVolume";
    public const string Key_TextSpeed = "Settings.TextSpeed";
    public const string Key_TextSize = "Settings.TextSize";
    public const string Key_AutoAdvance = "Settings.AutoAdvance";
    public const string Key_FullScreen = "Settings.FullScreen";

    /// <summary>Letters a second a speech line is revealed at, at normal speed.</summary>
    public const float NormalLettersPerSecond = 45f;

    /// <summary>Volume steps of the settings page.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Latency steps of the settings page, in seconds.</summary>
    public const float LatencyStep = 0.01f;

    private readonly Runtime runtime;

    private PlayerSettings(Runtime runtime)
    {
        this.runtime = runtime;
        Load();
    }

    /// <summary>Told after any setting changed (and after a reset).</summary>
    public event Action? Changed;

    public float MusicVolume { get; private set; } = 1f;

    public float EffectsVolume { get; private set; } = 1f;

    public TextSpeedEnum TextSpeed { get; private set; } = TextSpeedEnum.Normal;

    public TextSizeEnum TextSize { get; private set; } = TextSizeEnum.Medium;

    /// <summary>Lines move on by themselves once they have been read.</summary>
    public bool AutoAdvance { get; private set; }

    public bool FullScreen { get; private set; }

    /// <summary>The rhythm game's input latency, seconds.</summary>
    public float InputLatency => RythmClock.ReadLatency(Preferences);

    /// <summary>Factor on the speed letters appear at; infinite for lines shown whole at once.</summary>
    public float RevealSpeedFactor => TextSpeed switch
    {
        TextSpeedEnum.Slow => 0.5f,
        TextSpeedEnum.Fast => 2f,
        TextSpeedEnum.Instant => float.PositiveInfinity,
        _ => 1f,
    };

    /// <summary>Factor on the authored font size of conversation lines.</summary>
    public float TextScale => TextSize switch
    {
        TextSizeEnum.Small => 0.85f,
        TextSizeEnum.Large => 1.3f,
        _ => 1f,
    };

    private Preferences Preferences => runtime.Preferences;

    public static PlayerSettings Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new PlayerSettings(r));

    /// <summary>Seconds between two letters for a typewriter authored at <paramref name="authoredDelay"/>.</summary>
    public float LetterDelay(float authoredDelay) =>
        float.IsFinite(authoredDelay) && authoredDelay > 0f ? authoredDelay / RevealSpeedFactor : 0f;

    public void SetMusicVolume(float value) => Change(() => MusicVolume = ClampVolume(value, MusicVolume));

    public void SetEffectsVolume(float value) => Change(() => EffectsVolume = ClampVolume(value, EffectsVolume));

    public void SetTextSpeed(TextSpeedEnum value) => Change(() => TextSpeed = Enum.IsDefined(value) ? value : TextSpeed);

    public void SetTextSize(TextSizeEnum value) => Change(() => TextSize = Enum.IsDefined(value) ? value : TextSize);

    public void SetAutoAdvance(bool value) => Change(() => AutoAdvance = value);

    public void SetFullScreen(bool value) => Change(() => FullScreen = value);

    public void SetInputLatency(float seconds) => Change(() => RythmClock.WriteLatency(Preferences, seconds));

    /// <summary>Every setting back to its default (the language is the progress's and stays).</summary>
    public void ResetToDefaults() => Change(() =>
    {
        MusicVolume = 1f;
        EffectsVolume = 1f;
        TextSpeed = TextSpeedEnum.Normal;
        TextSize = TextSizeEnum.Medium;
        AutoAdvance = false;
        FullScreen = false;
        RythmClock.WriteLatency(Preferences, 0f);
    });

    /// <summary>Passes the settings to the audio channels and the host window.</summary>
    public void Apply()
    {
        var audio = AudioSystem.Of(runtime);
        audio.SetChannelVolume(SoundChannel.Music, MusicVolume);
        audio.SetChannelVolume(SoundChannel.Effects, EffectsVolume);
        HostWindow.Of(runtime).FullScreen = FullScreen;
    }

    /// <summary>Reading seconds of a line of <paramref name="letters"/> letters once it is all shown, at the current speed.</summary>
    public float ReadingSeconds(int letters) => LineReading.Seconds(letters, TextSpeed);

    private static float ClampVolume(float value, float old) => float.IsFinite(value) ? Math.Clamp(MathF.Round(value / VolumeStep) * VolumeStep, 0f, 1f) : old;

    private void Change(Action change)
    {
        change();
        Save();
        Apply();
        Changed?.Invoke();
    }

    private void Load()
    {
        MusicVolume = ReadVolume(Key_MusicVolume);
        EffectsVolume = ReadVolume(Key_EffectsVolume);
        TextSpeed = ReadEnum(Key_TextSpeed, TextSpeedEnum.Normal);
        TextSize = ReadEnum(Key_TextSize, TextSizeEnum.Medium);
        AutoAdvance = ReadBool(Key_AutoAdvance);
        FullScreen = ReadBool(Key_FullScreen);
    }

    private void Save()
    {
        Preferences.SetString(Key_MusicVolume, MusicVolume.ToString("0.##", CultureInfo.InvariantCulture));
        Preferences.SetString(Key_EffectsVolume, EffectsVolume.ToString("0.##", CultureInfo.InvariantCulture));
        Preferences.SetString(Key_TextSpeed, TextSpeed.ToString());
        Preferences.SetString(Key_TextSize, TextSize.ToString());
        Preferences.SetString(Key_AutoAdvance, AutoAdvance ? "true" : "false");
        Preferences.SetString(Key_FullScreen, FullScreen ? "true" : "false");
        Preferences.Save();
    }

    private float ReadVolume(string key) =>
        float.TryParse(Preferences.GetString(key, "1"), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? Math.Clamp(value, 0f, 1f)
            : 1f;

    private T ReadEnum<T>(string key, T fallback)
        where T : struct, Enum =>
        Enum.TryParse<T>(Preferences.GetString(key, fallback.ToString()), ignoreCase: true, out var value) && Enum.IsDefined(value) ? value : fallback;

    private bool ReadBool(string key) => string.Equals(Preferences.GetString(key, "false"), "true", StringComparison.OrdinalIgnoreCase);
}

/// <summary>How long a line stays for reading once it is all shown: a floor plus a time per letter, shorter at faster text speeds.</summary>
public static class LineReading
{
    public const float MinimumSeconds = 1.5f;

    public const float SecondsPerLetter = 0.06f;

    public static float Seconds(int letters, TextSpeedEnum speed)
    {
        var factor = speed switch
        {
            TextSpeedEnum.Slow => 1.5f,
            TextSpeedEnum.Fast or TextSpeedEnum.Instant => 0.7f,
            _ => 1f,
        };
        return MinimumSeconds + (Math.Max(0, letters) * SecondsPerLetter * factor);
    }
}
