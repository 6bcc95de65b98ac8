namespace Snapline.Game.Services;

/// <summary>The install-attribution client obtained for one API key.</summary>
public interface IAttributionClient
{
    /// <summary>Connects to the attribution service (a launch or a resume).</summary>
    void Connect();
}
