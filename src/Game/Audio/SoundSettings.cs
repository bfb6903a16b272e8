using Gobble.Engine;
using Gobble.Engine.Audio;
using Gobble.Engine.DI;

namespace Gobble.Audio;

/// <summary>
/// The player's sound settings, kept in the preference store and applied to the sound at start: the sound switch
/// (written at once when pressed, like the vibration switch), the music volume and the effects volume (written when
/// the player lets go of a slider). Application scope.
/// </summary>
public sealed class SoundSettings(PreferenceStore preferences, AudioSystem audio) : IInitializable
{
    public const string SOUND_DISABLED_KEY = "SoundDisabled";
    public const string MUSIC_VOLUME_KEY = "MusicVolume";
    public const string EFFECTS_VOLUME_KEY = "EffectsVolume";

    public const float DEFAULT_MUSIC_VOLUME = 0.7f;
    public const float DEFAULT_EFFECTS_VOLUME = 1f;

    /// <summary>Raised after any setting changed.</summary>
    public event Action OnChanged = delegate { };

    /// <summary>Whether the player switched the sound off.</summary>
    public bool SoundDisabled
    {
        get => !audio.IsEnabled;
        set
        {
            audio.IsEnabled = !value;
            preferences.SetInt(SOUND_DISABLED_KEY, value ? 1 : 0);
            Save();
            OnChanged();
        }
    }

    public float MusicVolume
    {
        get => audio.MusicVolume;
        set
        {
            audio.MusicVolume = value;
            preferences.SetFloat(MUSIC_VOLUME_KEY, audio.MusicVolume);
            OnChanged();
        }
    }

    public float EffectsVolume
    {
        get => audio.EffectsVolume;
        set
        {
            audio.EffectsVolume = value;
            preferences.SetFloat(EFFECTS_VOLUME_KEY, audio.EffectsVolume);
            OnChanged();
        }
    }

    /// <summary>Applies what is stored; a value that is out of range or of another kind is logged and replaced by its default.</summary>
    public void Initialize()
    {
        var disabled = preferences.GetInt(SOUND_DISABLED_KEY, 0);
        if (disabled is not (0 or 1)) Rejected(SOUND_DISABLED_KEY, disabled.ToString(System.Globalization.CultureInfo.InvariantCulture));
        audio.IsEnabled = disabled != 1;
        audio.MusicVolume = Stored(MUSIC_VOLUME_KEY, DEFAULT_MUSIC_VOLUME);
        audio.EffectsVolume = Stored(EFFECTS_VOLUME_KEY, DEFAULT_EFFECTS_VOLUME);
    }

    /// <summary>Writes the settings to disk (the store logs a failed write and keeps the values for the next one).</summary>
    public void Save() => preferences.Save();

    private float Stored(string key, float fallback)
    {
        if (!preferences.HasKey(key)) return fallback;
        var value = preferences.GetFloat(key, float.NaN);
        if (value is >= 0f and <= 1f) return value;
        Rejected(key, preferences.GetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return fallback;
    }

    private static void Rejected(string key, string value) =>
        Log.Error($"The stored sound setting \"{key}\" ({value}) is not usable; its default is used.");
}
