/*
 * Names integer settings shared through the preference store; GameManager counts Vibrate and Sound
 * as on only at 1.
 */
namespace Snapline.Game.Core;

/// <summary>The keys of the preference store.</summary>
public static class PrefKeys
{
    public const string Level = "Level";
    public const string Money = "Money";
    public const string LevelsCount = "LevelsCount";
    public const string Vibrate = "Vibrate";
    public const string Sound = "Sound";
    public const string Ftue = "FTUE";
}
