namespace Snapline.Game.Services;

/// <summary>The game-analytics client.</summary>
public interface IGameAnalyticsClient
{
    /// <summary>Initialises the client.</summary>
    void Initialize();

    /// <summary>Sends a progression event with one progression text.</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>
    /// Money or another resource gained (<see cref="ResourceFlow.Source"/>) or spent: <paramref name="amount"/>
    /// of <paramref name="currency"/>, for <paramref name="itemType"/> and <paramref name="itemId"/>.
    /// A client without a session model ignores it.
    /// </summary>
    void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
    }

    /// <summary>
    /// A measurement of the game's own ("Fence:Closed:3" and its seconds), kept on this machine for the
    /// player's summary of play and never sent.
    /// </summary>
    void KeepMeasure(string name, float value)
    {
    }

    /// <summary>A fault the game met: a warning for one it survived, critical for a crash.</summary>
    void AddErrorEvent(ErrorSeverity severity, string message)
    {
    }

    /// <summary>The first custom dimension every later event carries (here: the input the player used last).</summary>
    void SetCustomDimension01(string value)
    {
    }
}
