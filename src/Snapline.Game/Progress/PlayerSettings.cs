using Snapline.Engine.Storage;

namespace Snapline.Game.Progress;

/// <summary>
/// The settings panel's keys in the preference store, each with the value it reads as while absent, so a
/// store written before the panel existed plays exactly as it did. Sound and vibration keep their own keys.
/// </summary>
public static class PlayerSettings
{
    /// <summary>Effects volume in percent, 0 to 100; absent reads 100.</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>Music volume in percent, 0 to 100; absent reads <see cref="DefaultMusicVolume"/>.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>1: one press sends a piece home; absent or 0: the piece must be held.</summary>
    public const string TapToPlace = "TapToPlace";

    /// <summary>1: no camera travel or sway, calmer confetti, panels fade in place.</summary>
    public const string ReducedMotion = "ReducedMotion";

    /// <summary>1: crowds take colours told apart under colour-vision deficiencies, with a shape per group.</summary>
    public const string ColourBlindCrowds = "ColourBlindCrowds";

    /// <summary>1 or absent: anonymous statistics are kept and sent; 0: nothing is.</summary>
    public const string SendStatistics = "SendStatistics";

    /// <summary>The volume a store without the key plays at.</summary>
    public const int DefaultVolume = 100;

    /// <summary>The music volume a store without the key plays at: under the effects, not over them.</summary>
    public const int DefaultMusicVolume = 60;

    /// <summary>Every key of the panel.</summary>
    public static IReadOnlyList<string> Keys { get; } = [EffectsVolume, MusicVolume, TapToPlace, ReducedMotion, ColourBlindCrowds, SendStatistics];

    /// <summary>The values each key may hold; a damaged value reads as the key's default.</summary>
    public static IReadOnlyDictionary<string, PreferenceRule> Rules { get; } = new Dictionary<string, PreferenceRule>(StringComparer.Ordinal)
    {
        [EffectsVolume] = new(0, 100),
        [MusicVolume] = new(0, 100),
        [TapToPlace] = new(0, 1, OutOfRange: 0),
        [ReducedMotion] = new(0, 1, OutOfRange: 0),
        [ColourBlindCrowds] = new(0, 1, OutOfRange: 0),
        [SendStatistics] = new(0, 1, OutOfRange: 1),
    };

    /// <summary>The effects volume in percent.</summary>
    public static int Volume(IPreferenceStore prefs)
        => prefs.Has(EffectsVolume) ? Math.Clamp(prefs.Get(EffectsVolume), 0, 100) : DefaultVolume;

    /// <summary>The effects volume as a factor, 0..1.</summary>
    public static float VolumeScale(IPreferenceStore prefs) => Volume(prefs) / 100f;

    /// <summary>The music volume in percent.</summary>
    public static int Music(IPreferenceStore prefs)
        => prefs.Has(MusicVolume) ? Math.Clamp(prefs.Get(MusicVolume), 0, 100) : DefaultMusicVolume;

    /// <summary>Stores the music volume, clamped to 0..100 %.</summary>
    public static void SetMusic(IPreferenceStore prefs, int percent) => prefs.Set(MusicVolume, Math.Clamp(percent, 0, 100));

    /// <summary>Whether a switch of the panel is on.</summary>
    public static bool IsOn(IPreferenceStore prefs, string key)
        => prefs.Has(key) ? prefs.Get(key) == 1 : key == SendStatistics;

    /// <summary>Stores a switch.</summary>
    public static void Set(IPreferenceStore prefs, string key, bool on) => prefs.Set(key, on ? 1 : 0);

    /// <summary>Stores the volume, clamped to 0..100 %.</summary>
    public static void SetVolume(IPreferenceStore prefs, int percent) => prefs.Set(EffectsVolume, Math.Clamp(percent, 0, 100));

    /// <summary>The words a switch shows beside its colour.</summary>
    public static string Words(bool on) => on ? "On" : "Off";

    /// <summary>The words the volume shows beside its bar ("75 %").</summary>
    public static string VolumeWords(int percent) => percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
}
