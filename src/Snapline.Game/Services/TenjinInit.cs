using Snapline.Engine.Scenes;

namespace Snapline.Game.Services;

/// <summary>Connects the install-attribution client once per process and again at every resume.</summary>
public sealed class TenjinInit : Behaviour
{
    private static bool _isInit;

    public void TenjinConnect() => ServiceClients.Attribution.ClientFor(ServiceClients.AttributionApiKey).Connect();

    /// <summary>Forgets the connection of this process, as a fresh launch would.</summary>
    internal static void ResetProcess() => _isInit = false;

    protected override void OnStart()
    {
        if (_isInit)
        {
            SceneObject.Destroy();
            return;
        }

        TenjinConnect();
        Platform.Scenes.MarkSurvivesLoad(SceneObject);
        _isInit = true;
    }

    protected override void OnPause(bool paused)
    {
        if (!paused)
        {
            TenjinConnect();
        }
    }
}
