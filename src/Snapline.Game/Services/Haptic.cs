using Snapline.Engine.Scenes;

namespace Snapline.Game.Services;

/// <summary>The light impact, asked for by the call sites that test the vibration switch themselves.</summary>
public static class Haptic
{
    /// <summary>One light impact through the platform's haptics plug-in.</summary>
    public static void LightImpact(Behaviour caller) => caller.Platform.Haptics.PlayLightImpact();
}
