/*
 * Completes initialisation at once, inside the call, and drops every event, so code waiting on the
 * callback still goes on.
 */
namespace Snapline.Game.Services;

/// <summary>An app-events client that sends nothing.</summary>
public sealed class NoAppEvents : IAppEventsClient
{
    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void Initialize(Action onInitialized)
    {
        // Set before the callback, which may read it.
        IsInitialized = true;
        onInitialized();
    }

    /// <inheritdoc />
    public void ActivateApp()
    {
    }

    /// <inheritdoc />
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, int> parameters)
    {
    }
}
