/*
 * Lets the first instance on a platform connect and outlive scene loads, while the shared
 * AttributionStarted flag makes later instances destroy themselves.
 */
using Snapline.Engine.Scenes;

namespace Snapline.Game.Services;

/// <summary>Connects the install-attribution client once per launch (per platform) and again at every resume.</summary>
public sealed class TenjinInit : Behaviour
{
    public void TenjinConnect()
    {
        var clients = ServiceClients.Of(Platform);
        clients.Attribution.ClientFor(clients.AttributionApiKey).Connect();
    }

    protected override void OnStart()
    {
        var clients = ServiceClients.Of(Platform);
        if (clients.AttributionStarted)
        {
            // A surviving duplicate would connect again at each resume.
            SceneObject.Destroy();
            return;
        }

        TenjinConnect();
        // Kept across loads because OnPause on this object does the reconnecting.
        Platform.Scenes.MarkSurvivesLoad(SceneObject);
        clients.AttributionStarted = true;
    }

    protected override void OnPause(bool paused)
    {
        if (!paused)
        {
            TenjinConnect();
        }
    }
}
