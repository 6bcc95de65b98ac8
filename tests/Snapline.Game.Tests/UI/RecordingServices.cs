/*
 * Keeps the events of both clients as text in one list, so their order across the two can be
 * compared.
 */
using Snapline.Game.Services;

namespace Snapline.Game.Tests.UI;

/// <summary>Both reporting clients in one, keeping every event in the order sent.</summary>
internal sealed class RecordingServices : IAppEventsClient, IGameAnalyticsClient
{
    public List<string> Events { get; } = [];

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Calls back before returning, so work waiting on initialization runs at once.
    /// </summary>
    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp()
    {
    }

    /// <summary>
    /// The valueToSum argument is left out of the recorded text.
    /// </summary>
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, int> parameters)
        => Events.Add($"FB {name} {string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}"))}");

    public void Initialize()
    {
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression) => Events.Add($"GA {status} {progression}");
}
