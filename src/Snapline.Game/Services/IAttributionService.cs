namespace Snapline.Game.Services;

/// <summary>The install-attribution service: hands out a client for an API key.</summary>
public interface IAttributionService
{
    /// <summary>The attribution client for <paramref name="apiKey"/>.</summary>
    IAttributionClient ClientFor(string apiKey);
}
