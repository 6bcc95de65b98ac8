namespace Snapline.Game.Services;

/// <summary>The social network's app-events client.</summary>
public interface IAppEventsClient
{
    /// <summary>Whether the client has been initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the client; <paramref name="onInitialized"/> runs when it completes.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Marks the app as active.</summary>
    void ActivateApp();

    /// <summary>Logs an app event with a value to sum and integer parameters.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, int> parameters);
}
