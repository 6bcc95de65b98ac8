namespace Snapline.Game.Services;

/// <summary>An attribution service whose clients connect nowhere.</summary>
public sealed class NoAttribution : IAttributionService, IAttributionClient
{
    /// <inheritdoc />
    public IAttributionClient ClientFor(string apiKey) => this;

    /// <inheritdoc />
    public void Connect()
    {
    }
}
